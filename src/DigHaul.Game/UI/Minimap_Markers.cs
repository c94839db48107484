using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.UI;

/// <summary>
/// Keeps two minimap-only markers on the driven vehicle (pointing where it heads) and on the
/// guidance arrow's current target. A target beyond the map's edge is held at the edge in its
/// direction, so the map always says which way to go.
/// </summary>
public sealed class Minimap_Markers : Behaviour
{
    public Transform You = null!;
    public Transform Target = null!;

    /// <summary>How far from the map's middle, along either of its axes, a marker may stand (world units).</summary>
    public float Reach = 540f;

    /// <summary>Height of the markers above what they mark, under the minimap camera and over the vehicles' own squares; the vehicle's is higher, so it stays in sight on the target.</summary>
    public float Lift = 60f;
    public float YouLift = 80f;

    private Camera_Follower? follower;
    private Navigation_Arrow? arrow;
    private Transform? map;

    protected override void Start()
    {
        var hub = GameObject.MainCamera!;
        follower = hub.GetComponent<Camera_Follower>();
        arrow = hub.GetComponent<Navigation_Arrow>();
        map = GameObject.FindObjectOfType<Map_Follower>()?.Transform;
    }

    protected override void LateUpdate()
    {
        var driven = follower?.Target is { } anchor ? anchor.GetComponentInParent<RigidBody>()?.Transform ?? anchor : null;
        You.GameObject.SetActive(driven is not null);
        if (driven is not null)
        {
            You.Position = driven.Position + new Vector3(0f, YouLift, 0f);
            You.EulerAngles = new Vector3(0f, driven.EulerAngles.Y, 0f);
        }

        var goal = arrow is { Navigate: true, Target: { } t } && t.GameObject.ActiveInHierarchy ? t : null;
        Target.GameObject.SetActive(goal is not null);
        if (goal is not null)
            Target.Position = OnMap(goal.Position) + new Vector3(0f, Lift, 0f);
    }

    /// <summary>The point, drawn in towards the map's middle until it lies inside the map.</summary>
    private Vector3 OnMap(Vector3 point)
    {
        if (map is null)
            return point;
        var centre = map.Position;
        var yaw = map.EulerAngles.Y * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var d = point - centre;
        d.Y = 0f;
        var across = Math.Max(Math.Abs(Vector3.Dot(d, right)), Math.Abs(Vector3.Dot(d, forward)));
        var s = across > Reach ? Reach / across : 1f;
        return new Vector3(centre.X + d.X * s, point.Y, centre.Z + d.Z * s);
    }
}
