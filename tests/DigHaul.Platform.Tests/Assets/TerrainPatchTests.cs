/*
 * Checks the terrain patches with several levels of detail, and how TerrainDetail picks, fades and
 * joins them as the camera moves. The helpers work on the finished triangles: Locate finds the one
 * over a point, SurfaceAt and ColourAt blend its corners, and Morphed applies a fade the way it is
 * drawn. The first tests compare levels with the height grid and with each other. The view tests
 * then run a headless host, where the camera is moved first and a frame must run before the levels
 * are read.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Assets;

public sealed class TerrainPatchTests
{
    /// <summary>Hills with a ripple fine enough that every coarser level strays from the grid.</summary>
    private static HeightGrid Rough(int w, int d)
    {
        // Centres the grid on the origin: with cells of 5 units, 40 cells run from -100 to 100.
        var g = new HeightGrid(w, d, 5f, new Vector2(-w * 2.5f, -d * 2.5f));
        // The ripple repeats about every 4.8 units along x (2π / 1.3), shorter than a cell, so
        // neighbouring samples differ and leaving any out costs accuracy.
        g.Fill((x, z) => 12f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 0.8f * MathF.Sin(x * 1.3f + z * 0.7f));
        return g;
    }

    /// <summary>
    /// Not normalised; the sign of Y separates ground (above zero) from skirts, which stand upright
    /// and give about zero.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Positions[m.Indices[t * 3]];
        return Vector3.Cross(m.Positions[m.Indices[t * 3 + 1]] - a, m.Positions[m.Indices[t * 3 + 2]] - a);
    }

    /// <summary>The upward triangle of a mesh over (x, z) and the weights of its corners there, or null where it has none.</summary>
    private static (int A, int B, int C, float U, float V)? Locate(Mesh m, float x, float z)
    {
        for (var t = 0; t < m.TriangleCount; t++)
        {
            // Skipping upright triangles also protects the division below: det measures the
            // triangle's area seen from above, which is zero for a skirt.
            if (FaceNormal(m, t).Y <= 0f)
                continue;
            var (ia, ib, ic) = (m.Indices[t * 3], m.Indices[t * 3 + 1], m.Indices[t * 3 + 2]);
            var (a, b, c) = (m.Positions[ia], m.Positions[ib], m.Positions[ic]);
            // Barycentric weights in the xz plane: u belongs to a, v to b, and the remaining 1 - u
            // - v to c. At corner a they come out as u = 1 and v = 0.
            var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
            var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
            // The small slack keeps a point on a shared edge from being missed by both triangles.
            // The first match wins, which is enough because both agree along the edge.
            if (u >= -1e-4f && v >= -1e-4f && u + v <= 1f + 1e-4f)
                return (ia, ib, ic, u, v);
        }
        return null;
    }

    /// <summary>The height of a mesh's upward surface over (x, z), or null where it has none.</summary>
    private static float? SurfaceAt(Mesh m, float x, float z) =>
        Locate(m, x, z) is (var a, var b, var c, var u, var v) ? u * m.Positions[a].Y + v * m.Positions[b].Y + (1f - u - v) * m.Positions[c].Y : null;

    /// <summary>The mesh as drawn <paramref name="morph"/> of the way to its morph targets: positions and colours.</summary>
    private static Mesh Morphed(Mesh m, float morph)
    {
        // A target holds a height offset in X and the colour to reach in Y, Z and W. The height is
        // therefore added in proportion, while the colour is blended from its present value. The
        // mesh must have both targets and colours.
        var targets = m.Morph!;
        var positions = m.Positions.Select((p, i) => p + new Vector3(0f, targets[i].X * morph, 0f)).ToArray();
        var colours = m.Colors!.Select((c, i) => new Color(
            c.R + (targets[i].Y - c.R) * morph, c.G + (targets[i].Z - c.G) * morph, c.B + (targets[i].W - c.B) * morph)).ToArray();
        return new Mesh(m.Name, positions, m.Normals, m.Uvs, m.Indices, colours);
    }

    /// <summary>The colour of a mesh's upward surface over (x, z), blended across its triangle as the window blends it.</summary>
    private static Vector3? ColourAt(Mesh m, float x, float z)
    {
        if (Locate(m, x, z) is not (var a, var b, var c, var u, var v))
            return null;
        Vector3 Rgb(int i) => new(m.Colors![i].R, m.Colors[i].G, m.Colors[i].B);
        return u * Rgb(a) + v * Rgb(b) + (1f - u - v) * Rgb(c);
    }

    /// <summary>
    /// Takes upright triangles and measures from the first corner down to the lowest one. A
    /// triangle whose first corner is already the lowest adds 0, so the maximum finds the deepest
    /// drop; a mesh without skirts gives 0.
    /// </summary>
    private static float SkirtDepth(Mesh m) =>
        Enumerable.Range(0, m.TriangleCount).Where(t => MathF.Abs(FaceNormal(m, t).Y) < 1e-3f)
            .Select(t => m.Positions[m.Indices[t * 3]].Y - Enumerable.Range(0, 3).Min(k => m.Positions[m.Indices[t * 3 + k]].Y))
            .DefaultIfEmpty(0f).Max();

    [Fact]
    public void Every_level_covers_its_patch_within_its_stated_error_with_the_full_grids_normals()
    {
        var g = Rough(40, 24);
        var patches = MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 4);
        // 40 x 24 cells in 16-cell patches: three across (the last 8 wide), two along (the last 8 deep).
        Assert.Equal(6, patches.Count);
        foreach (var patch in patches)
        {
            // The finest level uses the grid's own samples, so it has no error to state.
            Assert.Equal(0f, patch.Errors[0]);
            Assert.True(patch.Errors[3] > patch.Errors[1] && patch.Errors[1] > 0f, "coarser levels stray further");
            var fine = patch.Levels[0];
            for (var l = 0; l < 4; l++)
            {
                var mesh = patch.Levels[l];
                // Each level doubles the step, which leaves a quarter of the triangles: a full
                // patch has 16 * 16 * 2 = 512 on the ground, and 512 >> 6 = 8 at level 3. The 200
                // allows for skirts and for patches that don't divide evenly.
                Assert.True(mesh.TriangleCount <= (fine.TriangleCount >> (2 * l)) + 200, $"{mesh.Name} keeps too many triangles");
                // The height test drops the feet of skirts that hang below the patch's bounds.
                // SurfaceAt scans the triangles one by one for each point, so no more than 120
                // points are tried.
                foreach (var p in fine.Positions.Where(p => p.Y >= patch.BoundsMin.Y && SurfaceAt(fine, p.X, p.Z) is not null).Take(120))
                {
                    var h = SurfaceAt(mesh, p.X, p.Z);
                    Assert.NotNull(h);
                    Assert.True(MathF.Abs(h.Value - g.HeightAt(p.X, p.Z)) <= patch.Errors[l] + 1e-3f, $"{mesh.Name} at {p}: {h} against {g.HeightAt(p.X, p.Z)}");
                }
                // A vertex shared by two levels is lit alike in both, so a change of level does not flash.
                for (var k = 0; k < mesh.VertexCount; k++)
                {
                    // Needs an exact match of position. A vertex with no twin in the finest level,
                    // such as the foot of a deeper skirt, gives -1 and is passed over.
                    var i = Array.IndexOf(fine.Positions, mesh.Positions[k]);
                    if (i >= 0)
                        Assert.Equal(fine.Normals[i], mesh.Normals[k]);
                }
            }
        }
    }

    [Fact]
    public void Skirts_hang_outwards_on_inner_edges_only_and_cover_the_gap_between_any_two_levels()
    {
        // 32 x 16 cells make two patches side by side with a single seam between them. The seam is
        // at x = -80 + 16 * 5 = 0.
        var g = Rough(32, 16);
        var patches = MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 4);
        var (left, right) = (patches[0], patches[1]);
        var seamX = g.Origin.X + 16 * g.CellSize;
        foreach (var mesh in left.Levels)
        {
            var centre = (left.BoundsMin + left.BoundsMax) / 2f;
            var walls = Enumerable.Range(0, mesh.TriangleCount).Where(t => MathF.Abs(FaceNormal(mesh, t).Y) < 1e-3f).ToList();
            Assert.NotEmpty(walls);
            foreach (var t in walls)
            {
                var a = mesh.Positions[mesh.Indices[t * 3]];
                // Only on the edge towards the neighbour, never along the grid's border, and facing it.
                Assert.Equal(seamX, a.X, 3);
                // The vector from the patch's centre to the wall points outwards, so a positive
                // product means that the skirt is seen from the neighbour's side.
                Assert.True(Vector3.Dot(FaceNormal(mesh, t), a - centre) > 0f, $"{mesh.Name}: a skirt faces into its patch");
            }
        }
        // Wherever the two sides of the seam stand at different heights, the higher side's skirt reaches the lower one.
        foreach (var a in left.Levels)
        {
            // All 16 pairs of levels are tried, not just neighbouring ones, so the skirts may not
            // rely on the two sides being close in detail.
            foreach (var b in right.Levels)
            {
                // Steps of a quarter cell also probe between the samples, where a coarse edge cuts
                // straight across the finer one and the gap opens.
                for (var z = g.Origin.Y; z <= g.Origin.Y + g.SizeZ; z += 1.25f)
                {
                    // A hair to either side of the seam, so each probe falls on its own patch's
                    // ground.
                    var ha = SurfaceAt(a, seamX - 1e-3f, z)!.Value;
                    var hb = SurfaceAt(b, seamX + 1e-3f, z)!.Value;
                    var higher = ha > hb ? a : b;
                    Assert.True(SkirtDepth(higher) >= MathF.Abs(ha - hb), $"{a.Name} / {b.Name} at z {z}: a gap of {MathF.Abs(ha - hb)}");
                }
            }
        }
    }

    [Fact]
    public void A_level_faded_all_the_way_is_the_next_level_in_shape_and_colour_skirts_and_narrow_patches_included_and_the_coarsest_stays()
    {
        // 36 cells: the last patch is 4 wide, narrower than the coarsest level's step.
        var g = Rough(36, 20);
        // Colours are needed here because the fade carries colour as well as height.
        var colours = MeshBuilder.GroundColours(g, new Color(0.3f, 0.55f, 0.2f));
        foreach (var patch in MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 4, colours: colours))
        {
            var coarsest = patch.Levels[^1];
            // With no coarser level to fade to, the targets change nothing: no height offset, and
            // the vertex's own colour.
            Assert.All(Enumerable.Range(0, coarsest.VertexCount), v => Assert.Equal(new Vector4(0f, coarsest.Colors![v].R, coarsest.Colors[v].G, coarsest.Colors[v].B), coarsest.Morph![v]));
            for (var l = 0; l + 1 < patch.Levels.Count; l++)
            {
                var (mesh, next) = (patch.Levels[l], patch.Levels[l + 1]);
                var faded = Morphed(mesh, 1f);
                for (var v = 0; v < mesh.VertexCount; v++)
                {
                    var p = mesh.Positions[v];
                    // Finds the first vertex at the same x and z. Ground vertices must come before
                    // skirt vertices in the mesh, so that any later one at the same spot is
                    // recognised as hanging from the edge.
                    var on = Array.FindIndex(mesh.Positions, q => q.X == p.X && q.Z == p.Z);
                    if (on != v)
                    {
                        // A skirt's vertex keeps to the edge vertex it hangs from.
                        Assert.Equal(mesh.Positions[on].Y - p.Y, faded.Positions[on].Y - faded.Positions[v].Y, 3);
                        Assert.Equal(faded.Colors![on], faded.Colors[v]);
                        continue;
                    }
                    // The next level has no vertex at many of these points, so the target height
                    // is read from the face of its triangle.
                    Assert.Equal(SurfaceAt(next, p.X, p.Z)!.Value, faded.Positions[v].Y, 3);
                    var want = ColourAt(next, p.X, p.Z)!.Value;
                    var got = faded.Colors![v];
                    Assert.True(Vector3.Distance(want, new Vector3(got.R, got.G, got.B)) < 1e-4f, $"{mesh.Name} at {p}: colour {got} against {want}");
                }
            }
        }
    }

    [Fact]
    public void The_coarse_map_ground_has_no_skirts_and_spans_the_grid()
    {
        var g = Rough(40, 24);
        var mesh = Assert.Single(MeshBuilder.CoarseTerrain(g, 4));
        // 40 / 4 by 24 / 4 is 10 by 6 squares of two triangles, 120 in all. The exact count leaves
        // no room for skirts.
        Assert.Equal(10 * 6 * 2, mesh.TriangleCount);
        Assert.All(Enumerable.Range(0, mesh.TriangleCount), t => Assert.True(FaceNormal(mesh, t).Y > 0f));
        Assert.Equal(g.Origin.X + g.SizeX, mesh.BoundsMax.X);
        Assert.Equal(g.Origin.Y + g.SizeZ, mesh.BoundsMax.Z);
    }

    [Fact]
    public void The_view_draws_near_patches_in_full_and_far_ones_coarse_within_a_pixel_and_joined_where_a_block_is_all_coarse()
    {
        using var host = new HeadlessHost();
        TerrainDetail detail = null!;
        // 400 cells in patches of 16 give 25 patches in one row, 2,000 units from end to end.
        var g = Rough(400, 16);
        var patches = MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 4);
        host.Load(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // Stands 8 units inside one end of the strip and looks along it, so the patches cover
            // a wide range of distances.
            cam.Transform.Position = new Vector3(g.Origin.X + 8f, 10f, 0f);
            cam.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
            // Within a pixel: the strip is long enough that its far end is coarsest from the start only at a wider tolerance.
            detail = new GameObject("Terrain").AddComponent<TerrainDetail>();
            detail.PixelTolerance = 1f;
            foreach (var p in patches)
                detail.Add(p, new GameObject("Chunk", detail.Transform).AddComponent<MeshRenderer>());
            // Groups the patches added above into blocks of two, and the callback supplies a
            // renderer for each block.
            detail.JoinCoarse(2, () => new GameObject("Block", detail.Transform).AddComponent<MeshRenderer>());
        });
        host.RunFrames(2);
        // The strip of patches in pairs; a pair draws joined exactly when both its patches are coarsest, and then they do not.
        var world = host.Engine.GetSystem<RenderWorld>();
        var blocks = detail.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()!).Where(r => r.Name == "Block").ToList();
        // 25 patches make 12 pairs and one left over: (25 + 1) / 2 = 13 = 12 + 1.
        Assert.Equal((patches.Count + 1) / 2, blocks.Count + (patches.Count % 2));
        var chunks = detail.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()!).Where(r => r.Name == "Chunk").ToList();
        // Compares what is drawn with the level each patch has. Chunks were created in patch
        // order, so a chunk's index is also its patch's index and block b owns chunks 2b and 2b +
        // 1.
        void Check()
        {
            for (var b = 0; b < blocks.Count; b++)
            {
                var members = new[] { chunks[2 * b], chunks[2 * b + 1] };
                var coarse = members.All(m => ReferenceEquals(m.Mesh, patches[chunks.IndexOf(m)].Levels[^1]));
                var joined = detail.BlockDrawn(b);
                // Runs one way: a joined block must have both patches coarsest, but two coarsest
                // patches may stay apart, as they do when the block is out of view.
                Assert.True(coarse || !joined);
                Assert.Equal(joined, world.Renderers.Contains(blocks[b]));
                // Either the block or its two patches are in the render world, never both, or the
                // same ground would be drawn twice.
                Assert.All(members, m => Assert.Equal(!joined, world.Renderers.Contains(m)));
                Assert.Equal(members.Sum(m => patches[chunks.IndexOf(m)].Levels[^1].TriangleCount), blocks[b].Mesh!.TriangleCount);
                // Blocks and patches draw alike, with no change of program between them.
                Assert.All(members.Append(blocks[b]), r => Assert.Equal(r.Mesh!.VertexCount, r.Mesh.Morph?.Length));
            }
        }
        Check();
        Assert.DoesNotContain(blocks, world.Renderers.Contains);
        var camera = Camera.Main!;
        var at = camera.Transform.Position;
        // High above the strip's middle, looking down at all of it, coarse.
        camera.FarClip = 20000f;
        camera.Transform.Position = new Vector3(0f, 9000f, 0f);
        // Aiming at z 1 instead of straight below keeps the line of sight off the exact vertical,
        // where a view with an upward Y has no defined roll.
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        host.RunFrames(1);
        Check();
        Assert.All(blocks, b => Assert.Contains(b, world.Renderers));
        // Looking the other way, none is in view: the patches stay as they are, each culled on its own.
        camera.Transform.LookAt(new Vector3(0f, 18000f, 1f));
        host.RunFrames(1);
        Check();
        Assert.DoesNotContain(blocks, world.Renderers.Contains);
        // Back to the first viewpoint: the blocks must come apart again and the near patch return
        // to full detail.
        camera.Transform.Position = at;
        camera.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        host.RunFrames(1);
        Check();
        Assert.DoesNotContain(blocks, world.Renderers.Contains);
        Assert.Equal(0, detail.LevelOf(0));
        var levels = Enumerable.Range(0, detail.PatchCount).Select(detail.LevelOf).ToArray();
        Assert.True(levels[^1] >= 2, $"levels along the strip: {string.Join(" ", levels)}; errors at the far end: {string.Join(" ", patches[^1].Errors)}");
        // The level chosen keeps its error under a pixel from where the camera stands.
        var cam = Camera.Main!;
        // Pixels covered by one unit at a distance of one unit. In a view 720 pixels high with a
        // 60-degree field it is 720 / (2 * 0.577), about 624, so an error of 0.8 seen from 1,000
        // units covers half a pixel.
        var scale = cam.PixelSize.Y / (2f * MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad));
        for (var i = 0; i < patches.Count; i++)
        {
            // Clamping the camera to the patch's box gives the box's nearest point. Inside the box
            // the distance is 0, so 0.01 is the least the line below divides by.
            var nearest = Vector3.Clamp(cam.Transform.Position, patches[i].BoundsMin, patches[i].BoundsMax);
            Assert.True(patches[i].Errors[levels[i]] * scale / Math.Max(Vector3.Distance(cam.Transform.Position, nearest), 0.01f) <= detail.PixelTolerance + 1e-4f);
        }
    }

    [Fact]
    public void Backing_away_the_ground_fades_into_coarser_levels_without_a_jump_within_twice_the_tolerance_and_stays_full_near()
    {
        using var host = new HeadlessHost();
        TerrainDetail detail = null!;
        // Ten patches of 80 units in a row. The camera starts 5 units before the first one and
        // backs away along the strip.
        var g = Rough(160, 16);
        var patches = MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 4, colours: MeshBuilder.GroundColours(g, new Color(0.3f, 0.55f, 0.2f)));
        var chunks = new List<MeshRenderer>();
        host.Load(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.FarClip = 20000f;
            cam.Transform.Position = new Vector3(g.Origin.X - 5f, 15f, 0f);
            cam.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
            detail = new GameObject("Terrain").AddComponent<TerrainDetail>();
            foreach (var p in patches)
            {
                chunks.Add(new GameObject("Chunk", detail.Transform).AddComponent<MeshRenderer>());
                detail.Add(p, chunks[^1]);
            }
        });
        host.RunFrames(1);
        var camera = Camera.Main!;
        var scale = camera.PixelSize.Y / (2f * MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad));
        // Off the grid's samples, where a coarser level's triangles cut across the finer ones'.
        var probes = patches.Select(p => Enumerable.Range(0, 5).Select(k => new Vector2(p.BoundsMin.X + 3.1f + 15.3f * k, 1.7f * k - 4f)).ToArray()).ToArray();
        // Heights of the ground as drawn, fade included, in one flat list: five probes per patch,
        // so probe k of patch i is at i * 5 + k.
        float[] Shown() => chunks.SelectMany((c, i) =>
        {
            var shown = c.Mesh!.Morph is null ? c.Mesh : Morphed(c.Mesh, c.Morph);
            return probes[i].Select(q => SurfaceAt(shown, q.X, q.Y)!.Value);
        }).ToArray();
        var before = Shown();
        var levels = Enumerable.Range(0, patches.Count).Select(detail.LevelOf).ToArray();
        var swaps = 0;
        var faded = 0;
        var near = 0;
        // 600 steps of 5 units carry the camera 3,000 units back, far enough for the whole strip
        // to reach its coarsest level.
        for (var step = 0; step < 600; step++)
        {
            camera.Transform.Position -= new Vector3(5f, 0f, 0f);
            host.RunFrames(1);
            var now = Shown();
            for (var i = 0; i < patches.Count; i++)
            {
                var level = detail.LevelOf(i);
                swaps += level != levels[i] ? 1 : 0;
                levels[i] = level;
                // Counts just the patches caught part way; 0 and 1 are the ends of a fade and
                // prove nothing about it.
                faded += chunks[i].Morph is > 0f and < 1f ? 1 : 0;
                var eye = camera.Transform.Position;
                var distance = Vector3.Distance(eye, Vector3.Clamp(eye, patches[i].BoundsMin, patches[i].BoundsMax));
                // What the machines stand on is the ground they touch.
                if (distance < detail.FullDetailDistance * TerrainDetail.MorphFrom)
                    Assert.True(level == 0 && chunks[i].Morph == 0f, $"patch {i} at {distance} drawn at level {level}, faded {chunks[i].Morph}");
                // Repeats the condition above to show that the full-detail check really ran;
                // without it the test could pass with no patch ever near.
                near += distance < detail.FullDetailDistance * TerrainDetail.MorphFrom ? 1 : 0;
                for (var k = 0; k < probes[i].Length; k++)
                {
                    var at = i * probes[i].Length + k;
                    // A swap with no fade before it would move the ground by about the next level's error at once.
                    Assert.True(MathF.Abs(now[at] - before[at]) <= 0.05f * patches[i].Errors[^1], $"patch {i} at level {level}, step {step}: the ground moved {now[at] - before[at]} at once");
                    // The offset from the finest level, turned into pixels at the patch's nearest
                    // point. The distance is never zero, as the camera stays outside the boxes.
                    var pixels = MathF.Abs(now[at] - SurfaceAt(patches[i].Levels[0], probes[i][k].X, probes[i][k].Y)!.Value) * scale / distance;
                    // Twice the tolerance, because a patch part way through a fade is already
                    // moving towards a level whose error may be above the tolerance itself.
                    Assert.True(pixels <= 2f * detail.PixelTolerance + 1e-3f, $"patch {i} at level {level}, step {step}: {pixels} pixels off");
                }
            }
            before = now;
        }
        // Guards the checks inside the loop: without swaps and fades there would have been no jump
        // to find.
        Assert.True(swaps >= patches.Count, $"only {swaps} swaps on the way out");
        Assert.True(faded > 0, "no patch was ever drawn part way to its next level");
        Assert.True(near > 0, "no patch was ever near");
        Assert.All(levels, l => Assert.Equal(3, l));
    }

    [Fact]
    public void Ground_colours_turn_from_grass_to_rock_on_steep_faces_and_every_vertex_of_every_level_carries_its_samples_colour()
    {
        // Flat on the left half, a face rising 2 in 1 on the right.
        var g = new HeightGrid(32, 8, 5f, Vector2.Zero);
        // Flat up to x 80, which is column 16, then climbing 2 units for each unit along.
        g.Fill((x, z) => x <= 80f ? 0f : 2f * (x - 80f));
        var grass = new Color(0.25f, 0.5f, 0.2f);
        var colours = MeshBuilder.GroundColours(g, grass);
        // 32 cells have 33 samples per row, so this is row 4, column 4, at x 20 on the flat.
        // Column 28 below is at x 140, well up the slope.
        var flat = colours[4 * 33 + 4];
        var steep = colours[4 * 33 + 28];
        Assert.True(flat.G > flat.R * 1.2f, $"flat ground keeps its green ({flat})");
        Assert.True(MathF.Abs(steep.R - steep.G) < 0.05f && MathF.Abs(steep.G - steep.B) < 0.05f, $"a steep face is grey rock ({steep})");

        var meshes = MeshBuilder.TerrainPatches(g, patchCells: 16, levels: 3, colours: colours).SelectMany(p => p.Levels)
            .Concat(MeshBuilder.CoarseTerrain(g, 4, colours: colours));
        foreach (var mesh in meshes)
        {
            Assert.NotNull(mesh.Colors);
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                // Dividing by the cell size of 5 leads back to the grid sample. Skirt vertices
                // share x and z with the edge above them, so they must carry the same colour.
                var ix = (int)MathF.Round(mesh.Positions[v].X / 5f);
                var iz = (int)MathF.Round(mesh.Positions[v].Z / 5f);
                Assert.Equal(colours[iz * 33 + ix], mesh.Colors![v]);
            }
        }
        // The grid has 33 * 9 = 297 samples; a colour array of any other length, here 3, must be
        // refused.
        Assert.Throws<ArgumentException>(() => MeshBuilder.TerrainPatches(g, colours: new Color[3]));
    }
}
