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
/// points, so its end lies over a road that it leaves from.
/// </summary>
internal static class RoadLook
{
    /// <summary>How deep the kerb faces reach down from the top.</summary>
    public const float Depth = 0.1f;

    /// <param name="points">The road's points on the ground.</param>
    /// <param name="height">The top's height at each point.</param>
    /// <param name="width">The road's width.</param>
    /// <param name="step">The longest piece of the top.</param>
    public static List<MeshPart> Build(IReadOnlyList<Vector2> points, IReadOnlyList<float> height, float width, float step)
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
        for (var i = 0; i + 1 < at.Count; i++)
        {
            var strip = new MeshBuilder("road");
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(at[i], at[i + 1]) / step));
            var left = new Vector3[pieces + 1];
            var right = new Vector3[pieces + 1];
            var vs = new float[pieces + 1];
            for (var k = 0; k <= pieces; k++)
            {
                var t = k / (float)pieces;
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
                Quad(strip, left[k], right[k], right[k + 1], left[k + 1], up,
                    new Vector2(0f, vs[k]), new Vector2(1f, vs[k]), new Vector2(1f, vs[k + 1]), new Vector2(0f, vs[k + 1]));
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
