using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Cameras;

/// <summary>The minimap camera: straight above the main camera, looking down, turning with its heading.</summary>
public sealed class Map_Follower : Behaviour
{
    public float Height;
    private Transform Target = null!;

    protected override void Start()
    {
        Target = GameObject.MainCamera!.Transform;
        GetComponent<Camera>()!.OrthographicSize = 600f;
    }

    protected override void Update()
    {
        var p = Target.Position;
        Transform.Position = new(p.X, p.Y + Height, p.Z);
        var e = Target.EulerAngles;
        Transform.EulerAngles = new(90f, e.Y, e.Z);
    }
}
