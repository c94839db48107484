using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenes;

/// <summary>
/// What a road looks like: one strip along its points, mitred at the bends so its stretches meet
/// edge to edge (no notch on the outside of a bend, no kerb running across the lanes on the
/// inside), with a kerb face down each side and across both ends. The picture runs u across the
/// road (0 on its left) and v on along it, once a width, without a break at the bends, so the
/// centre line's dashes keep their rhythm round them. Each stretch is a piece of its own, in
/// world coordinates, cut along its length into pieces at most <c>step</c> long (light, fog and
/// the shadow's reach are true across each). The road runs on a quarter of its width past its end
/// points, so its end lies over a road that it leaves from. Where another road leaves from its side
/// (a <see cref="RoadMouth"/>), the kerb and the edge line on that side stop across the other
/// road's mouth: the edge of the top there shows the asphalt beside them.
/// </summary>
internal static class RoadLook
{
    /// <summary>The share of the width at each side that holds the kerb and the edge line.</summary>
    public const float PaintedEdge = 0.1f;

    /// <summary>How deep the kerb faces reach down from the top.</summary>
    public const float Depth = 0.1f;

    /// <param name="points">The road's points on the ground.</param>
    /// <param name="height">The top's height at each point.</param>
    /// <param name="width">The road's width.</param>
    /// <param name="step">The longest piece of the top.</param>
    /// <param name="mouths">Where other roads leave from its sides (none: the paint runs the whole way).</param>
    public static List<MeshPart> Build(IReadOnlyList<Vector2> points, IReadOnlyList<float> height, float width, float step, IReadOnlyList<RoadMouth>? mouths = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        var (at, top) = Distinct(points, height);
        var parts = new List<MeshPart>();
        if (at.Count < 2)
            return parts;
        // The ends run on along their stretch, rising or falling as it does.
        var reach = width * 0.25f;
        var firstDir = Vector2.Normalize(at[1] - at[0]);
        var lastDir = Vector2.Normalize(at[^1] - at[^2]);
        var firstSlope = (top[1] - top[0]) / Vector2.Distance(at[0], at[1]);
        var lastSlope = (top[^1] - top[^2]) / Vector2.Distance(at[^2], at[^1]);
        at[0] -= firstDir * reach;
        top[0] -= firstSlope * reach;
        at[^1] += lastDir * reach;
        top[^1] += lastSlope * reach;

        var across = Mitre.Normals(at);
        var half = width * 0.5f;
        var v = new float[at.Count];
        for (var i = 1; i < at.Count; i++)
            v[i] = v[i - 1] + Vector2.Distance(at[i - 1], at[i]) / width;
        // The mouths in the picture's v, which starts a quarter width before the first point.
        var gaps = (mouths ?? []).Select(m => (m.Right, From: (m.From + reach) / width, To: (m.To + reach) / width)).Where(g => g.To > g.From).ToList();
        for (var i = 0; i + 1 < at.Count; i++)
        {
            var strip = new MeshBuilder("road");
            var cuts = Cuts(Vector2.Distance(at[i], at[i + 1]), step, v[i], v[i + 1], gaps);
            var pieces = cuts.Count - 1;
            var left = new Vector3[pieces + 1];
            var right = new Vector3[pieces + 1];
            var vs = new float[pieces + 1];
            for (var k = 0; k <= pieces; k++)
            {
                var t = cuts[k];
                var centre = Vector2.Lerp(at[i], at[i + 1], t);
                var side = Vector2.Lerp(across[i], across[i + 1], t) * half;
                var y = top[i] + (top[i + 1] - top[i]) * t;
                left[k] = new Vector3(centre.X - side.X, y, centre.Y - side.Y);
                right[k] = new Vector3(centre.X + side.X, y, centre.Y + side.Y);
                vs[k] = v[i] + (v[i + 1] - v[i]) * t;
            }
            var along = Vector3.Normalize(new Vector3(at[i + 1].X - at[i].X, top[i + 1] - top[i], at[i + 1].Y - at[i].Y));
            var toRight = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            var up = Vector3.Normalize(Vector3.Cross(along, toRight));
            var down = new Vector3(0f, -Depth, 0f);
            for (var k = 0; k < pieces; k++)
            {
                var middle = (vs[k] + vs[k + 1]) * 0.5f;
                var openLeft = gaps.Exists(g => !g.Right && g.From <= middle && middle <= g.To);
                var openRight = gaps.Exists(g => g.Right && g.From <= middle && middle <= g.To);
                var u0 = openLeft ? PaintedEdge : 0f;
                var u1 = openRight ? 1f - PaintedEdge : 1f;
                Column(strip, left[k], right[k], left[k + 1], right[k + 1], up, u0, u1, u0, u1, vs[k], vs[k + 1]);
                // Across a mouth the edge takes the asphalt just inside the paint, mirrored, so it meets the lanes without a seam.
                if (openLeft)
                    Column(strip, left[k], right[k], left[k + 1], right[k + 1], up, 0f, PaintedEdge, 2f * PaintedEdge, PaintedEdge, vs[k], vs[k + 1]);
                if (openRight)
                    Column(strip, left[k], right[k], left[k + 1], right[k + 1], up, 1f - PaintedEdge, 1f, 1f - PaintedEdge, 1f - 2f * PaintedEdge, vs[k], vs[k + 1]);
            }
            // The kerbs' faces, a few pixels high at most, in one piece each; they take the kerb at the picture's edges.
            Quad(strip, left[0], left[^1], left[^1] + down, left[0] + down, -toRight,
                new Vector2(0.01f, vs[0]), new Vector2(0.01f, vs[^1]), new Vector2(0.01f, vs[^1]), new Vector2(0.01f, vs[0]));
            Quad(strip, right[0], right[^1], right[^1] + down, right[0] + down, toRight,
                new Vector2(0.99f, vs[0]), new Vector2(0.99f, vs[^1]), new Vector2(0.99f, vs[^1]), new Vector2(0.99f, vs[0]));
            if (i == 0)
                Quad(strip, left[0], right[0], right[0] + down, left[0] + down, new Vector3(-firstDir.X, 0f, -firstDir.Y),
                    new Vector2(0f, vs[0]), new Vector2(1f, vs[0]), new Vector2(1f, vs[0]), new Vector2(0f, vs[0]));
            if (i + 2 == at.Count)
                Quad(strip, left[^1], right[^1], right[^1] + down, left[^1] + down, new Vector3(lastDir.X, 0f, lastDir.Y),
                    new Vector2(0f, vs[^1]), new Vector2(1f, vs[^1]), new Vector2(1f, vs[^1]), new Vector2(0f, vs[^1]));
            parts.Add(new MeshPart(strip.ToMesh()));
        }
        return parts;
    }

