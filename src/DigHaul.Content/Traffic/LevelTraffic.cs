using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Models;
using DigHaul.Game.Missions;
using DigHaul.Game.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Traffic;

/// <summary>
/// How a level file's <c>traffic</c> entry becomes cars: which styles its cars take, how much
/// path they need, and where its turn zones start and end along the path. The reader checks a
/// file with these and the builder lays the cars out with them, so both agree.
/// </summary>
public static class TrafficLayout
{
    /// <summary>The turn-zone gates: narrow, so a car in the next lane does not pass through another lane's gate.</summary>
    public static readonly Vector3 GateSize = new(2.6f, 3f, 1.5f);

    public static CarStyle StyleOf(int path, int car) => TrafficDesign.Styles[(path * 2 + car) % TrafficDesign.Styles.Count];

    /// <summary>Path a number of cars needs: each its own length and a gap of one car length, counted for the longest of them.</summary>
    public static float RoomNeeded(int path, int cars)
    {
        var longest = 0f;
        for (var k = 0; k < cars; k++)
            longest = MathF.Max(longest, CarModel.Length(StyleOf(path, k)));
        return cars * 2f * longest;
    }

    /// <summary>
    /// How far before and after a corner of the file's points a path starts to round it: short,
    /// as rounding cuts towards the inside of the bend, and a car on the outside lane rounding
    /// from further off crossed the centre line into the player's way.
    /// </summary>
    public const float CornerRound = 4f;

    /// <summary>The path on flat ground at height 0 (lengths barely differ from the built path's on a level's flat roads).</summary>
    public static PathCurve FlatCurve(TrafficSpec spec) => new(Nodes(spec), spec.Loop);

    /// <summary>
    /// The spline's nodes for a file's points, at height 0. The points are a road's corners: a
    /// spline through the corners alone would bow every straight, so each corner gives way to
    /// two pairs of nodes on its two stretches, <see cref="CornerRound"/> and twice that from it
    /// (less on short stretches): the curve runs straight between them and rounds the corner.
    /// </summary>
    public static List<Vector3> Nodes(TrafficSpec spec)
    {
        var points = spec.Points.Select(p => new Vector3(p[0], 0f, p[1])).ToList();
        var n = points.Count;
        var nodes = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var end = !spec.Loop && (i == 0 || i == n - 1);
            var before = points[(i - 1 + n) % n];
            var after = points[(i + 1) % n];
            var inLength = Vector3.Distance(before, p);
            var outLength = Vector3.Distance(p, after);
            if (end || n < 3 || inLength < 1e-3f || outLength < 1e-3f)
            {
                nodes.Add(p);
                continue;
            }
            var dirIn = (p - before) / inLength;
            var dirOut = (after - p) / outLength;
            if (Vector3.Dot(dirIn, dirOut) > 0.9998f)
            {
                nodes.Add(p);
                continue;
            }
            var r = MathF.Min(CornerRound, 0.25f * MathF.Min(inLength, outLength));
            nodes.Add(p - 2f * r * dirIn);
            nodes.Add(p - r * dirIn);
            nodes.Add(p + r * dirOut);
            nodes.Add(p + 2f * r * dirOut);
        }
        return nodes;
    }

    /// <summary>Where the path first enters the zone and where it next leaves it, as path parameters; null when it never enters.</summary>
    public static (float Enter, float Leave)? Crossing(PathCurve curve, CheckpointSpec zone)
    {
        var samples = curve.Samples().ToList();
        var centre = LevelTerrain.At(zone.At);
        var h = zone.Heading * EulerMath.Deg2Rad;
        var forward = new Vector2(MathF.Sin(h), MathF.Cos(h));
        var right = new Vector2(MathF.Cos(h), -MathF.Sin(h));
        bool Inside(Vector3 p)
        {
            var d = new Vector2(p.X, p.Z) - centre;
            return MathF.Abs(Vector2.Dot(d, right)) <= zone.Size[0] / 2f && MathF.Abs(Vector2.Dot(d, forward)) <= zone.Size[2] / 2f;
        }
        // A closed path may start inside the zone: begin the walk at a sample outside it.
        var first = samples.FindIndex(s => !Inside(s.Point));
        if (first < 0)
            return null;
        var count = curve.Closed ? samples.Count : samples.Count - first;
        float? enter = null;
        for (var n = 0; n < count; n++)
        {
            var (t, point) = samples[(first + n) % samples.Count];
            var inside = Inside(point);
            if (enter is null && inside)
                enter = t;
            else if (enter is { } e && !inside)
                return (e, t);
        }
        return enter is { } start ? (start, 1f) : null;
    }

    /// <summary>The checks of one entry that need the path's shape; problems go to <paramref name="add"/> as (field, problem).</summary>
    public static void Check(int index, TrafficSpec spec, float[] terrainSize, Action<string, string> add)
    {
        if (spec.Points.Count < 2 || spec.Points.Any(p => p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])))
            return;
        PathCurve curve;
        try
        {
            curve = FlatCurve(spec);
        }
        catch (ArgumentException)
        {
            add($"traffic[{index}].points", "the points must not all be the same place");
            return;
        }
        if (spec.Cars is > 0 and <= Levels.LevelReader.MaxTrafficCars && RoomNeeded(index, spec.Cars) > curve.Length)
        {
            add($"traffic[{index}].cars",
                $"{spec.Cars} cars need {RoomNeeded(index, spec.Cars):0} units of path (each its own length and a gap of one car length), but the path is {curve.Length:0} units long");
        }
        var halfX = terrainSize.Length == 2 ? terrainSize[0] / 2f : float.PositiveInfinity;
        var halfZ = terrainSize.Length == 2 ? terrainSize[1] / 2f : float.PositiveInfinity;
        if (curve.Samples().Any(s => MathF.Abs(s.Point.X) > halfX || MathF.Abs(s.Point.Z) > halfZ))
            add($"traffic[{index}].points", "the path's curve between the points runs off the terrain");
        for (var j = 0; j < spec.TurnZones.Count; j++)
        {
            var zone = spec.TurnZones[j];
            if (zone.At is { Length: 2 } && zone.Size is { Length: 3 } && Crossing(curve, zone) is null)
                add($"traffic[{index}].turn_zones[{j}]", "the path does not pass through this zone");
        }
    }
}

