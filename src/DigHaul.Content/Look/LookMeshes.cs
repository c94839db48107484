using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Look;

/// <summary>
/// The few low-poly shapes the look scene needs, indexed and with a normal per face. Front
/// faces follow the mesh rule: Cross(B - A, C - A) points out of the face. Texture coordinates
/// start at a picture's bottom-left.
/// </summary>
internal sealed class LookMeshes
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<ushort> indices = new();

    private Mesh Build(string name)
    {
        var mesh = new Mesh(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        return mesh;
    }

    /// <summary>A triangle facing <paramref name="outward"/> (its corners are put in the order that makes it so).</summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(normal, outward) < 0)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            normal = -normal;
        }
        var i = (ushort)positions.Count;
        positions.AddRange([a, b, c]);
        normals.AddRange([normal, normal, normal]);
        uvs.AddRange([ua, ub, uc]);
        colors.AddRange([color, color, color]);
        indices.AddRange([i, (ushort)(i + 1), (ushort)(i + 2)]);
    }

    /// <summary>A flat quad a-b-c-d (in order round its edge) facing <paramref name="outward"/>, four vertices.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector2 ua = new(0, 0), ub = new(1, 0), uc = new(1, 1), ud = new(0, 1);
        if (Vector3.Dot(normal, outward) < 0)
        {
            (b, d) = (d, b);
            (ub, ud) = (ud, ub);
            normal = -normal;
        }
        var i = (ushort)positions.Count;
        positions.AddRange([a, b, c, d]);
        normals.AddRange([normal, normal, normal, normal]);
        uvs.AddRange([ua, ub, uc, ud]);
        colors.AddRange([color, color, color, color]);
        indices.AddRange([i, (ushort)(i + 1), (ushort)(i + 2), i, (ushort)(i + 2), (ushort)(i + 3)]);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public Mesh Box(string name, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var c = Color.White;
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ, c);
        Quad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), Vector3.UnitZ, c);
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX, c);
        Quad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX, c);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, c);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), -Vector3.UnitY, c);
        return Build(name);
    }

    /// <summary>A cylinder round +Y, centred on the origin, with a flat face per slice; without caps where they never show (trunks, posts).</summary>
    public Mesh Cylinder(string name, float radius, float height, int slices, bool caps = true)
    {
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        for (var i = 0; i < slices; i++)
        {
            var a0 = i * MathF.Tau / slices;
            var a1 = (i + 1) * MathF.Tau / slices;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = Vector3.Normalize(p0 + p1);
            Quad(p0 + new Vector3(0, y0, 0), p1 + new Vector3(0, y0, 0), p1 + new Vector3(0, y1, 0), p0 + new Vector3(0, y1, 0), mid, Color.White);
            if (!caps)
                continue;
            Triangle(new Vector3(0, y1, 0), p0 + new Vector3(0, y1, 0), p1 + new Vector3(0, y1, 0), Vector3.UnitY, Color.White, new(0.5f, 0.5f), new(0.5f + p0.X / radius * 0.5f, 0.5f + p0.Z / radius * 0.5f), new(0.5f + p1.X / radius * 0.5f, 0.5f + p1.Z / radius * 0.5f));
            Triangle(new Vector3(0, y0, 0), p0 + new Vector3(0, y0, 0), p1 + new Vector3(0, y0, 0), -Vector3.UnitY, Color.White, new(0.5f, 0.5f), new(0.5f, 0), new(0.5f, 1));
        }
        return Build(name);
    }

    /// <summary>A cone standing on the origin, point up, open underneath (it stands on the ground).</summary>
    public Mesh Cone(string name, float radius, float height, int slices)
    {
        var top = new Vector3(0, height, 0);
        for (var i = 0; i < slices; i++)
        {
            var a0 = i * MathF.Tau / slices;
            var a1 = (i + 1) * MathF.Tau / slices;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var outward = Vector3.Normalize(p0 + p1) * height + Vector3.UnitY * radius;
            Triangle(p0, p1, top, outward, Color.White, new(0, 0), new(1, 0), new(0.5f, 1));
        }
        return Build(name);
    }

    /// <summary>
    /// The ground of one chunk of cells of <paramref name="grid"/>, two triangles a cell, each
    /// with its own normal and colour (<paramref name="colour"/> of the triangle's centre and
    /// upward facing), so the hills read as facets.
    /// </summary>
    public Mesh Terrain(string name, HeightGrid grid, int fromX, int fromZ, int cellsX, int cellsZ, Func<Vector3, float, Color> colour)
    {
        Vector3 P(int ix, int iz) => new(grid.Origin.X + ix * grid.CellSize, grid[ix, iz], grid.Origin.Y + iz * grid.CellSize);
        for (var z = fromZ; z < fromZ + cellsZ; z++)
        {
            for (var x = fromX; x < fromX + cellsX; x++)
            {
                var a = P(x, z);
                var b = P(x + 1, z);
                var c = P(x + 1, z + 1);
                var d = P(x, z + 1);
                // Alternate the diagonal so the facets do not all lean one way.
                var flip = ((x + z) & 1) == 0;
                Vector3[] t1 = flip ? [a, b, c] : [a, b, d];
                Vector3[] t2 = flip ? [a, c, d] : [b, c, d];
                foreach (var t in (Vector3[][])[t1, t2])
                {
                    var n = Vector3.Normalize(Vector3.Cross(t[1] - t[0], t[2] - t[0]));
                    if (n.Y < 0)
                        n = -n;
                    var centre = (t[0] + t[1] + t[2]) / 3f;
                    var uv0 = new Vector2(t[0].X, t[0].Z) / 8f;
                    var uv1 = new Vector2(t[1].X, t[1].Z) / 8f;
                    var uv2 = new Vector2(t[2].X, t[2].Z) / 8f;
                    Triangle(t[0], t[1], t[2], n, colour(centre, n.Y), uv0, uv1, uv2);
                }
            }
        }
        return Build(name);
    }

    /// <summary>A flat strip along +Z, <paramref name="width"/> wide, cut into pieces so fog and light vary along it; texture u across, v along.</summary>
    public Mesh Strip(string name, float width, float fromZ, float toZ, float pieceLength, float textureLength, Func<float, float> heightAt)
    {
        var pieces = Math.Max(1, (int)MathF.Ceiling((toZ - fromZ) / pieceLength));
        for (var i = 0; i < pieces; i++)
        {
            var z0 = fromZ + (toZ - fromZ) * i / pieces;
            var z1 = fromZ + (toZ - fromZ) * (i + 1) / pieces;
            var a = new Vector3(-width / 2, heightAt(z0), z0);
            var b = new Vector3(width / 2, heightAt(z0), z0);
            var c = new Vector3(width / 2, heightAt(z1), z1);
            var d = new Vector3(-width / 2, heightAt(z1), z1);
            var start = positions.Count;
            Quad(a, b, c, d, Vector3.UnitY, Color.White);
            // Quad gives each piece 0..1; the road's picture runs on along its length.
            for (var k = start; k < positions.Count; k++)
            {
                var p = positions[k];
                uvs[k] = new Vector2(p.X / width + 0.5f, p.Z / textureLength);
            }
        }
        return Build(name);
    }
}
