using System.Collections;
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// How the autopilot plays one level: it reads the level's file for the plan (which receivers in
/// which order, where the work zones and the roads are, where the destination is) and the scene
/// for the facts (where the machines stand, whether the bucket is full), and presses keys.
/// </summary>
internal sealed class AutopilotPlan(Autopilot keys, LevelFile level)
{
    /// <summary>Horizontal reach of the bucket from the excavator's centre with the arm low.</summary>
    public const float Reach = 6.4f;

    public LevelFile Level { get; } = level;

    /// <summary>Whether the briefing has been tapped away and the mission runs.</summary>
    public bool Started { get; private set; }

    private Arrow_Targets? Route => GameObject.MainCamera?.GetComponent<Arrow_Targets>();

    /// <summary>A number that changes whenever the mission moves on: loads taken and poured, targets passed.</summary>
    public int Mark()
    {
        var mark = Route?.Current_Target ?? 0;
        foreach (var r in GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>())
            mark += 100 * r.Loads;
        if (GameObject.FindObjectOfType<Crane_Sand_Trigger>() is { } bucket)
            mark += 10_000 * (bucket.Loads_Taken + bucket.Loads_Poured);
        return mark;
    }

    /// <summary>Where the machine driven now stands, on the ground.</summary>
    // A loss switches the vehicle off (a torn hitch stops the truck): where is then where it was last driven.
    public Vector2 Where() => (lastDriven = Driven() ?? lastDriven) is { } t ? Flat(t.Position) : Vector2.Zero;

    private Transform? lastDriven;

    private static Transform? Driven()
    {
        if (GameObject.FindObjectOfType<Excavator_Movement>() is { Enabled: true } e)
            return e.Transform;
        foreach (var t in GameObject.FindObjectsOfType<Truck_Simulator>())
        {
            if (t.Enabled)
                return t.Transform;
        }
        return null;
    }

    public IEnumerable Run()
    {
        keys.Doing = "reading the briefing";
        var brief = GameObject.FindObjectOfType<Mission_Brief>()!;
        while (!brief.Can_Close)
            yield return null;
        yield return keys.Tap(brief.GameObject);
        Started = true;
        keys.Progress();
        if (Level.Receivers.Count > 0)
            yield return DigAll();
        if (Level.Destination is not null)
            yield return Haul();
        keys.Doing = "waiting for the win panel";
        while (true)
            yield return null;
    }

    private IEnumerable DigAll()
    {
        var excavator = GameObject.FindObjectOfType<Excavator_Movement>(includeInactive: true)!;
        keys.Doing = "waiting for the excavator";
        while (!excavator.Enabled)
            yield return null;
        yield return CloseInstructions();
        var triggers = GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>().ToList();
        foreach (var spec in Level.Receivers)
        {
            var home = spec.At is { } at ? LevelTerrain.At(at) : LevelTerrain.At(Level.Vehicles.First(v => v.Id == spec.Vehicle).At);
            var receiver = triggers.MinBy(t => Vector2.Distance(Flat(t.Transform.Position), home))!;
            triggers.Remove(receiver);
            if (receiver.Loads >= receiver.Required_Sands)
                continue;
            yield return DigInto(excavator, receiver, spec.Id);
        }
    }

    private IEnumerable CloseInstructions()
    {
        // The instructions panel shows a moment after the excavator starts, the first time ever.
        yield return Wait(0.6f);
        if (GameObject.MainCamera?.GetComponent<Game_Manager>()?.Panel_Instructions is { ActiveInHierarchy: true } panel
            && panel.Transform.Find("Button_Close") is { } close)
            yield return keys.Tap(close.GameObject);
    }

