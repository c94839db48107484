/*
 * Times one level's physics twice in one process, through the engine and directly on Jitter2, and
 * prints the engine's median step and the ratio of the two. Run builds both levels from one height
 * grid and from the same placement helpers, warms them up, then steps them alternately. On the
 * engine side two systems bracket the physics step and hand the time over through StepClock.Ticks,
 * while the traffic cars add their ray time to a static counter that Run clears before each tick.
 * BareLevel repeats shapes, masses and paths by hand, so a change to one level must be made in the
 * other too.
 */
using System.Diagnostics;
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = DigHaul.Platform.Physics.RigidBody;

namespace DigHaul.Bench;

/// <summary>
/// The physics of a full level: 600 units of terrain, 6 player vehicles on 4 wheels driving
/// circles, 20 kinematic traffic cars moved along loops (3 ray casts each a step: 60), 100 props,
/// 40 trigger volumes. It prints the median time of one engine step of that level, and its ratio
/// to a bare Jitter2 world with the same bodies doing the same work directly in the same run: the
/// same shapes, the same 60 rays, the traffic driven by velocity, the trucks driving the same
/// circles on a plain four-ray spring with a push and a side grip (no tyre model, no triggers, no
/// callbacks, no transforms).
/// </summary>
internal static class PhysicsSuite
{
    private const int Vehicles = 6;
    private const int Traffic = 20;
    private const int Props = 100;
    private const int Triggers = 40;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Order matters: the first two places are the front wheels (z is positive), and both
    /// CircleDriver and Suspension steer indices 0 and 1.
    /// </summary>
    private static readonly Vector3[] WheelPlaces = [new(-1f, -0.45f, 1.4f), new(1f, -0.45f, 1.4f), new(-1f, -0.45f, -1.4f), new(1f, -0.45f, -1.4f)];

