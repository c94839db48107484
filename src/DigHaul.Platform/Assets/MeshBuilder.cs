using System.Numerics;

namespace DigHaul.Platform.Assets;

/// <summary>The axis a cylinder runs along: a wheel is a cylinder along X.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>One mesh placed into a merge: its transform and an optional tint that multiplies its colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    public MeshPart(Mesh mesh)
        : this(mesh, Matrix4x4.Identity)
    {
    }

    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Color? tint = null) =>
        new(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);
}

/// <summary>
/// Builds indexed low-poly meshes: boxes, wedges, prisms, cylinders, frustums, spheres, terrain
/// chunks and merges of other meshes. Boxes, wedges, prisms and frustums are flat-shaded (every
/// face has its own vertices); cylinders and spheres may be smooth. Every triangle is wound so
/// that Vector3.Cross(B - A, C - A) points out of the solid. Shapes added while
/// <see cref="Transform"/> is set are placed by it (a mirroring transform keeps the winding right).
/// </summary>
/// <remarks>Not thread-safe; build on one thread, the finished <see cref="Mesh"/> is plain data.</remarks>
public sealed partial class MeshBuilder
{
    /// <summary>The most vertices one mesh can hold with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalTransform = Matrix4x4.Identity;
    private bool mirrored;
    private bool hasColors;

    public MeshBuilder(string name = "mesh")
    {
        Name = name;
    }