    /// <summary>Parks in the work zone within reach of the receiver, sets the hand brake and fills it.</summary>
    private IEnumerable DigInto(Excavator_Movement excavator, Dumpster_Sand_Trigger receiver, string id)
    {
        var r = Flat(receiver.Transform.Position);
        var zone = Level.WorkZones.MinBy(z => Vector2.Distance(LevelTerrain.At(z.At), r))!;
        var centre = LevelTerrain.At(zone.At);
        var park = r + Vector2.Normalize(centre - r) * Reach;
        var body = excavator.GetComponent<RigidBody>()!;
        var house = excavator.Transform;
        if (Vector2.Distance(Flat(house.Position), park) > 1.6f)
        {
            if (body.IsKinematic)
                yield return Press(Key.H);
            keys.Doing = $"driving the excavator to {id}";
            yield return ExcavatorTravel.Through(keys, Level, house, park, ExcavatorTravel.Way(Level, Flat(house.Position), park));
            yield return DriveTo(house, park, 1.2f, excavator: true);
        }
        if (!body.IsKinematic)
            yield return Press(Key.H);
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        for (var load = 0; load < receiver.Required_Sands + 3 && receiver.Loads < receiver.Required_Sands; load++)
        {
            keys.Doing = $"digging load {load + 1} for {id}";
            var to = receiver.Transform.Position;
            var toReceiver = MathF.Atan2(to.X - house.Position.X, to.Z - house.Position.Z) * EulerMath.Rad2Deg;
            yield return Lever(Key.R, () => false, 1.5f);
            yield return SwingTo(boom, DigBearing(zone, Flat(house.Position), toReceiver));
            // The arm down, then the bucket dug in with the wrist: a pit is deeper than the arm alone reaches.
            yield return Lever(Key.F, () => bucket.HasSand || ArmDown(boom), 8f);
            if (!bucket.HasSand)
                yield return Lever(Key.G, () => bucket.HasSand, 4f);
            yield return Lever(Key.R, () => false, 2.5f);
            keys.Doing = $"pouring load {load + 1} into {id}";
            yield return SwingTo(boom, toReceiver);
            yield return Lever(Key.F, () => !bucket.HasSand, 8f);
        }
        yield return Lever(Key.R, () => false, 1.5f);
    }

    /// <summary>Drives the truck that has the mission now along the road to the destination.</summary>
    private IEnumerable Haul()
    {
        keys.Doing = "waiting for the truck";
        Truck_Simulator? truck = null;
        while (truck is null)
        {
            truck = GameObject.FindObjectsOfType<Truck_Simulator>().FirstOrDefault(t => t.Enabled);
            yield return null;
        }
        while (truck.IsInvoking("Start_Engine_Sound") || truck.IsInvoking("ActivateHandlingObjects"))
            yield return null;
        if (Level.Trailers.Count > 0)
        {
            keys.Doing = "backing onto the trailer";
            var target = Route!.Current_Target;
            keys.Hold(Key.W);
            var started = Clock.Time;
            while (Route!.Current_Target == target && Clock.Time - started < 15f)
                yield return null;
            keys.LetAll();
            yield return Wait(1f);
        }
        var destination = LevelTerrain.At(Level.Destination!.At);
        var path = RoadPath.To(Level, Flat(truck.Transform.Position), destination);
        if (Level.Scenery.Count > 0)
            path = TownTurns.Round(path);
        path = AutopilotCare.Lane(Level, path);
        keys.Doing = "driving to the destination";
        // Loads that can fall and machines on narrow lanes take the bends slower than a plain truck.
        var (cruise, corner) = AutopilotCare.Speeds(Level);
        // A town's streets are lined with buildings and busy with cars: a little slower, tighter on the line.
        if (Level.Scenery.Count > 0)
            (cruise, corner) = (MathF.Min(cruise, 10f), MathF.Min(corner, 5.5f));
        yield return new RoadFollower(keys, truck) { Cruise = cruise, Corner = corner, Gentle = AutopilotCare.Gentle(Level) }.Follow(path);
    }

    /// <summary>
    /// Where to dig: a quarter turn from the receiver when the sand there is inside the work zone
    /// (less swinging, less fuel), else straight behind.
    /// </summary>
    private static float DigBearing(WorkZoneSpec zone, Vector2 house, float toReceiver)
    {
        foreach (var turn in (ReadOnlySpan<float>)[90f, -90f])
        {
            var bearing = (toReceiver + turn) * EulerMath.Deg2Rad;
            if (Inside(zone, house + new Vector2(MathF.Sin(bearing), MathF.Cos(bearing)) * Reach, margin: 2.5f))
                return toReceiver + turn;
        }
        return toReceiver + 180f;
    }

