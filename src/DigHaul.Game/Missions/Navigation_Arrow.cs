using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Missions;

/// <summary>
/// Turns the 3D guidance arrow towards the route's current target, and keeps it at one spot of
/// the picture of whichever camera draws the level (follow camera in any view, or look-around):
/// centred, just above the key strip at the bottom and below the vehicle, close enough to the
/// camera that nothing of the level hides it (in the excavator's work view, to the right of the machine).
/// </summary>
public sealed class Navigation_Arrow : Behaviour
{
    public bool Navigate;
    public Transform? Target;
    public Transform Arrow = null!;

    /// <summary>Where the arrow shows, as fractions of the picture from its top-left corner.</summary>
    public Vector2 Screen_Point = new(0.5f, 0.74f);

    /// <summary>
    /// Where it shows in the excavator's work view, smaller and below the machine that view looks
    /// down on from behind, so the arrow does not hide the boom, the bucket or the ground it works.
    /// </summary>
    public Vector2 Work_Screen_Point = new(0.5f, 0.64f);

    /// <summary>Further off in the work view, so the arrow shows smaller over the dig.</summary>
    public float Work_Screen_Distance = 12f;

    /// <summary>How far along the camera's ray through <see cref="Screen_Point"/> the arrow floats.</summary>
    public float Screen_Distance = 8f;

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

    protected override void Update() => Aim();

    // After the cameras have moved for the frame: hold the arrow at its spot of the picture, then aim it again from there.
    protected override void LateUpdate()
    {
        if (DrawingCamera() is not { } camera)
            return;
        var size = camera.PixelSize;
        var work = InWorkView(camera);
        var point = work ? Work_Screen_Point : Screen_Point;
        var (origin, direction) = camera.ScreenPointToRay(point * size);
        Arrow.Position = origin + direction * (work ? Work_Screen_Distance : Screen_Distance);
        Aim();
    }

    private void Aim()
    {
        if (Navigate && Target is { IsAlive: true })
            Arrow.LookAt(Target.Position, Vector3.UnitY);
    }

    private bool InWorkView(Camera camera) =>
        camera.GameObject == GameObject && GetComponent<Camera_Follower>() is { Target.Parent: { } vehicle }
        && vehicle.GetComponent<Camera_Views>() is { Current: CameraView.Work };

    /// <summary>The look-around camera while it is up, otherwise the follow camera on this object.</summary>
    private Camera? DrawingCamera()
    {
        if (CameraController.Instance is { IsAlive: true, MainActive: false, SecondaryCameraObject: { ActiveInHierarchy: true } rig }
            && rig.GetComponentInChildren<Camera>() is { } look)
            return look;
        return GetComponent<Camera>();
    }
}