    /// <summary>
    /// Where a stretch from picture row <paramref name="v0"/> to <paramref name="v1"/> is cut, as
    /// shares of its length: evenly, no piece longer than <paramref name="step"/>, and at every
    /// mouth's start and end inside it.
    /// </summary>
    private static List<float> Cuts(float length, float step, float v0, float v1, List<(bool Right, float From, float To)> gaps)
    {
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / step));
        var cuts = new List<float>(pieces + 1);
        for (var k = 0; k <= pieces; k++)
            cuts.Add(k / (float)pieces);
        foreach (var (_, from, to) in gaps)
        {
            foreach (var at in (ReadOnlySpan<float>)[from, to])
            {
                if (at > v0 && at < v1)
                    cuts.Add((at - v0) / (v1 - v0));
            }
        }
        cuts.Sort();
        // Cuts a hair apart would leave slivers: keep the first of them.
        var kept = new List<float>(cuts.Count) { cuts[0] };
        foreach (var c in cuts)
        {
            if (c - kept[^1] > 1e-4f)
                kept.Add(c);
        }
        kept[^1] = 1f;
        return kept;
    }

    /// <summary>
    /// The part of a piece of the top from <paramref name="from"/> to <paramref name="to"/> of the
    /// way across, its picture's u running from <paramref name="uFrom"/> to <paramref name="uTo"/>.
    /// </summary>
    private static void Column(MeshBuilder b, Vector3 left0, Vector3 right0, Vector3 left1, Vector3 right1, Vector3 up, float from, float to, float uFrom, float uTo, float v0, float v1) =>
        Quad(b, Across(left0, right0, from), Across(left0, right0, to), Across(left1, right1, to), Across(left1, right1, from), up,
            new Vector2(uFrom, v0), new Vector2(uTo, v0), new Vector2(uTo, v1), new Vector2(uFrom, v1));

    // The sides themselves at 0 and 1, to the bit: the kerb faces hang from them.
    private static Vector3 Across(Vector3 left, Vector3 right, float t) => t <= 0f ? left : t >= 1f ? right : Vector3.Lerp(left, right, t);

    /// <summary>
    /// The mouths on the sides of road <paramref name="index"/> of <paramref name="roads"/> (each
    /// its points and width): wherever another road's end lies on its top, or within that road's
    /// run-on of it, and that road heads out across its edge. A road that runs on along it makes
    /// no mouth.
    /// </summary>
    public static List<RoadMouth> Mouths(int index, IReadOnlyList<(IReadOnlyList<Vector2> Points, float Width)> roads)
    {
        var (points, width) = roads[index];
        var mouths = new List<RoadMouth>();
        if (points.Count < 2)
            return mouths;
        var half = width * 0.5f;
        // How far along the road each point lies.
        var run = new float[points.Count];
        for (var i = 1; i < points.Count; i++)
            run[i] = run[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        for (var j = 0; j < roads.Count; j++)
        {
            var (other, otherWidth) = roads[j];
            if (j == index || other.Count < 2)
                continue;
            foreach (var (end, next) in (ReadOnlySpan<(Vector2, Vector2)>)[(other[0], other[1]), (other[^1], other[^2])])
            {
                var nearest = Autopilot.RoadPath.Nearest(points, end);
                var outward = next - end;
                if (nearest.Distance > half + otherWidth * 0.25f || outward.LengthSquared() < 1e-8f)
                    continue;
                outward = Vector2.Normalize(outward);
                var dir = Vector2.Normalize(points[nearest.Segment + 1] - points[nearest.Segment]);
                var right = new Vector2(dir.Y, -dir.X);
                var across = Vector2.Dot(outward, right);
                if (MathF.Abs(across) < 0.2f)
                    continue;
                // Where the other road's middle crosses the edge, and half its width either side, measured along the edge.
                var toEdge = ((across > 0 ? half : -half) - Vector2.Dot(end - nearest.At, right)) / across;
                var centre = run[nearest.Segment] + nearest.Along + toEdge * Vector2.Dot(outward, dir);
                var span = otherWidth * 0.5f / MathF.Abs(across);
                if (centre + span > 0f && centre - span < run[^1])
                    mouths.Add(new RoadMouth(across > 0, centre - span, centre + span));
            }
        }
        return mouths;
    }

    /// <summary>The points with any that repeat the one before left out (a stretch of no length has no direction).</summary>
    private static (List<Vector2> At, List<float> Top) Distinct(IReadOnlyList<Vector2> points, IReadOnlyList<float> height)
    {
        var at = new List<Vector2>();
        var top = new List<float>();
        for (var i = 0; i < points.Count; i++)
        {
            if (at.Count > 0 && Vector2.DistanceSquared(at[^1], points[i]) < 1e-6f)
                continue;
            at.Add(points[i]);
            top.Add(height[i]);
        }
        return (at, top);
    }

    /// <summary>A quad with a normal of its own, its two triangles wound to face the way of that normal.</summary>
    private static void Quad(MeshBuilder b, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 pd, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var a = b.AddVertex(pa, normal, ua);
        var bb = b.AddVertex(pb, normal, ub);
        var c = b.AddVertex(pc, normal, uc);
        var d = b.AddVertex(pd, normal, ud);
        Triangle(b, (a, pa), (bb, pb), (c, pc), normal);
        Triangle(b, (a, pa), (c, pc), (d, pd), normal);
    }

    private static void Triangle(MeshBuilder b, (int I, Vector3 P) x, (int I, Vector3 P) y, (int I, Vector3 P) z, Vector3 normal)
    {
        var face = Vector3.Cross(y.P - x.P, z.P - x.P);
        if (face.LengthSquared() < 1e-10f)
            return;
        if (Vector3.Dot(face, normal) < 0f)
            (y, z) = (z, y);
        b.AddTriangle(x.I, y.I, z.I);
    }
}

