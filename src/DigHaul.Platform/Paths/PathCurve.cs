using System.Numerics;

namespace DigHaul.Platform.Paths;

/// <summary>
/// A smooth curve through nodes in the world: a centripetal Catmull-Rom spline (it passes through
/// every node and, unlike the uniform kind, makes no loops or cusps where short and long stretches
/// meet at a sharp corner), measured by arc length so that a parameter step is the same distance
/// everywhere. The parameter runs from 0 at the first node to 1 at the last (back at the first
/// node for a closed curve).
/// </summary>
/// <remarks>
/// The curve is sampled once, when it is made, into points about <c>sampleSpacing</c> apart;
/// placing something on it is a binary search and a blend of two samples, so it costs the same
/// whatever the curve's length. Given a surface height, every sample takes that height instead of
/// the curve's own, so what follows the curve keeps to the ground between the nodes.
/// </remarks>
public sealed class PathCurve
{
    private readonly Vector3[] points;
    private readonly Vector3[] tangents;
    private readonly float[] distances;

    /// <param name="nodes">The nodes in order; repeated neighbours count once (and a closed curve's last node may repeat its first).</param>
    /// <param name="closed">True: the curve runs from the last node back to the first.</param>
    /// <param name="surfaceHeight">The ground height at (x, z), or null to keep the nodes' heights blended along the curve.</param>
    /// <param name="sampleSpacing">About how far apart the samples lie, in world units.</param>
    /// <exception cref="ArgumentException">Fewer than two distinct nodes, or a node that is not a number.</exception>
    public PathCurve(IReadOnlyList<Vector3> nodes, bool closed, Func<float, float, float>? surfaceHeight = null, float sampleSpacing = 0.5f)
    {
        var list = new List<Vector3>(nodes.Count);
        foreach (var n in nodes)
        {
            if (!float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z))
                throw new ArgumentException("a path node is not a number.", nameof(nodes));
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], n) > 1e-8f)
                list.Add(n);
        }
        if (closed && list.Count > 2 && Vector3.DistanceSquared(list[0], list[^1]) <= 1e-8f)
            list.RemoveAt(list.Count - 1);
        if (list.Count < 2)
            throw new ArgumentException("a path needs at least two different nodes.", nameof(nodes));
        if (!(sampleSpacing > 0f))
            throw new ArgumentOutOfRangeException(nameof(sampleSpacing), "the sample spacing must be above 0.");
        Nodes = list;
        Closed = closed;

        var samples = new List<Vector3>();
        var segments = closed ? list.Count : list.Count - 1;
        for (var s = 0; s < segments; s++)
        {
            var p0 = Node(list, s - 1, closed);
            var p1 = Node(list, s, closed);
            var p2 = Node(list, s + 1, closed);
            var p3 = Node(list, s + 2, closed);
            var steps = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(p1, p2) / sampleSpacing), 4, 100_000);
            for (var k = 0; k < steps; k++)
                samples.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)steps));
        }
        samples.Add(closed ? list[0] : list[^1]);
        if (surfaceHeight is not null)
        {
            for (var i = 0; i < samples.Count; i++)
                samples[i] = samples[i] with { Y = surfaceHeight(samples[i].X, samples[i].Z) };
        }
        points = samples.ToArray();
        distances = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = distances[^1];
        tangents = new Vector3[points.Length];
        var last = points.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            // Central differences; a closed curve's ends look across its seam.
            var before = i > 0 ? points[i - 1] : closed ? points[last - 1] : points[0];
            var after = i < last ? points[i + 1] : closed ? points[1] : points[last];
            var d = after - before;
            tangents[i] = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    /// <summary>The nodes the curve passes through (repeats dropped).</summary>
    public IReadOnlyList<Vector3> Nodes { get; }

    public bool Closed { get; }

    /// <summary>The curve's length in world units: a parameter step of 1 / Length is one unit along it.</summary>
    public float Length { get; }

    /// <summary>The point at <paramref name="t"/> (0 to 1, clamped) and the unit direction the curve runs there.</summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent)
    {
        var d = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f) * Length;
        var i = Array.BinarySearch(distances, d);
        if (i < 0)
            i = ~i - 1;
        i = Math.Clamp(i, 0, points.Length - 2);
        var span = distances[i + 1] - distances[i];
        var f = span > 0f ? Math.Clamp((d - distances[i]) / span, 0f, 1f) : 0f;
        position = Vector3.Lerp(points[i], points[i + 1], f);
        var blended = Vector3.Lerp(tangents[i], tangents[i + 1], f);
        tangent = blended.LengthSquared() > 1e-12f ? Vector3.Normalize(blended) : tangents[i];
    }

    public Vector3 PositionAt(float t)
    {
        Evaluate(t, out var p, out _);
        return p;
    }

    /// <summary>The parameter of the sample nearest to <paramref name="point"/> (a search of every sample: for building, not per frame).</summary>
    public float NearestParameter(Vector3 point)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var d = Vector3.DistanceSquared(points[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return Length > 0f ? distances[best] / Length : 0f;
    }

    /// <summary>The samples' parameters and points, in order, for finding where the curve meets things.</summary>
    public IEnumerable<(float T, Vector3 Point)> Samples()
    {
        for (var i = 0; i < points.Length; i++)
            yield return (Length > 0f ? distances[i] / Length : 0f, points[i]);
    }

    private static Vector3 Node(List<Vector3> nodes, int i, bool closed)
    {
        var n = nodes.Count;
        if (closed)
            return nodes[((i % n) + n) % n];
        // Past the ends, mirror the neighbouring node so the end stretches leave straight.
        if (i < 0)
            return 2f * nodes[0] - nodes[1];
        if (i >= n)
            return 2f * nodes[n - 1] - nodes[n - 2];
        return nodes[i];
    }

    /// <summary>One stretch between <paramref name="p1"/> and <paramref name="p2"/>, with knots spaced by the square root of the chord lengths.</summary>
    internal static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        const float tiny = 1e-4f;
        var t0 = 0f;
        var t1 = t0 + MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), tiny);
        var t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), tiny);
        var t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), tiny);
        var t = t1 + (t2 - t1) * u;
        var a1 = Blend(p0, p1, t0, t1, t);
        var a2 = Blend(p1, p2, t1, t2, t);
        var a3 = Blend(p2, p3, t2, t3, t);
        var b1 = Blend(a1, a2, t0, t2, t);
        var b2 = Blend(a2, a3, t1, t3, t);
        return Blend(b1, b2, t1, t2, t);

        static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
            (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
    }
}
