/*
 * Checks the geometry MeshBuilder produces: solids, road slabs, chunked terrain, and the merging
 * and splitting of meshes. The tests build a mesh and recompute face normals from its index order,
 * then compare them with the stored normals, bounds, counts and texture coordinates. ConvexShapes
 * feeds shape names to Build, which turns each into a mesh for the outward-facing test. Hills
 * supplies uneven ground for several of the terrain tests.
 */
using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Tests.Assets;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Crosses two edges taken in index order, so the direction shows the winding. The result is
    /// not normalised: its length is twice the triangle's area, and a length near zero means a
    /// degenerate triangle.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Positions[m.Indices[t * 3]];
        var b = m.Positions[m.Indices[t * 3 + 1]];
        var c = m.Positions[m.Indices[t * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    private static Vector3 FaceCentre(Mesh m, int t) =>
        (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3f;

    public static TheoryData<string> ConvexShapes => new()
    {
        "box", "wedge", "prism", "cylinder-x", "cylinder-z-flat", "frustum", "cone", "sphere", "sphere-flat", "mirrored-box", "slab",
    };

    /// <summary>
    /// Kept off the origin, with three different coordinates, so a shape that ignores its centre or
    /// swaps axes ends up somewhere else.
    /// </summary>
    private static readonly Vector3 Centre = new(1.5f, -2f, 4f);

    private static Mesh Build(string shape)
    {
        if (shape == "slab")
            return MeshBuilder.Slab(new Vector3(2, 0.1f, 25), Centre, 10f);
        var b = new MeshBuilder(shape);
        switch (shape)
        {
            case "box": b.AddBox(Centre, new Vector3(2, 1, 3)); break;
            case "wedge": b.AddWedge(Centre, new Vector3(2, 1, 3)); break;
            case "prism":
                // Clockwise in (z, y): the builder has to find the outside itself.
                b.AddPrism([new(3, -2.5f), new(5, -2.5f), new(5, -1.5f), new(4, -1f), new(3, -1.5f)], 0.5f, 2.5f);
                break;
            case "cylinder-x": b.AddCylinder(Centre, 0.6f, 0.5f, 10, Axis.X); break;
            case "cylinder-z-flat": b.AddCylinder(Centre, 0.6f, 2f, 8, Axis.Z, smooth: false); break;
            case "frustum": b.AddFrustum(Centre - new Vector3(0, 0.5f, 0), 1f, 0.4f, 1f, 7); break;
            case "cone": b.AddCone(Centre - new Vector3(0, 0.5f, 0), 1f, 1f, 6); break;
            case "sphere": b.AddSphere(Centre, 1f, 9, 5); break;
            case "sphere-flat": b.AddSphere(Centre, 1f, 6, 4, flat: true); break;
            case "mirrored-box":
                // A scale of -1 along X mirrors the box and reverses the winding of its triangles;
                // they face outwards again only if the builder turns them round.
                b.Place(Centre, EulerMath.FromEuler(10, 30, 0), new Vector3(-1, 1, 1));
                b.AddBox(Vector3.Zero, new Vector3(2, 1, 3));
                break;
        }
        return b.ToMesh();
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Every_face_of_a_convex_shape_points_outwards(string shape)
    {
        var m = Build(shape);
        Assert.True(m.TriangleCount > 0);
        // The mean of the corners lies inside a convex solid, behind every face's plane.
        var centre = m.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / m.VertexCount;
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var n = FaceNormal(m, t);
            // Checked before the direction, because a triangle with no area has no side to face
            // and its dot product would say nothing.
            Assert.True(n.Length() > 1e-6f, $"{shape}: triangle {t} is degenerate");
            Assert.True(Vector3.Dot(n, FaceCentre(m, t) - centre) > 0f, $"{shape}: triangle {t} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                // The stored normals light the face from the same side the winding shows.
                var vn = m.Normals[m.Indices[t * 3 + k]];
                // Asks for the same side, not for equality, since the smooth normals of a cylinder
                // or sphere lean away from the flat face they belong to.
                Assert.True(Vector3.Dot(vn, n) > 0f, $"{shape}: vertex normal of triangle {t} disagrees with its winding");
                Assert.Equal(1f, vn.Length(), 3);
            }
        }
    }

    [Fact]
    public void A_slabs_top_is_cut_into_short_pieces_textured_across_and_along_it()
    {
        // Centred at y -0.05 with a thickness of 0.1, so the top lies at y 0. The slab runs from
        // -6 to 6 in x and from -303 to 303 in z, which is where the offsets in the texture checks
        // below come from.
        var slab = MeshBuilder.Slab(new Vector3(12, 0.1f, 606), new Vector3(0, -0.05f, 0), 10f);
        var top = Enumerable.Range(0, slab.TriangleCount).Where(t => FaceNormal(slab, t).Y > 0f).ToList();
        // 606 / 10 = 60.6, rounded up to 61 pieces of two triangles each, 122 in total.
        Assert.Equal(2 * 61, top.Count);
        foreach (var t in top)
        {
            var zs = Enumerable.Range(0, 3).Select(k => slab.Positions[slab.Indices[t * 3 + k]].Z).ToArray();
            Assert.True(zs.Max() - zs.Min() <= 10f, $"top triangle {t} spans {zs.Max() - zs.Min()} m");
            for (var k = 0; k < 3; k++)
            {
                var i = slab.Indices[t * 3 + k];
                // u runs across the road (the kerbs at its sides), v along it.
                Assert.Equal((slab.Positions[i].X + 6f) / 12f, slab.Uvs[i].X, 4);
                Assert.Equal((slab.Positions[i].Z + 303f) / 606f, slab.Uvs[i].Y, 4);
                Assert.Equal(0f, slab.Positions[i].Y, 4);
            }
        }
    }

    [Fact]
    public void A_box_is_24_flat_vertices_spanning_its_size_about_its_centre()
    {
        var m = MeshBuilder.Box(new Vector3(2, 1, 3), Centre, Color.Red);
        // Six faces with four corners of their own: a corner of the box has three different flat
        // normals, so its vertices can't be shared. Two triangles per face give the 12 below.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        Assert.Equal(Centre - new Vector3(1, 0.5f, 1.5f), m.BoundsMin);
        Assert.Equal(Centre + new Vector3(1, 0.5f, 1.5f), m.BoundsMax);
        Assert.All(m.Colors!, c => Assert.Equal(Color.Red, c));
        Assert.All(m.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
    }

    [Fact]
    public void A_wheel_is_a_cylinder_along_x_with_few_vertices()
    {
        var m = MeshBuilder.Cylinder(0.55f, 0.5f, 10, Axis.X);
        Assert.Equal(-0.25f, m.BoundsMin.X, 4);
        Assert.Equal(0.25f, m.BoundsMax.X, 4);
        Assert.Equal(0.55f, m.BoundsMax.Y, 3);
        // Ten sides put a vertex every 36 degrees. With one at the top on Y, the nearest to the Z
        // axis is 18 degrees off it, at 0.55 * cos 18° = 0.523, so the full radius is not reached
        // here.
        Assert.InRange(m.BoundsMax.Z, 0.5f, 0.5501f);
        Assert.InRange(m.VertexCount, 20, 60);
        Assert.Null(m.Colors); // no colour asked for: the material colours it
    }

    private static HeightGrid Hills(int w, int d, float cell = 2f)
    {
        // With the default cell of 2 the grid is centred on the origin: 40 cells run from -40 to
        // 40. With a cell of 1 it runs from -w to 0 instead, so tests read the origin from the
        // grid.
        var g = new HeightGrid(w, d, cell, new Vector2(-w, -d));
        // Steep ridges and a cliff-like step, so a wrongly wound or wrongly derived normal shows.
        g.Fill((x, z) => 6f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + (x > 10 ? 4f : 0f));
        return g;
    }

    [Fact]
    public void Every_terrain_triangle_and_normal_points_up()
    {
        foreach (var chunk in MeshBuilder.Terrain(Hills(40, 30), chunkCells: 16))
        {
            for (var t = 0; t < chunk.TriangleCount; t++)
                Assert.True(FaceNormal(chunk, t).Y > 0f, $"{chunk.Name}: triangle {t} faces down");
            Assert.All(chunk.Normals, n => Assert.True(n.Y > 0f));
        }
    }

    [Fact]
    public void Terrain_normals_follow_the_slope()
    {
        var g = new HeightGrid(4, 4, 2f, Vector2.Zero);
        g.Fill((x, z) => 0.5f * x - 0.25f * z);
        // The normal of a height field is (-dh/dx, 1, -dh/dz) before normalising, here (-0.5, 1,
        // 0.25). The ground is a plane, so border vertices, with neighbours on one side only, must
        // give the same answer.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, 0.25f));
        Assert.All(MeshBuilder.Terrain(g)[0].Normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"{n}"));
    }

    /// <summary>
    /// The cases round up to whole chunks: 300 x 200 cells by 128 is 3 across and 2 along, and 255
    /// by 254 leaves a second chunk one cell wide. 254 is the largest size accepted, giving 255 x
    /// 255 = 65,025 vertices.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 128, 6)]
    [InlineData(254, 254, 254, 1)]
    [InlineData(255, 10, 254, 2)]
    [InlineData(5, 5, 64, 1)]
    public void Terrain_is_chunked_within_the_index_limit_and_covers_every_cell(int w, int d, int chunkCells, int chunks)
    {
        var g = Hills(w, d, 1f);
        var meshes = MeshBuilder.Terrain(g, chunkCells);
        Assert.Equal(chunks, meshes.Count);
        Assert.All(meshes, m => Assert.InRange(m.VertexCount, 4, MeshBuilder.MaxVertices));
        // Two triangles per cell: a cell left out or covered twice at a chunk border changes the
        // sum.
        Assert.Equal(w * d * 2, meshes.Sum(m => m.TriangleCount));
        Assert.Equal(g.Origin.X, meshes.Min(m => m.BoundsMin.X));
        Assert.Equal(g.Origin.X + g.SizeX, meshes.Max(m => m.BoundsMax.X));
        Assert.Equal(g.Origin.Y + g.SizeZ, meshes.Max(m => m.BoundsMax.Z));
    }

    [Fact]
    public void Terrain_chunks_meet_without_seams_and_uvs_tile_per_cell()
    {
        var g = Hills(20, 8);
        var meshes = MeshBuilder.Terrain(g, chunkCells: 10, tilesPerCell: 0.5f);
        var left = meshes[0];
        var right = meshes[1];
        // The last column of one chunk is the first column of the next: same point, normal and texture coordinate.
        for (var j = 0; j <= 8; j++)
        {
            // Ten cells need 11 vertices per row, so in row j column 10 is the left chunk's last
            // and column 0 the right chunk's first. Eight cells along give nine rows, 0 to 8.
            var a = j * 11 + 10;
            var b = j * 11;
            Assert.Equal(left.Positions[a], right.Positions[b]);
            // Holds only if normals at the border are taken from the whole grid; from one chunk's
            // own triangles the two sides would be lit differently.
            Assert.Equal(left.Normals[a], right.Normals[b]);
            Assert.Equal(left.Uvs[a], right.Uvs[b]);
        }
        Assert.Equal(new Vector2(0.5f, 0f), left.Uvs[1] - left.Uvs[0]);
        Assert.Equal(new Vector2(0f, 0.5f), left.Uvs[11] - left.Uvs[0]);
        // Vertices run along x first, then z: index 5 * 11 + 3 is column 3 of row 5, which stands
        // at x -20 + 6 and z -8 + 10.
        Assert.Equal(g.HeightAt(-20 + 2 * 3, -8 + 2 * 5), left.Positions[5 * 11 + 3].Y, 4);
    }

    /// <summary>
    /// The nearest refused sizes on either side of the accepted range, which ends at 254.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    public void Terrain_chunk_size_out_of_range_is_refused(int chunkCells) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Terrain(Hills(4, 4), chunkCells));

    [Fact]
    public void Merge_places_and_tints_parts()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // A colour of its own on the mesh, to show that a part's tint multiplies it: (0.5, 1, 1)
        // times red gives (0.5, 0, 0). The plain box has none and takes the tint as it is.
        var striped = MeshBuilder.Box(Vector3.One, color: new Color(0.5f, 1f, 1f));
        var merged = MeshBuilder.Merge(
        [
            MeshPart.At(box, new Vector3(10, 0, 0), Quaternion.Identity, Color.Blue),
            MeshPart.At(striped, new Vector3(0, 5, 0), EulerMath.FromEuler(0, 45, 0), Color.Red),
        ], "pair");
        var m = Assert.Single(merged);
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(9.5f, m.Positions.Take(24).Min(p => p.X), 4);
        Assert.All(m.Colors!.Take(24), c => Assert.Equal(Color.Blue, c));
        Assert.All(m.Colors!.Skip(24), c => Assert.Equal(new Color(0.5f, 0f, 0f), c));
        // A 45-degree turn puts the corners of the second box on the axes.
        Assert.Equal(MathF.Sqrt(0.5f), m.Positions.Skip(24).Max(p => p.X), 3);
        Assert.Equal(5.5f, m.BoundsMax.Y, 4);
    }

    [Fact]
    public void Merge_splits_when_the_vertices_do_not_fit_one_mesh()
    {
        // 150 segments each way need 151 x 151 vertices. Two spheres make 45,602, while three
        // would make 68,403 and no longer fit, so four spheres fill two meshes.
        var sphere = MeshBuilder.Sphere(1f, 150, 150); // 22,801 vertices
        var parts = Enumerable.Range(0, 4).Select(i => MeshPart.At(sphere, new Vector3(i * 3, 0, 0), Quaternion.Identity));
        var merged = MeshBuilder.Merge(parts, "many");
        Assert.Equal(2, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= MeshBuilder.MaxVertices));
        Assert.Equal(4 * sphere.TriangleCount, merged.Sum(m => m.TriangleCount));
        // The first mesh keeps the given name and the next gets a number, so the order of the
        // result matters here.
        Assert.Equal(["many", "many_1"], merged.Select(m => m.Name));
    }

    [Fact]
    public void An_oversized_mesh_says_how_to_split_it()
    {
        var b = new MeshBuilder("huge");
        // 2,800 boxes of 24 vertices make 67,200, more than one mesh may hold.
        for (var i = 0; i < 2800; i++)
            b.AddBox(new Vector3(i, 0, 0), Vector3.One);
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh());
        // Commas are stripped first, so the count is found whether or not the message groups its
        // digits.
        Assert.Contains("67200", e.Message.Replace(",", ""));
        Assert.Contains("ToMeshes", e.Message);
        // The same builder is used again, so the refused ToMesh must leave its contents in place.
        Assert.Equal(2, b.ToMeshes().Count);
    }
}