/// <summary>
/// Where another road leaves from a road's side: on its right (or left, facing along its points),
/// from <paramref name="From"/> to <paramref name="To"/> units along it from its first point.
/// </summary>
internal readonly record struct RoadMouth(bool Right, float From, float To);

/// <summary>Offsets along a polyline's sides.</summary>
internal static class Mitre
{
    /// <summary>
    /// At each point, the way to its right side (+x for a line running along +z), scaled so that
    /// an edge offset by it stays parallel to both stretches at a bend (at most twice as far out,
    /// at the sharpest bends). A point that repeats its neighbour is not mitred: each copy takes the
    /// direction of the stretch on its other side.
    /// </summary>
    public static Vector2[] Normals(IReadOnlyList<Vector2> points)
    {
        var normals = new Vector2[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var before = i > 0 ? Perpendicular(points[i] - points[i - 1]) : Vector2.Zero;
            var after = i + 1 < points.Count ? Perpendicular(points[i + 1] - points[i]) : Vector2.Zero;
            var sum = before + after;
            if (sum.LengthSquared() < 1e-8f)
                sum = before.LengthSquared() > 0 ? before : after;
            if (sum.LengthSquared() < 1e-8f)
                continue;
            var n = Vector2.Normalize(sum);
            var reference = before.LengthSquared() > 0 ? before : after;
            normals[i] = n / Math.Max(0.5f, Vector2.Dot(n, reference));
        }
        return normals;
    }

    private static Vector2 Perpendicular(Vector2 along)
    {
        var length = along.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(along.Y, -along.X) / length;
    }
}
