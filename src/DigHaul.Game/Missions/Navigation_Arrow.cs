using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>Turns the 3D guidance arrow towards the route's current target.</summary>
public sealed class Navigation_Arrow : Behaviour
{
    public bool Navigate;
    public Transform? Target;
    public Transform Arrow = null!;

    protected override void Start()
    {
        Invoke(nameof(Set_Arrow_Y), 0.3f);
        // The scene's placeholder arrow (two "Cube" parts and a "Triangle") gives way to the "triangle" template.
        var first = GameObject.Find("Cube")!;
        Push_Out_And_Hide(first);
        Push_Out_And_Hide(GameObject.Find("Cube")!);
        GameObject.Find("Triangle")!.SetActive(false);
        Arrow.LocalScale = new Vector3(1.75f);
        GameObject.Instantiate(ObjectNames.Triangle, first.Transform.Parent);
    }

    private static void Push_Out_And_Hide(GameObject cube)
    {
        var p = cube.Transform.LocalPosition;
        cube.Transform.LocalPosition = new Vector3(p.X, p.Y, 45f);
        cube.SetActive(false);
    }

    private void Set_Arrow_Y()
    {
        var first = GameObject.MainCamera!.GetComponent<Arrow_Targets>()!.Targets[0];
        var p = Arrow.Position;
        Arrow.Position = new Vector3(p.X, first.Position.Y, p.Z);
    }

    protected override void Update()
    {
        if (Navigate && Target is { IsAlive: true })
            Arrow.LookAt(Target.Position, Vector3.UnitY);
    }
}