/// <summary>Builds a level's traffic: a path per entry, its cars spread along it, and an ON and an OFF gate per turn zone.</summary>
public static class LevelTraffic
{
    /// <summary>The road slabs' top above the ground at their middle (as the level builder lays them).</summary>
    public const float RoadLift = 0.06f;

    public static List<TrafficCar> Build(LevelFile level, HeightGrid ground, IEnumerable<GameObject> playerVehicles)
    {
        var cars = new List<TrafficCar>();
        if (level.Traffic.Count == 0)
            return cars;
        // Every part of a rig can be in a car's way: the vehicles, the trailers behind them and the loads on their decks.
        foreach (var vehicle in playerVehicles)
            TrafficPrefabs.ShowToTraffic(vehicle);
        foreach (var trailer in GameObject.FindObjectsOfType<Trailer_Brake>(includeInactive: true))
            TrafficPrefabs.ShowToTraffic(trailer.GameObject);
        foreach (var load in GameObject.FindObjectsOfType<Machinary_Drop>(includeInactive: true))
            TrafficPrefabs.ShowToTraffic(load.GameObject);
        var surface = SurfaceHeight(level, ground);
        for (var i = 0; i < level.Traffic.Count; i++)
        {
            var spec = level.Traffic[i];
            var path = new PathCurve(TrafficLayout.Nodes(spec), spec.Loop, surface);
            // An open path's cars start over at its first point when they reach its end.
            for (var k = 0; k < spec.Cars; k++)
                cars.Add(TrafficPrefabs.SpawnCar($"AI_Car_{i + 1}_{k + 1}", TrafficLayout.StyleOf(i, k), i * 3 + k * 5, path, k / (float)spec.Cars, spec.Speed));
            for (var j = 0; j < spec.TurnZones.Count; j++)
            {
                if (TrafficLayout.Crossing(path, spec.TurnZones[j]) is not var (enter, leave))
                    continue;
                Gate($"Turn_Zone_{i + 1}_{j + 1}_ON", path, enter, Change_AI_Indicators.Indicator_Status.ON);
                Gate($"Turn_Zone_{i + 1}_{j + 1}_OFF", path, leave, Change_AI_Indicators.Indicator_Status.OFF);
            }
        }
        return cars;
    }

    private static void Gate(string name, PathCurve path, float at, Change_AI_Indicators.Indicator_Status status)
    {
        path.Evaluate(at, out var position, out var tangent);
        var gate = new GameObject(name);
        gate.Transform.Position = position;
        gate.Transform.Rotation = EulerMath.LookRotation(tangent with { Y = 0f }, Vector3.UnitY) ?? Quaternion.Identity;
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = TrafficLayout.GateSize;
        box.Center = new Vector3(0f, TrafficLayout.GateSize.Y / 2f, 0f);
        gate.AddComponent<Change_AI_Indicators>().IS = status;
    }

    /// <summary>The top of what a car drives on: the road slab where there is one, else the ground.</summary>
    public static Func<float, float, float> SurfaceHeight(LevelFile level, HeightGrid ground)
    {
        var slabs = new List<(Vector2 Mid, Vector2 Along, float HalfLength, float HalfWidth, float Top)>();
        foreach (var road in level.Roads)
        {
            for (var i = 0; i + 1 < road.Points.Count; i++)
            {
                var from = LevelTerrain.At(road.Points[i]);
                var to = LevelTerrain.At(road.Points[i + 1]);
                var mid = (from + to) / 2f;
                var length = Vector2.Distance(from, to);
                if (length < 1e-4f)
                    continue;
                slabs.Add((mid, (to - from) / length, (length + road.Width * 0.5f) / 2f, road.Width / 2f, ground.HeightAt(mid.X, mid.Y) + RoadLift));
            }
        }
        return (x, z) =>
        {
            var h = ground.HeightAt(x, z);
            var p = new Vector2(x, z);
            foreach (var s in slabs)
            {
                var d = p - s.Mid;
                var along = Vector2.Dot(d, s.Along);
                var across = d.X * s.Along.Y - d.Y * s.Along.X;
                if (MathF.Abs(along) <= s.HalfLength && MathF.Abs(across) <= s.HalfWidth)
                    h = MathF.Max(h, s.Top);
            }
            return h;
        };
    }
}
