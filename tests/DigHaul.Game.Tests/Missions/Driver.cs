using System.Numerics;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Missions;

/// <summary>
/// A scripted player: it only presses what a player presses (keys, taps on the screen) and
/// decides from what a player sees (where things are, whether the bucket is full).
/// </summary>
internal sealed class Driver(HeadlessHost host)
{
    /// <summary>Horizontal reach of the bucket from the excavator's centre with the arm low.</summary>
    public const float Reach = 6.4f;

    /// <summary>Where the excavator stands to reach <paramref name="receiver"/>: a bucket's reach from it, on the side of <paramref name="zone"/>.</summary>
    public static Vector2 ParkBeside(Transform receiver, Vector2 zone)
    {
        var r = receiver.Position;
        return new Vector2(r.X, r.Z) + Vector2.Normalize(zone - new Vector2(r.X, r.Z)) * Reach;
    }

    private readonly HashSet<Key> held = new();

    public HeadlessHost Host { get; } = host;

    public void Hold(Key key)
    {
        if (held.Add(key))
            Host.Input.Press(key);
    }

    public void Let(Key key)
    {
        if (held.Remove(key))
            Host.Input.Release(key);
    }

    public void LetAll()
    {
        foreach (var key in held.ToArray())
            Let(key);
    }

    /// <summary>Presses and releases the screen at the centre of an interface element.</summary>
    public void Tap(GameObject element)
    {
        var corners = element.GetComponent<RectTransform>()!.GetScreenCorners();
        var p = (corners[0] + corners[2]) / 2f;
        Host.Input.PointerDown(p);
        Host.RunFrames(1);
        Host.Input.PointerUp(p);
        Host.RunFrames(1);
    }

    /// <summary>Runs frames until <paramref name="done"/>, failing the test with <paramref name="what"/> if it takes longer than <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> done, float seconds, string what)
    {
        if (!Host.RunUntil(() => done() || WaitForLoad(), (int)(seconds / Host.FrameTime)) || !done())
            throw new Xunit.Sdk.XunitException($"The driver could not {what} within {seconds} s. Log:\n" + string.Join("\n", Host.Engine.Log.Lines.TakeLast(30)));
    }

    /// <summary>
    /// While a scene prepares in the background, gives it real time each frame (up to 50 ms, less as
    /// soon as it is done): headless frames take microseconds, and a load must not look slow only
    /// because they do, nor because the tests beside this one keep every core busy.
    /// </summary>
    private static bool WaitForLoad()
    {
        if (Loading_Manager.Instance is { IsAlive: true, async: { IsDone: false } load })
            SpinWait.SpinUntil(() => load.IsDone, 50);
        return false;
    }

    /// <summary>Reads the briefing, then taps it away.</summary>
    public void CloseBriefing()
    {
        var brief = GameObject.FindObjectOfType<Mission_Brief>()!;
        Until(() => brief.Can_Close, 30f, "see the whole briefing");
        Tap(brief.GameObject);
    }

    /// <summary>
    /// Drives a vehicle to within <paramref name="radius"/> of a point, steering towards it with
    /// the vehicle's own keys, then lets go of everything and waits for it to stop.
    /// </summary>
    public void DriveTo(Transform vehicle, Vector2 to, float radius, float seconds, bool excavator, Func<bool>? stopWhen = null)
    {
        var (gas, left, right) = excavator ? (Key.Up, Key.Left, Key.Right) : (Key.S, Key.A, Key.D);
        Until(() =>
        {
            var p = vehicle.Position;
            var toGo = to - new Vector2(p.X, p.Z);
            if (toGo.Length() < radius || stopWhen?.Invoke() == true)
                return true;
            var want = MathF.Atan2(toGo.X, toGo.Y) * EulerMath.Rad2Deg;
            var error = Wrap180(want - vehicle.EulerAngles.Y);
            Hold(gas);
            if (error < -4f)
            {
                Let(right);
                Hold(left);
            }
            else if (error > 4f)
            {
                Let(left);
                Hold(right);
            }
            else
            {
                Let(left);
                Let(right);
            }
            return false;
        }, seconds, $"drive {vehicle.GameObject.Name} to {to}");
        LetAll();
        var body = vehicle.GetComponent<RigidBody>()!;
        Until(() => body.Velocity.Length() < 0.2f || body.IsKinematic, 20f, "come to a stop");
    }

    /// <summary>Swings the excavator's house until the arm points along <paramref name="bearing"/> (world degrees).</summary>
    public void SwingTo(Excavator_Simulator boom, float bearing)
    {
        Until(() =>
        {
            var error = Wrap180(bearing - boom.Part_Body.EulerAngles.Y);
            if (MathF.Abs(error) < 2f)
            {
                Let(Key.E);
                Let(Key.Q);
                return true;
            }
            if (error > 0)
            {
                Let(Key.Q);
                Hold(Key.E);
            }
            else
            {
                Let(Key.E);
                Hold(Key.Q);
            }
            return false;
        }, 30f, $"swing the house to {bearing:0} degrees");
        Host.RunFrames(2);
    }

    /// <summary>Holds a lever key until <paramref name="done"/> or for at most <paramref name="seconds"/>, then lets go.</summary>
    public bool Lever(Key key, Func<bool> done, float seconds)
    {
        Hold(key);
        var reached = Host.RunUntil(done, (int)(seconds / Host.FrameTime));
        Let(key);
        Host.RunFrames(2);
        return reached;
    }

    /// <summary>
    /// Digs and pours until <paramref name="full"/>: swing to the sand, lower the arm until the
    /// bucket fills, raise it, swing to the receiver, lower until the load pours, raise again.
    /// </summary>
    public void DigInto(Excavator_Simulator boom, Crane_Sand_Trigger bucket, Func<Vector3> receiver, Func<bool> full, int maxLoads)
    {
        var house = boom.Transform;
        for (var load = 0; load < maxLoads && !full(); load++)
        {
            var r = receiver();
            var toReceiver = MathF.Atan2(r.X - house.Position.X, r.Z - house.Position.Z) * EulerMath.Rad2Deg;
            Lever(Key.R, () => false, 1.5f);
            SwingTo(boom, toReceiver + 180f);
            // As a player does: the arm down first, then the bucket dug in with the wrist to reach into a pit.
            Lever(Key.F, () => bucket.HasSand || ArmDown(boom), 8f);
            if (!bucket.HasSand && !Lever(Key.G, () => bucket.HasSand, 4f))
                throw new Xunit.Sdk.XunitException($"The bucket did not fill (load {load + 1}). Log:\n" + string.Join("\n", Host.Engine.Log.Lines.TakeLast(20)));
            Lever(Key.R, () => false, 2.5f);
            SwingTo(boom, toReceiver);
            if (!Lever(Key.F, () => !bucket.HasSand, 8f))
                throw new Xunit.Sdk.XunitException($"The bucket did not pour (load {load + 1}). Log:\n" + string.Join("\n", Host.Engine.Log.Lines.TakeLast(20)));
        }
        Lever(Key.R, () => false, 1.5f);
    }

    /// <summary>Whether the arm stands at its lowest.</summary>
    public static bool ArmDown(Excavator_Simulator boom) => MathF.Abs(Wrap180(boom.Part_Arm.LocalEulerAngles.X - boom.Min_Arm.LocalEulerAngles.X)) < 0.05f;

    public static float Wrap180(float degrees)
    {
        var a = EulerMath.Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
