using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Levels;

/// <summary>
/// The ground of a level as a height grid: the base height, the hills and a seeded roughness,
/// flattened to the base height under the roads and around every place where the game happens
/// (work zones, dumpsters, vehicles, the destination), so that what is driven on is level.
/// </summary>
public static class LevelTerrain
{
    /// <summary>Ground kept flat beyond the edge of a road or a pad before the hills come back.</summary>
    public const float FlatMargin = 4f;

    /// <summary>Distance over which the ground blends from flat back into the hills.</summary>
    public const float BlendWidth = 24f;

    public static HeightGrid Build(LevelFile level)
    {
        var t = level.Terrain;
        var cellsX = Math.Max(1, (int)MathF.Ceiling(t.Size[0] / t.Cell));
        var cellsZ = Math.Max(1, (int)MathF.Ceiling(t.Size[1] / t.Cell));
        var grid = new HeightGrid(cellsX, cellsZ, t.Cell, new Vector2(-cellsX * t.Cell / 2f, -cellsZ * t.Cell / 2f));
        var pads = Pads(level);
        var roads = level.Roads;
        grid.Fill((x, z) =>
        {
            var wild = Wild(level, x, z);
            var distance = float.PositiveInfinity;
            var (lift, liftDistance) = (0f, float.PositiveInfinity);
            foreach (var road in roads)
            {
                for (var i = 0; i + 1 < road.Points.Count; i++)
                {
                    var d = DistanceToSegment(new Vector2(x, z), At(road.Points[i]), At(road.Points[i + 1]), out var t) - road.Width / 2f;
                    distance = MathF.Min(distance, d);
                    if (d < liftDistance)
                        (lift, liftDistance) = (road.Heights.Count > i + 1 ? road.Heights[i] + (road.Heights[i + 1] - road.Heights[i]) * t : 0f, d);
                }
            }
            // A climbing road carries the flat ground beside it (and any pad on it) up with it, fading out over 30 units.
            lift *= 1f - SmoothStep(0f, 30f, liftDistance);
            foreach (var (centre, radius) in pads)
                distance = MathF.Min(distance, Vector2.Distance(new Vector2(x, z), centre) - radius);
            var keep = SmoothStep(FlatMargin, FlatMargin + BlendWidth, distance);
            var flat = t.BaseHeight + MathF.Max(lift, Rise(level, x, z));
            return flat + (wild - flat) * keep;
        });
        return grid;
    }

    /// <summary>
    /// How far a sloping work zone lifts the flattened ground here: nothing before its near edge,
    /// a plane across the zone, level beyond its far edge, fading out over 10 units to its sides.
    /// </summary>
    public static float Rise(LevelFile level, float x, float z)
    {
        var rise = 0f;
        foreach (var zone in level.WorkZones)
        {
            if (zone.Slope <= 0f)
                continue;
            var d = new Vector2(x, z) - At(zone.At);
            var h = zone.Heading * EulerMath.Deg2Rad;
            var along = d.X * MathF.Sin(h) + d.Y * MathF.Cos(h);
            var across = MathF.Abs(d.X * MathF.Cos(h) - d.Y * MathF.Sin(h));
            var (width, depth) = (zone.Size[0], zone.Size[1]);
            var up = MathF.Tan(zone.Slope * EulerMath.Deg2Rad) * Math.Clamp(along + depth / 2f, 0f, depth);
            rise = MathF.Max(rise, up * (1f - SmoothStep(0f, 10f, across - width / 2f)));
        }
        return rise;
    }

    /// <summary>Height before flattening: base, hills and roughness.</summary>
    private static float Wild(LevelFile level, float x, float z)
    {
        var t = level.Terrain;
        var h = t.BaseHeight;
        foreach (var hill in t.Hills)
        {
            var d = Vector2.Distance(new Vector2(x, z), At(hill.At)) / hill.Radius;
            if (d < 1f)
            {
                var s = 1f - d * d;
                h += hill.Height * s * s;
            }
        }
        if (t.Roughness > 0)
            h += t.Roughness * (ProceduralNoise.Fractal(level.Level * 7919, x / t.Size[0] + 0.5f, z / t.Size[1] + 0.5f, 16) * 2f - 1f);
        return h;
    }

    /// <summary>Round flat places: where vehicles start, dig, pour and arrive.</summary>
    private static List<(Vector2 Centre, float Radius)> Pads(LevelFile level)
    {
        var pads = new List<(Vector2, float)>();
        foreach (var v in level.Vehicles)
            pads.Add((At(v.At), 8f));
        foreach (var zone in level.WorkZones)
            pads.Add((At(zone.At), new Vector2(zone.Size[0], zone.Size[1]).Length() / 2f));
        foreach (var r in level.Receivers)
        {
            if (r.At is { } at)
                pads.Add((At(at), 6f));
        }
        if (level.Destination is { } d)
            pads.Add((At(d.At), new Vector2(d.Size[0], d.Size[2]).Length() / 2f));
        foreach (var t in level.Trailers)
            pads.Add((At(t.At), 10f));
        // Buildings and container stacks stand on level ground.
        foreach (var k in level.Scenery)
            pads.Add((At(k.At), new Vector2(k.Size[0], k.Size[1]).Length() / 2f));
        return pads;
    }

    public static Vector2 At(float[] xz) => new(xz[0], xz[1]);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => DistanceToSegment(p, a, b, out _);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float s)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        s = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * s);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var s = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return s * s * (3f - 2f * s);
    }
}
