using System.Numerics;

namespace DigHaul.Platform.Assets;

/// <summary>
/// Ambient occlusion baked into vertex colours, for a group of meshes placed together (the parts
/// of a vehicle at rest): each vertex looks out over its half of the sky in a few directions
/// and is darkened by what it meets close by (the other parts, voxelised coarsely, and the
/// ground the group stands on), so the insides of beds, the undersides of cabs and the gaps
/// between tracks read as shaded. Cheap enough to run as a model is made: a voxel lookup per
/// step, a few dozen per vertex.
/// </summary>
public static class MeshShading
{
    /// <summary>How much light a fully enclosed vertex keeps.</summary>
    public const float Floor = 0.42f;

    private const int MaxCells = 56;

    /// <summary>
    /// New meshes for <paramref name="parts"/> (each mesh with its transform into the group's
    /// space) whose colours are darkened where the group hides the sky. A mesh that appears
    /// more than once is baked at its first placement. <paramref name="groundHeight"/> is the
    /// group's ground (null: none, as for a part held in the air).
    /// </summary>
    public static Dictionary<Mesh, Mesh> BakeOcclusion(IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> parts, float? groundHeight = 0f, float reach = 0.9f)
    {
        var result = new Dictionary<Mesh, Mesh>(ReferenceEqualityComparer.Instance);
        if (parts.Count == 0)
            return result;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, placement) in parts)
        {
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, placement);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X)
            return result;
        var size = max - min;
        var cell = Math.Clamp(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / MaxCells, 0.06f, 0.5f);
        var grid = new Voxels(min - new Vector3(cell), max + new Vector3(cell), cell);
        foreach (var (mesh, placement) in parts)
            grid.Fill(mesh, placement);

        Span<Vector3> directions = stackalloc Vector3[9];
        foreach (var (mesh, placement) in parts)
        {
            if (result.ContainsKey(mesh))
                continue;
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var colors = new Color[mesh.VertexCount];
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], placement);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                Hemisphere(n, directions);
                var open = 0f;
                foreach (var d in directions)
                    open += Reach(grid, p + n * cell * 1.1f, d, cell, reach, groundHeight);
                var light = Floor + (1f - Floor) * open / directions.Length;
                var c = mesh.Colors is { } cs ? cs[i] : Color.White;
                colors[i] = new Color(c.R * light, c.G * light, c.B * light, c.A);
            }
            var baked = new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colors) { Surfaces = mesh.Surfaces };
            result[mesh] = baked;
        }
        return result;
    }

    /// <summary>How much of the way along <paramref name="d"/> is open, 0 (blocked at once) to 1, nearer blocks counting more.</summary>
    private static float Reach(Voxels grid, Vector3 from, Vector3 d, float cell, float reach, float? ground)
    {
        // The ground is a plane: met exactly, and felt from farther off than the parts (it is large).
        var open = 1f;
        if (ground is { } g && d.Y < -1e-3f)
        {
            var t = (from.Y - g) / -d.Y;
            if (t < reach * 2f)
                open = t / (reach * 2f) * 0.8f;
        }
        var step = cell * 1.25f;
        for (var s = step; s <= reach; s += step)
        {
            if (grid.Solid(from + d * s))
                return MathF.Min(open, s / reach * 0.7f);
            step *= 1.35f;
        }
        return open;
    }

    // The normal and eight directions 55 degrees off it, round it.
    private static void Hemisphere(Vector3 n, Span<Vector3> into)
    {
        var t = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var b = Vector3.Cross(n, t);
        into[0] = n;
        const float Up = 0.57f;
        const float Out = 0.82f;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            into[k + 1] = Vector3.Normalize(n * Up + (t * MathF.Cos(a) + b * MathF.Sin(a)) * Out);
        }
    }

    private sealed class Voxels
    {
        private readonly Vector3 origin;
        private readonly float cell;
        private readonly int nx, ny, nz;
        private readonly bool[] solid;

        public Voxels(Vector3 min, Vector3 max, float cell)
        {
            origin = min;
            this.cell = cell;
            nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
            ny = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
            nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cell));
            solid = new bool[nx * ny * nz];
        }

        public bool Solid(Vector3 p)
        {
            var x = (int)MathF.Floor((p.X - origin.X) / cell);
            var y = (int)MathF.Floor((p.Y - origin.Y) / cell);
            var z = (int)MathF.Floor((p.Z - origin.Z) / cell);
            return x >= 0 && y >= 0 && z >= 0 && x < nx && y < ny && z < nz && solid[(z * ny + y) * nx + x];
        }

        private void Mark(Vector3 p)
        {
            var x = (int)MathF.Floor((p.X - origin.X) / cell);
            var y = (int)MathF.Floor((p.Y - origin.Y) / cell);
            var z = (int)MathF.Floor((p.Z - origin.Z) / cell);
            if (x >= 0 && y >= 0 && z >= 0 && x < nx && y < ny && z < nz)
                solid[(z * ny + y) * nx + x] = true;
        }

        /// <summary>Marks every cell a triangle of the mesh passes through (sampled at under a cell's spacing).</summary>
        public void Fill(Mesh mesh, Matrix4x4 placement)
        {
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(mesh.Positions[idx[t]], placement);
                var b = Vector3.Transform(mesh.Positions[idx[t + 1]], placement);
                var c = Vector3.Transform(mesh.Positions[idx[t + 2]], placement);
                var longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
                var steps = Math.Clamp((int)MathF.Ceiling(longest / (cell * 0.7f)), 1, 400);
                for (var i = 0; i <= steps; i++)
                {
                    for (var j = 0; j <= steps - i; j++)
                    {
                        var u = i / (float)steps;
                        var v = j / (float)steps;
                        Mark(a + (b - a) * u + (c - a) * v);
                    }
                }
            }
        }
    }
}
