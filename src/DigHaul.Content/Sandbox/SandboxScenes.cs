using System.Globalization;
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Sandbox;

/// <summary>
/// "sandbox": the physics sandbox, the truck on the arrow keys. "physics-replay": the same world
/// with the truck on a fixed script; after the script it logs a hash of every body's pose, so two
/// runs (in one process or two) can be compared to the last bit.
/// </summary>
internal static class SandboxScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(new SceneDefinition { Name = "sandbox", Build = static _ => SandboxWorld.Build(dressed: true) });
        engine.Scenes.Register(new SceneDefinition
        {
            Name = "physics-replay",
            Build = static _ =>
            {
                var truck = SandboxWorld.Build();
                truck.UseKeyboard = false;
                new GameObject("Replay").AddComponent<ReplayScript>().Truck = truck;
            },
        });
    }
}

/// <summary>Drives the sandbox truck through a fixed script of physics steps, then logs the pose hash once.</summary>
internal sealed class ReplayScript : Behaviour
{
    /// <summary>(steps, throttle, steer, brake): settle, accelerate, turn right through the props, coast left, reverse, brake.</summary>
    private static readonly (int Steps, float Throttle, float Steer, bool Brake)[] Script =
    [
        (60, 0f, 0f, false),
        (300, 1f, 0f, false),
        (180, 1f, 1f, false),
        (120, 0f, -1f, false),
        (240, -1f, 0f, false),
        (120, 0f, 0f, true),
    ];

    public static int TotalSteps => Script.Sum(s => s.Steps);

    public SandboxTruck? Truck;
    private int step;

    protected override void FixedUpdate()
    {
        if (Truck is null)
            return;
        if (step == TotalSteps)
        {
            Engine.Current.Log.Info($"physics-replay: steps={step} hash={PoseHash():X16} truck={Format(Truck.Transform.Position)}");
            step++;
            return;
        }
        if (step > TotalSteps)
            return;
        var at = step;
        foreach (var (steps, throttle, steer, brake) in Script)
        {
            if (at < steps)
            {
                Truck.Throttle = throttle;
                Truck.Steer = steer;
                Truck.Braking = brake;
                break;
            }
            at -= steps;
        }
        step++;
    }

    /// <summary>FNV-1a over the bits of every rigid body's position, rotation and velocities, in scene order.</summary>
    private static ulong PoseHash()
    {
        var hash = 14695981039346656037UL;
        void Add(float f)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }
        void AddVector(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        foreach (var rb in GameObject.FindObjectsOfType<RigidBody>())
        {
            AddVector(rb.Transform.Position);
            var q = rb.Transform.Rotation;
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
            AddVector(rb.Velocity);
            AddVector(rb.AngularVelocity);
        }
        return hash;
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.000}, {v.Y:0.000}, {v.Z:0.000})");
}
