using System.Diagnostics;
using System.Numerics;
using DigHaul.Content.Traffic;
using DigHaul.Game.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;

namespace DigHaul.Bench;

/// <summary>
/// What the traffic costs a frame: 200 AI cars (the game's own prefabs and components) on 10
/// looped paths over 600 units of hilly terrain (flat under the paths, as a level's ground is under its roads), with 6 player vehicles driving circles and a
/// turn zone's two gates on every path, against the same scene with no cars, both stepped whole
/// (physics, rays, behaviours, delayed calls) headless in the same run. It prints the difference
/// of the median frames and the ray casts the cars made per car and frame.
/// </summary>
internal static class TrafficSuite
{
    private const int Paths = 10;
    private const int CarsPerPath = 20;
    private const int Vehicles = 6;
    private const float Dt = 1f / 60f;
    private const float LoopSpacing = 24f;

    private static float LoopRadius(int path) => 50f + path * LoopSpacing;

    public static int Run(string[] args)
    {
        var grid = MakeGrid();
        using var with = new HeadlessHost();
        with.Load(_ => Build(grid, cars: true));
        using var without = new HeadlessHost();
        without.Load(_ => Build(grid, cars: false));

        // Warm up the JIT and let the trucks of both get going.
        with.RunFrames(300);
        without.RunFrames(300);

        // The two alternate in blocks, so a machine busy with other work slows both alike.
        const int blocks = 12;
        const int frames = 50;
        var timesWith = new double[blocks * frames];
        var timesWithout = new double[blocks * frames];
        var raysWith = PhysicsWorld.Of(with.Engine).RaycastCount;
        var raysWithout = PhysicsWorld.Of(without.Engine).RaycastCount;
        for (var b = 0; b < blocks; b++)
        {
            Time(with, timesWith, b * frames, frames);
            Time(without, timesWithout, b * frames, frames);
        }
        raysWith = PhysicsWorld.Of(with.Engine).RaycastCount - raysWith;
        raysWithout = PhysicsWorld.Of(without.Engine).RaycastCount - raysWithout;

        with.Engine.MakeCurrent();
        var cars = GameObject.FindObjectsOfType<AI_Movement>();
        var moving = cars.Count(c => c.GetComponent<PathAnimator>()!.Speed > 0f);
        var braking = cars.Count(c => c.New_Alert);
        Array.Sort(timesWith);
        Array.Sort(timesWithout);
        Console.Error.WriteLine(
            $"{cars.Count} cars ({moving} moving, {braking} alerted), {PhysicsWorld.Of(with.Engine).BodyCount} bodies; frame median with cars {Timing.Median(timesWith):0.0000} ms " +
            $"(p95 {Timing.Percentile(timesWith, 0.95):0.0000}), without {Timing.Median(timesWithout):0.0000} ms (p95 {Timing.Percentile(timesWithout, 0.95):0.0000})");
        Timing.Print("traffic-cost-ms", Timing.Median(timesWith) - Timing.Median(timesWithout));
        Timing.Print("traffic-rays-per-car-frame", (raysWith - raysWithout) / (double)(cars.Count * blocks * frames));
        return 0;
    }

    private static void Time(HeadlessHost host, double[] into, int from, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Engine.Tick(Dt);
            into[from + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private static HeightGrid MakeGrid()
    {
        var grid = new HeightGrid(120, 120, 5f, new Vector2(-300f, -300f));
        // Hills, flattened (as a level's ground is under its roads) along the ten loops.
        grid.Fill(static (x, z) =>
        {
            var r = MathF.Sqrt(x * x + z * z);
            var rise = Math.Clamp((r - 40f) / 60f, 0f, 1f);
            // Distance to the nearest loop, and the hills back in full from 7 to 11 units off it.
            var offRoad = LoopSpacing / 2f - MathF.Abs(((r - LoopRadius(0)) % LoopSpacing + LoopSpacing) % LoopSpacing - LoopSpacing / 2f);
            var hill = r < LoopRadius(0) - 10f ? 1f : Math.Clamp((offRoad - 7f) / 4f, 0f, 1f);
            return rise * hill * (4f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 2f);
        });
        return grid;
    }

    private static void Build(HeightGrid grid, bool cars)
    {
        new GameObject("Terrain").AddComponent<TerrainCollider>().HeightGrid = grid;
        for (var i = 0; i < Vehicles; i++)
        {
            var root = new GameObject("Truck " + i) { Tag = "Player_Vehicle", Layer = Physics.IgnoreRaycastLayer };
            root.Transform.Position = new Vector3(-20f + (i % 3) * 20f, 1.2f, i < 3 ? -15f : 15f);
            PhysicsSuite.MakeTestTruck(root, Physics.IgnoreRaycastLayer);
            TrafficPrefabs.ShowToTraffic(root);
        }
        if (!cars)
            return;
        for (var p = 0; p < Paths; p++)
        {
            var radius = LoopRadius(p);
            var nodes = Enumerable.Range(0, 16).Select(k => k * MathF.Tau / 16f).Select(a => new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius)).ToList();
            var path = new PathCurve(nodes, closed: true, grid.HeightAt);
            for (var k = 0; k < CarsPerPath; k++)
                TrafficPrefabs.SpawnCar($"AI_Car_{p + 1}_{k + 1}", TrafficLayout.StyleOf(p, k), p + k, path, k / (float)CarsPerPath, 10f);
            // One turn zone a path: its ON and OFF gates a quarter of the way round apart.
            for (var g = 0; g < 2; g++)
            {
                path.Evaluate(0.1f + g * 0.25f, out var at, out var tangent);
                var gate = new GameObject("Gate");
                gate.Transform.Position = at;
                gate.Transform.Rotation = EulerMath.LookRotation(tangent, Vector3.UnitY) ?? Quaternion.Identity;
                var box = gate.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = TrafficLayout.GateSize;
                box.Center = new Vector3(0f, TrafficLayout.GateSize.Y / 2f, 0f);
                gate.AddComponent<Change_AI_Indicators>().IS = g == 0 ? Change_AI_Indicators.Indicator_Status.ON : Change_AI_Indicators.Indicator_Status.OFF;
            }
        }
    }

    /// <summary>Full throttle with the wheels turned: a truck driving circles.</summary>
    private sealed class CircleDriver : Behaviour
    {
        public WheelCollider[] Wheels = [];

        protected internal override void FixedUpdate()
        {
            foreach (var w in Wheels)
                w.MotorTorque = 300f;
            Wheels[0].SteerAngle = Wheels[1].SteerAngle = 14f;
        }
    }
}
