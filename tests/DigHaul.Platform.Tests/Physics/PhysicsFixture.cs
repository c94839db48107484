using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;

namespace DigHaul.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: a terrain, boxes, a four-wheeled test vehicle, and a callback recorder.</summary>
internal static class PhysicsFixture
{
    public static HeadlessHost Host() => new();

    /// <summary>A square terrain <paramref name="size"/> across, centred on the origin, height from a function (flat by default).</summary>
    public static TerrainCollider Terrain(float size = 200f, float cell = 5f, Func<float, float, float>? height = null)
    {
        var cells = (int)(size / cell);
        var grid = new HeightGrid(cells, cells, cell, new Vector2(-size / 2f, -size / 2f));
        grid.Fill(height ?? ((_, _) => 0f));
        var o = new GameObject("Terrain");
        var t = o.AddComponent<TerrainCollider>();
        t.HeightGrid = grid;
        return t;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, float? mass = null, bool kinematic = false, bool trigger = false)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (mass is { } m)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = m;
            rb.IsKinematic = kinematic;
        }
        return o;
    }

    /// <summary>
    /// A test truck: a 2 × 1 × 4 box chassis, its centre of mass 0.8 below the box centre (0.2 above the ground), four
    /// wheels with the values the game sets when a truck wakes (wheel mass 20, damper 400,
    /// suspension distance 0.05, extremum slip 1, stiffness 10) and the recommended scene values
    /// (radius 0.5, spring 35,000, target 0.5).
    /// </summary>
    public static Vehicle Vehicle(Vector3 position, float mass = 1500f, float yawDegrees = 0f, float stiffness = 10f, float radius = 0.5f, float spring = 35000f)
    {
        var root = new GameObject("Truck") { Tag = "Player_Vehicle" };
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * EulerMath.Deg2Rad);
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.LinearDamping = 0.1f;
        rb.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(2f, 1f, 4f);
        var wheels = new WheelCollider[4];
        // The tops of the suspension, so the wheels rest just below the chassis whatever their radius.
        var y = 0.05f - radius;
        var places = new[] { new Vector3(-1f, y, 1.4f), new Vector3(1f, y, 1.4f), new Vector3(-1f, y, -1.4f), new Vector3(1f, y, -1.4f) };
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, root.Transform);
            w.Transform.LocalPosition = places[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = radius;
            wc.Mass = 20f;
            wc.SuspensionDistance = 0.05f;
            wc.SuspensionSpring = new JointSpring(spring, 400f, 0.5f);
            wc.ForwardFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.5f, stiffness);
            wc.SidewaysFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.75f, stiffness);
            wheels[i] = wc;
        }
        return new Vehicle(root, rb, wheels);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The heading in degrees, -180..180, positive turned right of +Z.</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
    }
}

internal sealed record Vehicle(GameObject Root, RigidBody Body, WheelCollider[] Wheels)
{
    public void Drive(float torque, float steer = 0f, float brake = 0f)
    {
        foreach (var w in Wheels)
        {
            w.MotorTorque = torque;
            w.BrakeTorque = brake;
        }
        Wheels[0].SteerAngle = steer;
        Wheels[1].SteerAngle = steer;
    }

    /// <summary>Speed along the vehicle's own forward axis (negative when reversing).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
}

/// <summary>Writes every physics callback its object gets, as "kind other-name".</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<float> Breaks = new();

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision-enter " + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("collision-exit " + collision.GameObject.Name);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("trigger-enter " + other.GameObject.Name);
        Triggers.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.GameObject.Name);

    protected internal override void OnJointBreak(float breakForce)
    {
        Events.Add("joint-break");
        Breaks.Add(breakForce);
    }
}

/// <summary>
/// The physics tests run one after another and apart from the rest: each keeps a core busy for a
/// second or more, and the replay starts the game twice.
/// </summary>
[CollectionDefinition("Physics", DisableParallelization = true)]
public sealed class PhysicsGroup
{
}
