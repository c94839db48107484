/*
 * Tows level 5's trailer through hooking, parking, cornering and crashing, and checks when the
 * hitch holds and when it breaks. Each test builds a level, often from edited JSON, wraps its
 * truck and trailer in a Rig and calls BackOn, which must come before any towing because it starts
 * the mission and hooks the trailer. The drives then go through RoadDriving.FollowRoad or held
 * keys. A done callback passed to FollowRoad often doubles as a probe that samples forces or
 * positions as the drive runs. A break disables the truck at once and brings up the lose panel
 * about a second and a half later.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Missions;

/// <summary>Level 5's tractor and flatbed trailer: hooking, towing, and a hitch that holds or tears off.</summary>
public sealed class TrailerTests
{
    /// <summary>Level 5's road, from the depot to the gate: two right-angle corners each way.</summary>
    public static readonly Vector2[] DepotRoad = [new(-150, 0), new(-70, 0), new(-70, 60), new(40, 60), new(40, 0), new(130, 0)];

    /// <summary>
    /// Create it after the level: the truck and trailer are looked up once, in the scene as it
    /// stands then, and inactive ones count too.
    /// </summary>
    private sealed class Rig(LevelFixture level)
    {
        public Truck_Simulator Truck { get; } = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!;
        public GameObject Trailer { get; } = GameObject.FindObjectOfType<Trailer_Lights>(includeInactive: true)!.GameObject;
        public RigidBody TrailerBody => Trailer.GetComponent<RigidBody>()!;
        /// <summary>
        /// Looked up afresh on each access and null when the truck has no such component. Tests
        /// that expect a break keep the joint in a local first, so that they can still ask it
        /// whether it is alive.
        /// </summary>
        public ConfigurableJoint? Joint => Truck.GetComponent<ConfigurableJoint>();
        public Transform Kingpin => Trailer.Transform.Find("Trailer")!;
        public Transform Hitch => Truck.Transform.Find("Hitch")!;

        /// <summary>Between the trailer's two axles: the point it turns about.</summary>
        public Vector2 TrailerAxle()
        {
            // Front left and rear right are diagonal corners, so their midpoint lies halfway
            // between the axles and on the centre line as well.
            var p = (Trailer.Transform.Find("WC_FL")!.Position + Trailer.Transform.Find("WC_RR")!.Position) / 2f;
            return new Vector2(p.X, p.Z);
        }

        /// <summary>Taps the briefing away and backs the truck under the trailer's nose with W until it hooks.</summary>
        public void BackOn()
        {
            level.StartMission();
            // The truck must be enabled and its pending engine start finished before W is pressed.
            level.Driver.Until(() => Truck.Enabled && !Truck.IsInvoking("Start_Engine_Sound"), 5f, "start the truck");
            level.Driver.Hold(Key.W);
            // The route advancing to target 1 is the sign that the trailer is hooked. The wait
            // after the keys are released lets the rig settle before a test measures it.
            level.Driver.Until(() => level.Route.Current_Target == 1, 10f, "back onto the trailer");
            level.Driver.LetAll();
            level.Host.RunSeconds(1.5f);
        }
    }

    [Fact]
    public void Backing_onto_the_trailer_hooks_it_once_and_a_second_trailer_in_the_hitch_is_ignored()
    {
        using var level = LevelFixture.Level(5);
        var rig = new Rig(level);
        var legs = rig.Trailer.Transform.Find("Supportive_Collider")!.GameObject;
        level.Host.RunSeconds(1f);
        Assert.True(legs.ActiveSelf);
        Assert.Null(rig.Joint!.ConnectedBody);
        // Kept to compare with later: the truck backs towards lower X, so a trailer that was
        // pushed along ends up at a smaller X.
        var standing = rig.Trailer.Transform.Position;
        var lamp = rig.Trailer.GetComponent<Trailer_Lights>()!.Break_Light_L;
        Assert.Equal(rig.Truck.Col_Red_OFF, lamp.Material.Color);

        rig.BackOn();
        Assert.Same(rig.TrailerBody, rig.Joint!.ConnectedBody);
        Assert.False(legs.ActiveSelf);
        Assert.Equal(1, level.Route.Current_Target);
        // The nose rides on the fifth wheel: the trailer was pushed back with the truck, and stands level.
        Assert.True(Vector3.Distance(rig.Kingpin.Position, rig.Hitch.Position) < 0.6f, $"kingpin {rig.Kingpin.Position}, hitch {rig.Hitch.Position}");
        Assert.True(rig.Trailer.Transform.Position.X < standing.X);
        // The dot product of two unit vectors is the cosine of the tilt, so 0.99 allows about 8
        // degrees.
        Assert.True(Vector3.Dot(rig.Trailer.Transform.Up, Vector3.UnitY) > 0.99f);
        // Hooked, its brake lamps light with the truck's.
        level.Driver.Hold(Key.W);
        level.Host.RunFrames(2);
        Assert.Equal(rig.Truck.Col_Red_ON, lamp.Material.Color);
        level.Driver.LetAll();
        level.Host.RunFrames(2);
        Assert.Equal(rig.Truck.Col_Red_OFF, lamp.Material.Color);

        // Another trailer's hitch collider brought into the hooked hitch changes nothing.
        var other = new GameObject("Trailer");
        // It starts 3 units above the hitch and is moved in two frames later, so that the physics
        // sees it enter the trigger. Without gravity it stays where it is put.
        other.Transform.Position = rig.Hitch.Position + new Vector3(0f, 3f, 0f);
        other.AddComponent<RigidBody>().UseGravity = false;
        other.AddComponent<BoxCollider>().IsTrigger = true;
        level.Host.RunFrames(2);
        other.Transform.Position = rig.Hitch.Position;
        level.Host.RunSeconds(0.5f);
        // Proves that the two colliders really do overlap; otherwise the unchanged route and joint
        // below would show nothing.
        Assert.Contains(other.GetComponent<BoxCollider>()!, level.Host.Engine.GetSystem<PhysicsWorld>().Overlapping(rig.Hitch.GetComponent<BoxCollider>()!));
        Assert.Equal(1, level.Route.Current_Target);
        Assert.Same(rig.TrailerBody, rig.Joint!.ConnectedBody);
        // The attachment is logged once in the whole test, so the second trailer did not run the
        // hooking code again.
        Assert.Single(level.Host.Engine.Log.Lines, l => l.Contains("Trailer Attached", StringComparison.Ordinal));
    }

    /// <summary>Drags the trailer backwards with a steady force every physics step.</summary>
    private sealed class Drag : Behaviour
    {
        /// <summary>
        /// Zero until the test sets it, so adding the component does not pull by itself.
        /// </summary>
        public float Force;

        /// <summary>
        /// Applied in the fixed step so that the pull is renewed for each physics step. It follows
        /// the trailer's own heading as the trailer turns.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(-Transform.Forward * Force);
    }

    [Fact]
    public void A_pull_above_the_break_force_tears_the_hitch_off_once_and_the_mission_is_lost_a_moment_later()
    {
        using var level = LevelFixture.Level(5);
        var rig = new Rig(level);
        rig.BackOn();
        // Held in a local because the wait below has to ask this same joint whether it is still
        // alive after it has torn off.
        var joint = rig.Joint!;
        var crash = level.HM.Sound_Crash;
        // Twice the joint's own limit, so the test keeps working if the level's break force
        // changes.
        rig.Trailer.AddComponent<Drag>().Force = joint.BreakForce * 2f;
        level.Driver.Until(() => !joint.IsAlive, 2f, "tear the hitch off");
        // The moment of the break, from which the delay before the lose panel is measured.
        var broke = Clock.Time;

        Assert.False(rig.Truck.Enabled);
        Assert.True(rig.Truck.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0f, rig.Truck.Engine_Torque);
        Assert.True(rig.Truck.isBrake);
        Assert.True(crash.IsPlaying);
        // Silenced by hand so that a second crash would be heard: the check at the end finds the
        // sound playing only if something started it again.
        crash.Stop();

        // The two waits bracket the delay: no panel 1.4 seconds after the break, and a panel by
        // 1.6.
        level.Host.RunUntil(() => Clock.Time >= broke + 1.4f, 200);
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.True(Vector3.Distance(rig.Kingpin.Position, rig.Hitch.Position) > 2f, "the trailer is let go");
        level.Host.RunUntil(() => Clock.Time >= broke + 1.6f, 200);
        Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.Equal(Level_Result.Failure.Hitch, GameObject.MainCamera!.GetComponent<Level_Result>()!.Shown);
        level.Host.RunSeconds(3f);
        // One break, one report, one crash; and no reason recorded, as for any failure of the load.
        Assert.Equal(200, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.False(crash.IsPlaying);
        Assert.Equal(Game_Manager.Lose_Reason.None, level.GM.LoseReason);
    }

    [Fact]
    public void A_hitch_below_its_break_force_holds_through_a_minute_of_s_bends_at_cruise()
    {
        // Level 5 with a long road of S-bends in place of the depot's two corners.
        var road = new List<Vector2> { new(-150, 0), new(-100, 0) };
        // Integer division picks the side. Both -40 / 60 and 20 / 60 truncate to 0, so the first
        // two points lie at +24; 80 gives 1 and -24, 140 gives 2 and +24, and so on to 500.
        for (var x = -40; x <= 500; x += 60)
            road.Add(new Vector2(x, (x / 60 % 2 == 0 ? 1 : -1) * 24f));
        road.Add(new Vector2(560, 0));
        var file = Level5();
        file["terrain"]!["size"] = new JsonArray(1300, 420);
        file["terrain"]!["hills"] = new JsonArray();
        file["props"] = new JsonArray();
        // The road surface starts at -185, behind the first point of the drive, so that the rig
        // also has road under it while it hooks up.
        file["roads"] = new JsonArray(new JsonObject { ["points"] = Points(road.Prepend(new Vector2(-185, 0))), ["width"] = 14 });
        // The destination and the route's second target go to 600, past the last point of the
        // drive at 560, so that a win does not cut the towing short.
        file["destination"] = new JsonObject { ["at"] = new JsonArray(600, 0) };
        file["route"]![1]!["at"] = new JsonArray(600, 0);
        using var level = LevelFixture.FromJson(5, file.ToJsonString());
        var rig = new Rig(level);
        rig.BackOn();
        var joint = rig.Joint!;
        var start = Clock.Time;
        var strongest = 0f;
        var lowest = 1f;
        // The callback measures on each call and ends the drive after a minute. A joint that has
        // died counts as infinite force, which makes the check on the strongest pull fail.
        level.Driver.FollowRoad(rig.Truck, road, cruise: 11f, seconds: 90f, corner: 7f, done: () =>
        {
            strongest = MathF.Max(strongest, joint.IsAlive ? joint.CurrentForce : float.PositiveInfinity);
            lowest = MathF.Min(lowest, Vector3.Dot(rig.Trailer.Transform.Up, Vector3.UnitY));
            return Clock.Time > start + 60f;
        });

        // FollowRoad also returns when the road runs out, so this shows that the full minute was
        // driven.
        Assert.True(Clock.Time > start + 60f, "a minute of towing");
        Assert.True(rig.Truck.Transform.Position.X > 200f, $"the rig got to {rig.Truck.Transform.Position}");
        Assert.True(joint.IsAlive);
        Assert.Same(rig.TrailerBody, joint.ConnectedBody);
        Assert.True(strongest < joint.BreakForce / 3f, $"the hitch carried up to {strongest:0} N");
        Assert.True(lowest > 0.95f, "the trailer stays upright");
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.True(float.IsFinite(rig.TrailerBody.Velocity.X));
    }

    [Fact]
    public void A_towed_trailer_cuts_inside_a_right_angle_corner_and_ends_on_the_truck_s_track()
    {
        using var level = LevelFixture.Level(5);
        var rig = new Rig(level);
        rig.BackOn();
        // The first corner turns from east to north: each axle's path crosses the bend's bisector once,
        // and the trailer's crosses it further inside than the truck's.
        var corner = DepotRoad[1];
        // Points north-west from the corner, into the bend, with length 1, so a dot product with
        // it is a distance in units inside the corner.
        var inside = Vector2.Normalize(new Vector2(-1f, 1f));
        float? truckCut = null, trailerCut = null;
        // Negative before the bend's bisector, zero on it and positive after it. From the corner
        // at (-70, 0), the point (-80, 0) gives -10 and (-70, 10) gives 10.
        float Side(Vector2 p) => p.X - corner.X + (p.Y - corner.Y);
        var lastTruck = RoadDriving.Axle(rig.Truck);
        var track = new List<Vector2>();
        var lastTrailer = rig.TrailerAxle();
        level.Driver.FollowRoad(rig.Truck, DepotRoad, cruise: 10f, seconds: 40f, corner: 6f, done: () =>
        {
            var truck = RoadDriving.Axle(rig.Truck);
            track.Add(truck);
            var trailer = rig.TrailerAxle();
            // Only the first step from negative to zero or above is recorded. A truck crossing at
            // (-73, 3) would score about 4.2 inside the corner.
            if (truckCut is null && Side(lastTruck) < 0f && Side(truck) >= 0f)
                truckCut = Vector2.Dot(truck - corner, inside);
            if (trailerCut is null && Side(lastTrailer) < 0f && Side(trailer) >= 0f)
                trailerCut = Vector2.Dot(trailer - corner, inside);
            (lastTruck, lastTrailer) = (truck, trailer);
            // Ends the drive on the northward street, before the next corner at 60, with the
            // trailer straightened out behind the truck.
            return truck.Y > 45f;
        });

        // If either axle never crossed the bisector its value is still null, and a comparison with
        // null is false, so that fails here too.
        Assert.True(trailerCut > truckCut + 0.4f, $"the trailer cuts the corner: {trailerCut:0.0} inside the bend against the truck's {truckCut:0.0}");
        Assert.True(trailerCut < 7f, $"the trailer leaves the road inside the bend: {trailerCut:0.0}");
        var end = rig.TrailerAxle();
        // Joins the truck's recorded positions into a line and takes the distance from the
        // trailer's last position to the nearest piece of it.
        var off = track.Zip(track.Skip(1), (a, b) => Segment(end, a, b)).Min();
        Assert.True(off < 1f, $"the trailer ends {off:0.00} off the truck's track");
    }

    [Theory]
    [InlineData("box", null)]
    [InlineData("flatbed", "dozer")]
    [InlineData("low_loader", "crate")]
    public void Every_trailer_stands_still_on_its_legs_and_rides_still_on_the_hitch(string model, string? cargo)
    {
        var file = Level5();
        file["trailers"]![0]!["model"] = model;
        if (cargo is not null)
            file["cargo"] = new JsonArray(new JsonObject { ["vehicle"] = "flatbed", ["model"] = cargo, ["mass"] = 200 });
        using var level = LevelFixture.FromJson(5, file.ToJsonString());
        var rig = new Rig(level);
        // Two seconds for the trailer to settle on its legs; the creep is measured over the five
        // that follow.
        level.Host.RunSeconds(2f);
        var standing = rig.Trailer.Transform.Position;
        level.Host.RunSeconds(5f);
        Assert.True(Vector3.Distance(standing, rig.Trailer.Transform.Position) < 0.02f, $"the {model} crept from {standing} to {rig.Trailer.Transform.Position}");
        Assert.True(Vector3.Dot(rig.Trailer.Transform.Up, Vector3.UnitY) > 0.995f, "it stands level");

        rig.BackOn();
        Assert.True(rig.Joint!.IsAlive, $"the hitch tore off as the {model} was hooked: " + string.Join("\n", level.Host.Engine.Log.Lines.TakeLast(5)));
        // Null when the level holds no such machine, in which case the checks on the load at the
        // end are skipped.
        var machine = GameObject.FindObjectOfType<Machinary_Drop>();
        // The rig has to be almost still first, or the rolling would count as creep and shaking in
        // the samples below.
        level.Driver.Until(() => rig.Truck.GetComponent<RigidBody>()!.Velocity.Length() < 0.02f, 15f, "let the rig roll to a stop");
        // Parked on the hitch: no creep, no shaking, a steady load on the fifth wheel.
        var least = float.MaxValue;
        var most = 0f;
        var fastest = 0f;
        var parked = rig.Trailer.Transform.Position;
        // Samples the force and speed after each of 300 frames, so a brief jolt shows up as well
        // as a steady drift.
        for (var i = 0; i < 300; i++)
        {
            level.Host.RunFrames(1);
            least = MathF.Min(least, rig.Joint!.CurrentForce);
            most = MathF.Max(most, rig.Joint!.CurrentForce);
            fastest = MathF.Max(fastest, rig.TrailerBody.Velocity.Length());
        }
        Assert.True(fastest < 0.05f, $"the hooked {model} moves at up to {fastest:0.000}");
        Assert.True(Vector3.Distance(parked, rig.Trailer.Transform.Position) < 0.1f);
        // The spread must stay under a tenth of the peak: with a peak of 4000 N, less than 400 N
        // between least and most.
        Assert.True(most - least < 0.1f * most, $"the hitch's load wavers from {least:0} to {most:0} N");

        // A short drive, and the machine on the deck is still there.
        level.Driver.Hold(Key.S);
        level.Host.RunSeconds(4f);
        level.Driver.LetAll();
        level.Host.RunSeconds(3f);
        Assert.True(rig.Joint!.IsAlive);
        Assert.True(rig.Truck.Enabled);
        if (machine is not null)
        {
            // The load is a child of the trailer, so its local position below is its height on the
            // trailer, wherever the rig has driven.
            Assert.Equal(rig.Trailer.Transform, machine.Transform.Parent);
            Assert.Same(rig.Truck, machine.TS);
            // On the deck (a dozer, wider than the trailer, rides on its rails), upright.
            Assert.InRange(machine.Transform.LocalPosition.Y, 0.7f, 1.8f);
            Assert.True(Vector3.Dot(machine.Transform.Up, Vector3.UnitY) > 0.95f);
        }
    }

    [Fact]
    public void Driving_the_rig_into_a_wall_tears_the_hitch_off()
    {
        var file = Level5();
        // Replaces the level's props with one container across the first leg of the road, which
        // runs from -150 to -70, so that holding S drives straight into it.
        file["props"] = new JsonArray(new JsonObject { ["model"] = "container", ["at"] = new JsonArray(-100, 0), ["heading"] = 0, ["scale"] = 2 });
        using var level = LevelFixture.FromJson(5, file.ToJsonString());
        var rig = new Rig(level);
        rig.BackOn();
        var joint = rig.Joint!;
        level.Driver.Hold(Key.S);
        level.Driver.Until(() => !joint.IsAlive, 20f, "tear the hitch off against the wall");
        level.Driver.LetAll();
        Assert.False(rig.Truck.Enabled);
        level.Driver.Until(() => level.UI.Canvas_Lose!.ActiveInHierarchy, 2f, "see the lose panel");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_weak_hitch_under_a_heavy_trailer_holds_for_a_gentle_driver_and_tears_off_for_a_rough_one(bool rough)
    {
        var file = Level5();
        file["trailers"]![0]!["mass"] = 900;
        // Set together with the mass: the limit lies between the forces of a gentle drive and a
        // rough one with this weight.
        file["trailers"]![0]!["break_force"] = WeakHitch;
        using var level = LevelFixture.FromJson(5, file.ToJsonString());
        var rig = new Rig(level);
        rig.BackOn();
        var joint = rig.Joint!;
        var d = level.Driver;
        var won = () => level.UI.Canvas_Win!.ActiveInHierarchy;
        if (rough)
        {
            // Flat out through every corner: the trailer's weight swings on the hitch.
            d.FollowRoad(rig.Truck, DepotRoad, cruise: float.PositiveInfinity, seconds: 120f, done: won);
            Assert.False(joint.IsAlive, "the weak hitch tore off");
            d.Until(() => level.UI.Canvas_Lose!.ActiveInHierarchy, 2f, "see the lose panel");
        }
        else
        {
            d.FollowRoad(rig.Truck, DepotRoad, cruise: 8f, seconds: 120f, corner: 5f, done: won);
            Assert.True(joint.IsAlive, "the weak hitch held");
            // The drive may end with the road before the win panel is up, so a few more seconds
            // are allowed for it.
            d.Until(won, 5f, "see the win panel");
        }
    }

    /// <summary>
    /// A hitch for a 900 kg trailer that only a gentle driver keeps: the trailer's nose alone puts
    /// some 3.5 kN on it, corners taken slowly about 4 kN, corners taken flat out over 6 kN.
    /// </summary>
    private const float WeakHitch = 5000f;

    /// <summary>
    /// Parses the text anew on each call, so a test can edit its tree without changing another
    /// test's level.
    /// </summary>
    private static JsonNode Level5() =>
        JsonNode.Parse(LevelFixture.Json(5), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    /// <summary>
    /// Distance from p to the piece of line between a and b. From (0, 0) to (10, 0), the point (13,
    /// 4) projects to t = 1.3, which is clamped to 1, so the distance is 5, measured to the end
    /// point.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The truck can stand still between two samples, leaving a segment of no length. Using t =
        // 0 then measures to the point itself and avoids dividing by zero.
        var t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Writes each point as an [x, z] pair, the form the level's road points take. The cast gives
    /// an array of JsonNode, the element type that the JsonArray constructor expects.
    /// </summary>
    private static JsonArray Points(IEnumerable<Vector2> points) => new(points.Select(p => (JsonNode)new JsonArray(p.X, p.Y)).ToArray());
}