    public static int Run(string[] args)
    {
        var grid = MakeGrid();
        using var host = new HeadlessHost();
        host.Load(_ => BuildLevel(grid));
        using var bare = new BareLevel(grid);
        var clock = host.Engine.GetSystem<StepClock>();
        // The result is dropped because the call is made only to have the system in the engine:
        // its FixedStep is what writes clock.Ticks.
        host.Engine.GetSystem<StepClockEnd>();

        // Warm up both: the JIT, and props settling to sleep.
        host.RunFrames(1000);
        // The bare level gets the same 1,000 steps, so its trucks and props are as far along as
        // the engine's when timing starts.
        for (var i = 0; i < 1000; i++)
            bare.Step();

        // The two alternate a step at a time, in blocks; the ratio is the median of the blocks'
        // ratios, so a machine busy with other work slows both alike. Our step is the physics
        // world's step plus the ray casts the traffic made before it; the rest of the frame (the
        // game moving traffic along its paths, the engine's passes) is not physics.
        const int blocks = 12;
        const int steps = 500;
        var ours = new double[blocks * steps];
        var theirs = new double[blocks * steps];
        var frames = new double[blocks * steps];
        var ratios = new double[blocks];
        for (var b = 0; b < blocks; b++)
        {
            for (var i = 0; i < steps; i++)
            {
                var k = b * steps + i;
                // The cars only ever add to this static total, so without the reset a sample would
                // also hold the rays of earlier ticks.
                TrafficCar.RayTicks = 0;
                var start = Stopwatch.GetTimestamp();
                host.Engine.Tick(Dt);
                frames[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Stopwatch ticks become milliseconds. The sum fits one fixed step per Tick: Ticks
                // is overwritten by each step, while RayTicks adds up over the cars.
                ours[k] = (clock.Ticks + TrafficCar.RayTicks) * 1000.0 / Stopwatch.Frequency;
                start = Stopwatch.GetTimestamp();
                bare.Step();
                theirs[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Only this block's samples are compared: block 2 covers indices 1000 to 1499 of both
            // arrays.
            ratios[b] = Median(ours.AsSpan(b * steps, steps)) / Median(theirs.AsSpan(b * steps, steps));
        }
        // Sorted in place, so that the first and last entries are the lowest and highest ratio in
        // the report and Timing.Median gets ordered values.
        Array.Sort(ratios);
        var median = Median(ours);
        Console.Error.WriteLine(
            $"bodies {PhysicsWorld.Of(host.Engine).BodyCount}, rays a step {TrafficCar.RaysThisStep}; bare Jitter2 step median {Median(theirs):0.0000} ms; " +
            $"ours p95 {Percentile(ours, 0.95):0.0000} ms; whole frame median {Median(frames):0.0000} ms; block ratios {ratios[0]:0.00} to {ratios[^1]:0.00}");
        // The comparison only holds while both worlds' trucks are still driving on the ground.
        var oursDriving = GameObject.FindObjectsOfType<CircleDriver>().All(d => d.Transform.Up.Y > 0.9f && d.Transform.Position.Y > -1f && d.GetComponent<RigidBody>()!.Velocity.Length() > 3f);
        // Upright means up.Y above 0.9, a tilt of less than about 26 degrees. A failed check only
        // warns: the figures are still printed and the exit code stays 0.
        if (!oursDriving || !bare.Driving)
            Console.Error.WriteLine($"warning: trucks left the road (ours driving: {oursDriving}, bare driving: {bare.Driving}); the ratio compares unlike work");
        Timing.Print("physics-step-median-ms", median);
        Timing.Print("physics-overhead-ratio", Timing.Median(ratios));
        return 0;
    }

    private static double Median(ReadOnlySpan<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, because callers pass slices of arrays that must keep their step order for the
    /// later blocks and for the overall medians.
    /// </summary>
    private static double Percentile(ReadOnlySpan<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Timing.Percentile(sorted, p);
    }

    /// <summary>
    /// 120 cells of 5 units, starting at -300, centre the 600-unit square on the origin. Ground is
    /// flat within 80 units of the centre, where the trucks start, and reaches full relief at 140.
    /// At (100, 0) rise is 20/60, so the height is about 7.3 / 3 = 2.4.
    /// </summary>
    private static HeightGrid MakeGrid()
    {
        var grid = new HeightGrid(120, 120, 5f, new Vector2(-300f, -300f));
        grid.Fill(static (x, z) =>
        {
            var r = MathF.Sqrt(x * x + z * z);
            var rise = Math.Clamp((r - 80f) / 60f, 0f, 1f);
            return rise * (5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f);
        });
        return grid;
    }

    /// <summary>
    /// Two rows of three, 60 apart: truck 4 starts at (0, 1.2, 30). Its wheels sit at 0.75 and
    /// reach 0.55 down, so it first drops 0.2 onto the flat ground.
    /// </summary>
    private static Vector3 VehicleStart(int i) => new(-50f + (i % 3) * 50f, 1.2f, i < 3 ? -30f : 30f);

    /// <summary>
    /// A ten by ten grid with 13 units between props: prop 37 stands at (34, -16). Y is left at 0
    /// for the callers to replace with the terrain height, which matters at the corner (60, 62),
    /// just outside the flat part.
    /// </summary>
    private static Vector3 PropPlace(int i) => new(-60f + (i % 10) * 13f + 3f, 0f, -60f + (i / 10) * 13f + 5f);

    /// <summary>
    /// Integer division puts five cars on each ring: cars 0 to 4 at 100, 5 to 9 at 130, and so on
    /// up to 190 for car 19.
    /// </summary>
    private static float LoopRadius(int car) => 100f + (car / 5) * 30f;

    private static Vector3 TriggerPlace(int i, HeightGrid grid)
    {
        Vector3 p;
        if (i < 20)
        {
            // Turn zones on the traffic loops.
            var angle = i * 0.9f;
            var r = LoopRadius(i);
            p = new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
        }
        else if (i < 30)
            p = VehicleStart(i - 20) + new Vector3(8f, 0f, 0f); // route targets on the vehicles' circles
        else
            p = new Vector3(-200f + (i - 30) * 40f, 0f, 220f);
        // Replaces whatever Y the branch gave. Two units is half the zone's height of 4, so its
        // underside meets the ground at its centre.
        return p with { Y = grid.HeightAt(p.X, p.Z) + 2f };
    }

    // ---- The level through the engine ----

    private static void BuildLevel(HeightGrid grid)
    {
        new GameObject("Terrain").AddComponent<TerrainCollider>().HeightGrid = grid;
        for (var i = 0; i < Vehicles; i++)
        {
            var root = new GameObject("Truck " + i) { Tag = "Player_Vehicle" };
            root.Transform.Position = VehicleStart(i);
            MakeTestTruck(root, root.Layer);
        }
        for (var i = 0; i < Traffic; i++)
        {
            var car = new GameObject("Traffic " + i) { Tag = "AI_Vehicle" };
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4.2f);
            car.AddComponent<RigidBody>().IsKinematic = true;
            var t = car.AddComponent<TrafficCar>();
            // FixedUpdate divides by Radius and reads Grid and RayPos without a check, so all of
            // them must be set before the first step.
            t.Grid = grid;
            t.Radius = LoopRadius(i);
            // 1.256 is about a fifth of a full turn, which spreads the five cars of a ring evenly
            // at the start. Their speeds run from 8 to 12, so the gaps then change.
            t.Phase = i * 1.256f;
            t.Speed = 8f + (i % 5);
            var sensor = new GameObject("Ray", car.Transform);
            // 2.2 ahead lies just past the box's front face at 2.1, so the forward rays start
            // outside the car's own collider.
            sensor.Transform.LocalPosition = new Vector3(0f, 1f, 2.2f);
            t.RayPos = sensor.Transform;
        }
        for (var i = 0; i < Props; i++)
        {
            var prop = new GameObject("Prop " + i) { Tag = "Props" };
            var p = PropPlace(i);
            // Half the box's height is 0.4, so the prop starts 0.05 clear of the sampled ground
            // and settles during the warm-up.
            prop.Transform.Position = p with { Y = grid.HeightAt(p.X, p.Z) + 0.45f };
            prop.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            prop.AddComponent<RigidBody>().Mass = 20f;
        }
        for (var i = 0; i < Triggers; i++)
        {
            var zone = new GameObject("Zone " + i);
            zone.Transform.Position = TriggerPlace(i, grid);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 4f, 8f);
            box.IsTrigger = true;
            zone.AddComponent<ZoneCounter>();
        }
    }

    /// <summary>Notes when the physics step starts (it runs just before the physics world's).</summary>
    private sealed class StepClock : EngineSystem
    {
        public long Started;
        public long Ticks;

        /// <summary>
        /// Together with the order of -50 in StepClockEnd this encloses the physics world's step.
        /// Another system ordered between the two would be counted as physics as well.
        /// </summary>
        public override int Order => -200;

        public override void FixedStep(float dt) => Started = Stopwatch.GetTimestamp();
    }

    /// <summary>Notes when the physics world's step is done.</summary>
    private sealed class StepClockEnd : EngineSystem
    {
        public override int Order => -50;

        public override void FixedStep(float dt)
        {
            var clock = Engine.GetSystem<StepClock>();
            clock.Ticks = Stopwatch.GetTimestamp() - clock.Started;
        }
    }

    /// <summary>Full throttle with the wheels turned: a truck driving circles.</summary>
    private sealed class CircleDriver : Behaviour
    {
        /// <summary>
        /// MakeTestTruck fills this after adding the component. FixedUpdate indexes the first two
        /// entries, so the empty default must be replaced before a step runs.
        /// </summary>
        public WheelCollider[] Wheels = [];

        protected internal override void FixedUpdate()
        {
            foreach (var w in Wheels)
                w.MotorTorque = 380f;
            Wheels[0].SteerAngle = Wheels[1].SteerAngle = 12f;
        }
    }

    /// <summary>A kinematic car moved round its loop each step, looking ahead with two rays and down with one.</summary>
    private sealed class TrafficCar : Behaviour
    {
        public static int RaysThisStep;
        public static long RayTicks;
        public HeightGrid Grid = null!;
        public Transform RayPos = null!;
        public float Radius;
        public float Phase;
        public float Speed;
        public int Seen;

        protected internal override void FixedUpdate()
        {
            // Speed over radius is the turn rate in radians: car 0 gains 8 / 100 / 60, about
            // 0.0013, a step.
            Phase += Speed / Radius * Clock.FixedDeltaTime;
            var x = MathF.Sin(Phase) * Radius;
            var z = MathF.Cos(Phase) * Radius;
            // The position is (sin, cos) of the phase, so the direction of travel is a quarter
            // turn further on. The height of 0.8 is half the box plus 0.05 of clearance.
            Transform.SetPositionAndRotation(new Vector3(x, Grid.HeightAt(x, z) + 0.8f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Phase + MathF.PI / 2f));
            // The sensor sits 1 above the car's centre, and taking that off again puts the ray at
            // mid-height, where BareLevel starts its own.
            var origin = RayPos.Position - Vector3.UnitY;
            var forward = RayPos.Forward;
            var side = origin + Transform.Right;
            var above = Transform.Position + new Vector3(0f, 2f, 0f);
            var start = Stopwatch.GetTimestamp();
            if (Physics.Raycast(origin, forward, out var hit, 20f, -5) && hit.Collider.Tag == "AI_Vehicle")
                Seen++;
            if (Physics.Raycast(side, forward, out hit, 20f, -5) && hit.Collider.Tag == "Player_Vehicle")
                Seen++;
            if (Physics.Raycast(above, -Vector3.UnitY, out hit) && hit.Collider.Tag == "Road")
                Seen++;
            RayTicks += Stopwatch.GetTimestamp() - start;
            // Car 0 restarts the count and the others add to it, so with car 0 updated first a
            // step ends at 3 + 19 * 3 = 60.
            RaysThisStep = Name == "Traffic 0" ? 3 : RaysThisStep + 3;
        }
    }

    /// <summary>
    /// Gives the engine an entry callback to deliver for the trigger zones, work that the bare
    /// level leaves out.
    /// </summary>
    private sealed class ZoneCounter : Behaviour
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    // ---- The same level, straight on Jitter2 ----

    private sealed class BareLevel : IDisposable
    {
        private readonly World world;
        private readonly JBody[] vehicles = new JBody[Vehicles];
        private readonly JBody[] traffic = new JBody[Traffic];
        private readonly float[] phase = new float[Traffic];
        private readonly HeightGrid grid;
        private readonly DynamicTree.RayCastFilterPre notTrigger;
        /// <summary>
        /// Shared by the broad phase filter and both ray filters, which hold this same set. Shapes
        /// added later in the constructor are therefore seen by all three.
        /// </summary>
        private readonly HashSet<RigidBodyShape> triggerShapes = new();
        private readonly DynamicTree.RayCastFilterPre notSelf;
        /// <summary>
        /// The truck whose wheels are being cast, read by notSelf. Suspension must set it before
        /// casting, or a ray starting inside the truck's box could report that box as ground.
        /// </summary>
        private JBody? self;

        public BareLevel(HeightGrid grid)
        {
            this.grid = grid;
            world = new World { SolveMode = SolveMode.Deterministic };
            world.BroadPhaseFilter = new SkipTriggers(triggerShapes);
            notTrigger = proxy => proxy is RigidBodyShape s && !triggerShapes.Contains(s);
            notSelf = proxy => proxy is RigidBodyShape s && s.RigidBody != self && !triggerShapes.Contains(s);

            var vertices = new JVector[(grid.Width + 1) * (grid.Depth + 1)];
            for (var iz = 0; iz <= grid.Depth; iz++)
            {
                // Vertices are stored row by row, 121 to a row, so (ix 2, iz 1) is number 123. The
                // origin is a Vector2, and its Y is the world's z.
                for (var ix = 0; ix <= grid.Width; ix++)
                    vertices[iz * (grid.Width + 1) + ix] = new JVector(grid.Origin.X + ix * grid.CellSize, grid[ix, iz], grid.Origin.Y + iz * grid.CellSize);
            }
            var indices = new List<int>();
            for (var iz = 0; iz < grid.Depth; iz++)
            {
                for (var ix = 0; ix < grid.Width; ix++)
                {
                    var a = iz * (grid.Width + 1) + ix;
                    // Two triangles a cell, both wound so that their normals point up. For the
                    // first cell they are 0, 121, 1 and 1, 121, 122.
                    indices.AddRange([a, a + grid.Width + 1, a + 1, a + 1, a + grid.Width + 1, a + grid.Width + 2]);
                }
            }
            var mesh = new TriangleMesh(vertices, indices.ToArray(), true);
            var terrain = world.CreateRigidBody();
            terrain.MotionType = MotionType.Static;
            terrain.Friction = 0.6f;
            terrain.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);

            for (var i = 0; i < Vehicles; i++)
            {
                var b = world.CreateRigidBody();
                var com = new JVector(0f, -0.8f, 0f);
                b.AddShape(new TransformedShape(new BoxShape(2f, 1f, 4f), -com), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1500f);
                // A body's position is its centre of mass, so the box is shifted up by 0.8 and the
                // body down by as much. Truck 0 has its body at 0.4 and its box at 1.2, as in the
                // engine's level.
                b.Position = (JVector)VehicleStart(i) + com;
                b.Friction = 0.6f;
                // Damping here is the share of velocity lost in a step, so the rates per second
                // are converted: 0.1 becomes about 0.00167 at 60 steps a second. The linear part
                // comes first.
                b.Damping = (1f - MathF.Exp(-0.1f * Dt), 1f - MathF.Exp(-0.05f * Dt));
                vehicles[i] = b;
            }
            for (var i = 0; i < Traffic; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(2f, 1.5f, 4.2f), MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Kinematic;
                phase[i] = i * 1.256f;
                b.Position = TrafficTarget(i, phase[i]);
                b.Orientation = JQuaternion.CreateRotationY(phase[i] + MathF.PI / 2f);
                traffic[i] = b;
            }
            for (var i = 0; i < Props; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(0.8f));
                b.SetMassInertia(20f);
                b.Friction = 0.6f;
                b.Damping = (0f, 1f - MathF.Exp(-0.05f * Dt));
                var p = PropPlace(i);
                b.Position = p with { Y = grid.HeightAt(p.X, p.Z) + 0.45f };
            }
            for (var i = 0; i < Triggers; i++)
            {
                var b = world.CreateRigidBody();
                var shape = new BoxShape(8f, 4f, 8f);
                // Registered before the shape joins a body, so the filters already know it as a
                // trigger once it is in the world.
                triggerShapes.Add(shape);
                b.AddShape(shape, MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Static;
                b.Position = TriggerPlace(i, grid);
            }
        }

        private JVector TrafficTarget(int i, float at)
        {
            var r = LoopRadius(i);
            var x = MathF.Sin(at) * r;
            var z = MathF.Cos(at) * r;
            return new JVector(x, grid.HeightAt(x, z) + 0.8f, z);
        }

        public void Step()
        {
            for (var i = 0; i < Traffic; i++)
            {
                var b = traffic[i];
                phase[i] += (8f + (i % 5)) / LoopRadius(i) * Dt;
                var target = TrafficTarget(i, phase[i]);
                // Velocity is the remaining gap divided by the step time, so one step lands the
                // car on its target. Measuring from the actual position keeps small errors from
                // piling up.
                b.Velocity = (target - b.Position) * (1f / Dt);
                b.AngularVelocity = new JVector(0f, (8f + (i % 5)) / LoopRadius(i), 0f);
                var forward = JVector.Transform(JVector.UnitZ, b.Orientation);
                var right = JVector.Transform(JVector.UnitX, b.Orientation);
                var origin = b.Position + forward * 2.2f;
                world.DynamicTree.RayCast(origin, forward, 20f, notTrigger, null, out _, out _, out _);
                world.DynamicTree.RayCast(origin + right, forward, 20f, notTrigger, null, out _, out _, out _);
                world.DynamicTree.RayCast(b.Position + new JVector(0f, 2f, 0f), -JVector.UnitY, notTrigger, null, out _, out _, out _);
            }
            // The wheel impulses must go in before the world steps, as that step turns the changed
            // velocities into movement. The false argument keeps Jitter2 on one thread.
            foreach (var b in vehicles)
                Suspension(b);
            world.Step(Dt, false);
        }

        /// <summary>
        /// The least a direct vehicle needs: a spring at each wheel, a push along the wheel (the
        /// front ones turned by 12 degrees) and a grip that stops the wheel sliding sideways.
        /// </summary>
        private void Suspension(JBody b)
        {
            var up = JVector.Transform(JVector.UnitY, b.Orientation);
            for (var w = 0; w < WheelPlaces.Length; w++)
            {
                var heading = JQuaternion.Multiply(b.Orientation, JQuaternion.CreateRotationY(w < 2 ? 12f * MathF.PI / 180f : 0f));
                var forward = JVector.Transform(JVector.UnitZ, heading);
                var right = JVector.Transform(JVector.UnitX, heading);
                // Wheel places are relative to the truck's root, while the body's position is 0.8
                // lower at the centre of mass, hence the offset.
                var top = b.Position + JVector.Transform((JVector)(WheelPlaces[w] + new Vector3(0f, 0.8f, 0f)), b.Orientation);
                self = b;
                // The reach is the wheel's radius of 0.5 plus 0.05 of suspension travel. A wheel
                // that finds no ground within it adds no force at all.
                if (!world.DynamicTree.RayCast(top, -up, 0.55f, notSelf, null, out _, out var n, out var lambda))
                    continue;
                var point = top - up * lambda;
                // In Jitter2 % is the cross product, so this is the velocity of the contact point
                // itself, spin included. Between two vectors, * is the dot product.
                var v = b.Velocity + (b.AngularVelocity % (point - b.Position));
                // A quarter of the weight, plus spring, minus damping. At a distance of 0.525 the
                // spring term is zero and the resting load is 3,679 N; at 0.5 it rises by 875 N.
                var load = 375f * 9.81f + 35000f * (0.55f - lambda - 0.025f) - 2500f * (v * up);
                // The load is clamped at zero so that the spring never pulls the truck down. The
                // push of 760 N equals the engine truck's torque of 380 on a radius of 0.5. The
                // side term is already mass times velocity for a quarter of the truck, so it takes
                // no Dt.
                var impulse = n * (MathF.Max(0f, load) * Dt) + forward * (760f * Dt) - right * ((v * right) * 375f);
                b.ApplyImpulse(impulse, point, true);
            }
        }

        public void Dispose() => world.Dispose();

        /// <summary>
        /// Uses the same limits as the check on the engine's trucks in Run; the two must change
        /// together.
        /// </summary>
        public bool Driving => vehicles.All(b => JVector.Transform(JVector.UnitY, b.Orientation).Y > 0.9f && b.Position.Y > -1f && b.Velocity.Length() > 3f);

        /// <summary>
        /// Drops a pair when either shape is a trigger, so the zones never reach contact solving.
        /// They remain in the tree, which is why the ray filters must exclude them separately.
        /// </summary>
        private sealed class SkipTriggers(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
                !(proxyA is RigidBodyShape a && triggers.Contains(a)) && !(proxyB is RigidBodyShape b && triggers.Contains(b));
        }
    }

    /// <summary>Makes <paramref name="root"/> the benches' plain truck: a box body on four sprung wheels (on <paramref name="wheelLayer"/>), driven round a circle.</summary>
    internal static void MakeTestTruck(GameObject root, int wheelLayer)
    {
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 1500f;
        rb.LinearDamping = 0.1f;
        // BareLevel gets the same low centre of mass by shifting its box, so the two values must
        // agree.
        rb.CenterOfMass = new Vector3(0f, -0.8f, 0f);
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var wheels = new WheelCollider[4];
        for (var w = 0; w < 4; w++)
        {
            var o = new GameObject("Wheel", root.Transform) { Layer = wheelLayer };
            o.Transform.LocalPosition = WheelPlaces[w];
            var wc = o.AddComponent<WheelCollider>();
            wc.Radius = 0.5f;
            wc.SuspensionDistance = 0.05f;
            wc.SuspensionSpring = new JointSpring(35000f, 400f, 0.5f);
            wc.ForwardFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.5f, 10f);
            wc.SidewaysFriction = new WheelFrictionCurve(1f, 1f, 2f, 0.75f, 10f);
            wheels[w] = wc;
        }
        // Handed over in the order of WheelPlaces, which the driver relies on to steer the front
        // pair.
        root.AddComponent<CircleDriver>().Wheels = wheels;
    }
}