    private static bool Inside(WorkZoneSpec zone, Vector2 p, float margin)
    {
        var d = p - LevelTerrain.At(zone.At);
        var h = zone.Heading * EulerMath.Deg2Rad;
        var across = d.X * MathF.Cos(h) - d.Y * MathF.Sin(h);
        var along = d.X * MathF.Sin(h) + d.Y * MathF.Cos(h);
        return MathF.Abs(across) <= zone.Size[0] / 2f - margin && MathF.Abs(along) <= zone.Size[1] / 2f - margin;
    }

    private IEnumerable Press(Key key)
    {
        keys.Hold(key);
        yield return null;
        keys.Let(key);
        yield return null;
        yield return null;
    }

    private static IEnumerable Wait(float seconds)
    {
        var until = Clock.Time + seconds;
        while (Clock.Time < until)
            yield return null;
    }

    /// <summary>Drives to within <paramref name="radius"/> of a point with the vehicle's own keys, then lets go and waits for it to stop.</summary>
    private IEnumerable DriveTo(Transform vehicle, Vector2 to, float radius, bool excavator)
    {
        var (gas, left, right) = excavator ? (Key.Up, Key.Left, Key.Right) : (Key.S, Key.A, Key.D);
        while (Vector2.Distance(Flat(vehicle.Position), to) >= radius)
        {
            var toGo = to - Flat(vehicle.Position);
            var error = Wrap180(MathF.Atan2(toGo.X, toGo.Y) * EulerMath.Rad2Deg - vehicle.EulerAngles.Y);
            keys.Hold(gas);
            if (error < -4f)
            {
                keys.Let(right);
                keys.Hold(left);
            }
            else if (error > 4f)
            {
                keys.Let(left);
                keys.Hold(right);
            }
            else
            {
                keys.Let(left);
                keys.Let(right);
            }
            yield return null;
        }
        keys.LetAll();
        var body = vehicle.GetComponent<RigidBody>()!;
        // Down a slope the machine rolls on (it is still going down): the hand brake (inside a work zone) holds it where it is.
        if (excavator && !body.IsKinematic && body.Velocity.Length() >= 0.2f && body.Velocity.Y < -0.1f)
            yield return Press(Key.H);
        var started = Clock.Time;
        while (body.Velocity.Length() >= 0.2f && !body.IsKinematic && Clock.Time - started < 20f)
            yield return null;
    }

    /// <summary>Swings the excavator's house until the arm points along <paramref name="bearing"/> (world degrees).</summary>
    private IEnumerable SwingTo(Excavator_Simulator boom, float bearing) => SwingTo(keys, boom, bearing, 2f, 30f);

    /// <summary>Swings the house with Q and E until the arm is within <paramref name="tolerance"/> degrees of <paramref name="bearing"/>, or the time runs out.</summary>
    internal static IEnumerable SwingTo(Autopilot keys, Excavator_Simulator boom, float bearing, float tolerance, float seconds)
    {
        var started = Clock.Time;
        while (Clock.Time - started < seconds)
        {
            var error = Wrap180(bearing - boom.Part_Body.EulerAngles.Y);
            if (MathF.Abs(error) < tolerance)
                break;
            keys.Let(error > 0 ? Key.Q : Key.E);
            keys.Hold(error > 0 ? Key.E : Key.Q);
            yield return null;
        }
        keys.Let(Key.E);
        keys.Let(Key.Q);
        yield return null;
        yield return null;
    }

    /// <summary>Holds a lever key until <paramref name="done"/> or for at most <paramref name="seconds"/>, then lets go.</summary>
    private IEnumerable Lever(Key key, Func<bool> done, float seconds)
    {
        keys.Hold(key);
        var started = Clock.Time;
        while (!done() && Clock.Time - started < seconds)
            yield return null;
        keys.Let(key);
        yield return null;
        yield return null;
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static bool ArmDown(Excavator_Simulator boom) => MathF.Abs(Wrap180(boom.Part_Arm.LocalEulerAngles.X - boom.Min_Arm.LocalEulerAngles.X)) < 0.05f;

    internal static float Wrap180(float degrees)
    {
        var a = EulerMath.Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }
}