    public string Name { get; }

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Placement of every shape added from now on (identity by default).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            mirrored = value.GetDeterminant() < 0f;
            normalTransform = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        }
    }

    /// <summary>Sets <see cref="Transform"/> from a position, rotation and optional scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) *
                    Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                    Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Back to the identity placement.</summary>
    public MeshBuilder ResetPlacement()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Adds one vertex (placed by <see cref="Transform"/>) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalTransform);
        normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        hasColors |= color.HasValue;
        colors.Add(color ?? Color.White);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of vertices already added; (a, b, c) must be wound by the front-face rule.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (mirrored)
            (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat convex polygon with its own vertices, wound so its normal points along <paramref name="outward"/>.</summary>
    public void AddFlatPolygon(ReadOnlySpan<Vector3> ring, Vector3 outward, Color? color = null)
    {
        if (ring.Length < 3)
            throw new ArgumentException("A polygon needs at least three corners.", nameof(ring));
        var n = NewellNormal(ring);
        var reverse = Vector3.Dot(n, outward) < 0f;
        if (reverse)
            n = -n;
        if (n.LengthSquared() < 1e-12f)
            return; // degenerate: nothing to draw
        n = Vector3.Normalize(n);

        // Texture coordinates 0..1 over the face, in the face's own plane.
        var t1 = ring[1] - ring[0];
        t1 = t1.LengthSquared() > 1e-12f ? Vector3.Normalize(t1) : Perpendicular(n);
        var t2 = Vector3.Cross(n, t1);
        Span<Vector2> flat = stackalloc Vector2[ring.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < ring.Length; i++)
        {
            var d = ring[i] - ring[0];
            flat[i] = new Vector2(Vector3.Dot(d, t1), Vector3.Dot(d, t2));
            min = Vector2.Min(min, flat[i]);
            max = Vector2.Max(max, flat[i]);
        }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));

        var first = positions.Count;
        for (var i = 0; i < ring.Length; i++)
        {
            var k = reverse ? ring.Length - 1 - i : i;
            AddVertex(ring[k], n, (flat[k] - min) / span, color);
        }
        for (var i = 1; i < ring.Length - 1; i++)
            AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>A flat quad (corners in order around it) facing away from <paramref name="interior"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 interior, Color? color = null)
    {
        var centre = (a + b + c + d) * 0.25f;
        AddFlatPolygon([a, b, c, d], centre - interior, color);
    }

    /// <summary>A flat triangle facing away from <paramref name="interior"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 interior, Color? color = null)
    {
        var centre = (a + b + c) / 3f;
        AddFlatPolygon([a, b, c], centre - interior, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>: 24 vertices, 12 triangles.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            var n = Unit(axis);
            var u = Unit((axis + 1) % 3) * Component(h, (axis + 1) % 3);
            var v = Unit((axis + 2) % 3) * Component(h, (axis + 2) % 3);
            for (var side = -1; side <= 1; side += 2)
            {
                var c = center + n * side * Component(h, axis);
                AddFlatPolygon([c - u - v, c + u - v, c + u + v, c - u + v], n * side, color);
            }
        }
        return this;
    }

    /// <summary>
    /// A convex side profile extruded across X from <paramref name="xMin"/> to <paramref name="xMax"/>.
    /// Profile points are (z, y) pairs in order around the outline, either way round.
    /// </summary>
    public MeshBuilder AddPrism(ReadOnlySpan<Vector2> profile, float xMin, float xMax, Color? color = null)
    {
        if (profile.Length < 3)
            throw new ArgumentException("A prism profile needs at least three points.", nameof(profile));
        var centroid2 = Vector2.Zero;
        foreach (var p in profile)
            centroid2 += p;
        centroid2 /= profile.Length;
        var interior = new Vector3((xMin + xMax) * 0.5f, centroid2.Y, centroid2.X);

        Span<Vector3> near = stackalloc Vector3[profile.Length];
        Span<Vector3> far = stackalloc Vector3[profile.Length];
        for (var i = 0; i < profile.Length; i++)
        {
            near[i] = new Vector3(xMin, profile[i].Y, profile[i].X);
            far[i] = new Vector3(xMax, profile[i].Y, profile[i].X);
        }
        AddFlatPolygon(near, -Vector3.UnitX, color);
        AddFlatPolygon(far, Vector3.UnitX, color);
        for (var i = 0; i < profile.Length; i++)
        {
            var j = (i + 1) % profile.Length;
            if (Vector2.DistanceSquared(profile[i], profile[j]) < 1e-12f)
                continue;
            AddFlatQuad(near[i], near[j], far[j], far[i], interior, color);
        }
        return this;
    }

    /// <summary>
    /// A wedge filling the box of <paramref name="size"/> at <paramref name="center"/>: its floor is
    /// the whole base, its tall face is at +Z and its slope runs down to the bottom edge at -Z,
    /// so a vehicle driving forward (+Z) climbs it.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector2> profile =
        [
            new(center.Z - h.Z, center.Y - h.Y),
            new(center.Z + h.Z, center.Y - h.Y),
            new(center.Z + h.Z, center.Y + h.Y),
        ];
        return AddPrism(profile, center.X - h.X, center.X + h.X, color);
    }

    /// <summary>
    /// A cylinder of <paramref name="slices"/> sides centred on <paramref name="center"/>, running
    /// <paramref name="length"/> along <paramref name="axis"/>. Smooth sides share a ring of vertices
    /// (U runs round, V along the axis); flat sides give each facet its own.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float length, int slices, Axis axis = Axis.Y,
        Color? color = null, Color? capColor = null, bool smooth = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var (a, p, q) = Basis(axis);
        var half = a * (length * 0.5f);
        var bottom = center - half;
        var top = center + half;
        var step = MathF.Tau / slices;
        Vector3 Ring(int i, Vector3 c) => c + (p * MathF.Cos(i * step) + q * MathF.Sin(i * step)) * radius;

        if (smooth)
        {
            var first = positions.Count;
            for (var i = 0; i <= slices; i++)
            {
                var radial = p * MathF.Cos(i * step) + q * MathF.Sin(i * step);
                var u = i / (float)slices;
                AddVertex(Ring(i, bottom), radial, new Vector2(u, 1f), color);
                AddVertex(Ring(i, top), radial, new Vector2(u, 0f), color);
            }
            for (var i = 0; i < slices; i++)
            {
                var b0 = first + i * 2;
                var t0 = b0 + 1;
                var b1 = b0 + 2;
                var t1 = b0 + 3;
                AddTriangle(b0, b1, t1);
                AddTriangle(b0, t1, t0);
            }
        }
        else
        {
            for (var i = 0; i < slices; i++)
                AddFlatQuad(Ring(i, bottom), Ring(i + 1, bottom), Ring(i + 1, top), Ring(i, top), center, color);
        }

        Span<Vector3> cap = stackalloc Vector3[slices];
        for (var i = 0; i < slices; i++)
            cap[i] = Ring(i, top);
        AddFlatPolygon(cap, a, capColor ?? color);
        for (var i = 0; i < slices; i++)
            cap[i] = Ring(i, bottom);
        AddFlatPolygon(cap, -a, capColor ?? color);
        return this;
    }

    /// <summary>
    /// A flat-shaded frustum standing on <paramref name="baseCenter"/> and rising
    /// <paramref name="height"/> along +Y; a top radius of 0 makes a cone.
    /// </summary>
    public MeshBuilder AddFrustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int slices,
        Color? color = null, bool caps = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var step = MathF.Tau / slices;
        var top = baseCenter + Vector3.UnitY * height;
        var interior = baseCenter + Vector3.UnitY * (height * 0.35f);
        Vector3 Ring(int i, Vector3 c, float r) => c + new Vector3(MathF.Cos(i * step), 0f, MathF.Sin(i * step)) * r;

        for (var i = 0; i < slices; i++)
        {
            if (topRadius <= 0f)
                AddFlatTriangle(Ring(i, baseCenter, bottomRadius), Ring(i + 1, baseCenter, bottomRadius), top, interior, color);
            else
                AddFlatQuad(Ring(i, baseCenter, bottomRadius), Ring(i + 1, baseCenter, bottomRadius),
                    Ring(i + 1, top, topRadius), Ring(i, top, topRadius), interior, color);
        }
        if (!caps)
            return this;
        Span<Vector3> cap = stackalloc Vector3[slices];
        for (var i = 0; i < slices; i++)
            cap[i] = Ring(i, baseCenter, bottomRadius);
        AddFlatPolygon(cap, -Vector3.UnitY, color);
        if (topRadius > 0f)
        {
            for (var i = 0; i < slices; i++)
                cap[i] = Ring(i, top, topRadius);
            AddFlatPolygon(cap, Vector3.UnitY, color);
        }
        return this;
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>, apex <paramref name="height"/> above.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int slices, Color? color = null) =>
        AddFrustum(baseCenter, radius, 0f, height, slices, color);

    /// <summary>
    /// A latitude-longitude sphere of <paramref name="segments"/> around and <paramref name="rings"/>
    /// from pole to pole; smooth (shared vertices) or flat (own vertices per facet).
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 8, int rings = 6, Color? color = null, bool flat = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        Vector3 Dir(int ring, int seg)
        {
            var theta = MathF.PI * ring / rings;
            var phi = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }

        if (flat)
        {
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var a = center + Dir(r, s) * radius;
                    var b = center + Dir(r, s + 1) * radius;
                    var c = center + Dir(r + 1, s + 1) * radius;
                    var d = center + Dir(r + 1, s) * radius;
                    if (r == 0)
                        AddFlatTriangle(a, c, d, center, color);
                    else if (r == rings - 1)
                        AddFlatTriangle(a, b, c, center, color);
                    else
                        AddFlatQuad(a, b, c, d, center, color);
                }
            }
            return this;
        }

        var first = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var n = Dir(r, s);
                AddVertex(center + n * radius, n, new Vector2(s / (float)segments, r / (float)rings), color);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * row + s;
                var b = a + 1;
                var c = a + row + 1;
                var d = a + row;
                // Longitude grows from +X towards +Z, so (a, b, d) faces outwards; pole triangles are skipped.
                if (r != 0)
                    AddTriangle(a, b, d);
                if (r != rings - 1)
                    AddTriangle(b, c, d);
            }
        }
        return this;
    }

    /// <summary>Adds another mesh's triangles, placed by <paramref name="placement"/> (after <see cref="Transform"/>), colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var saved = transform;
        Transform = placement * saved;
        var first = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Color? c = mesh.Colors is { } mc ? mc[i] : null;
            if (tint is { } t)
                c = (c ?? Color.White) * t;
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], c);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
            AddTriangle(first + mesh.Indices[i], first + mesh.Indices[i + 1], first + mesh.Indices[i + 2]);
        Transform = saved;
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh) => AddMesh(mesh, Matrix4x4.Identity);

    /// <summary>The finished mesh; throws when more than <see cref="MaxVertices"/> vertices were added (use <see cref="ToMeshes"/>).</summary>
    public Mesh ToMesh(string? name = null)
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException(
                $"Mesh \"{name ?? Name}\" has {positions.Count} vertices; one mesh holds at most {MaxVertices}. Use ToMeshes to split it.");
        var idx = new ushort[indices.Count];
        for (var i = 0; i < idx.Length; i++)
            idx[i] = (ushort)indices[i];
        return new Mesh(name ?? Name, [.. positions], [.. normals], [.. uvs], idx, hasColors ? [.. colors] : null);
    }

    /// <summary>
    /// The finished geometry as one mesh, or as several (whole triangles each) when it holds more
    /// than <paramref name="maxVertices"/> vertices. Pieces after the first are named "name_1", "name_2"...
    /// </summary>
    public IReadOnlyList<Mesh> ToMeshes(int maxVertices = MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MaxVertices);
        if (positions.Count <= maxVertices)
            return [ToMesh()];

        var result = new List<Mesh>();
        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var chunk = new List<ushort>();

        void Flush()
        {
            var n = used.Count;
            var p = new Vector3[n];
            var nn = new Vector3[n];
            var uv = new Vector2[n];
            var cc = hasColors ? new Color[n] : null;
            for (var i = 0; i < n; i++)
            {
                var src = used[i];
                p[i] = positions[src];
                nn[i] = normals[src];
                uv[i] = uvs[src];
                if (cc is not null)
                    cc[i] = colors[src];
                remap[src] = -1;
            }
            var name = result.Count == 0 ? Name : $"{Name}_{result.Count}";
            result.Add(new Mesh(name, p, nn, uv, [.. chunk], cc));
            used.Clear();
            chunk.Clear();
        }

        for (var t = 0; t < indices.Count; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (remap[indices[t + k]] < 0)
                    fresh++;
            }
            if (used.Count + fresh > maxVertices)
                Flush();
            for (var k = 0; k < 3; k++)
            {
                var src = indices[t + k];
                if (remap[src] < 0)
                {
                    remap[src] = used.Count;
                    used.Add(src);
                }
                chunk.Add((ushort)remap[src]);
            }
        }
        if (chunk.Count > 0)
            Flush();
        return result;
    }

    private static Vector3 NewellNormal(ReadOnlySpan<Vector3> ring)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            n += Vector3.Cross(a, b);
        }
        // Cross(a, b) summed round the ring gives twice the area along the front-face normal.
        return n;
    }

    private static Vector3 Perpendicular(Vector3 n) =>
        Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));

    private static Vector3 Unit(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    // The axis and two radial directions p, q with q = Cross(a, p), so rings run p -> q counter-clockwise about a.
    private static (Vector3 A, Vector3 P, Vector3 Q) Basis(Axis axis)
    {
        var a = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        var p = axis == Axis.Y ? Vector3.UnitX : Vector3.UnitY;
        return (a, p, Vector3.Cross(a, p));
    }
}
