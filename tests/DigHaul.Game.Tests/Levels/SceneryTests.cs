using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenery;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Levels;

public sealed class SceneryTests
{
    private static SceneryParts Kit(string kit, float[] size, float heading = 0f, int seed = 3, float ground = 2f)
    {
        var parts = new SceneryParts();
        SceneryKits.Add(new ScenerySpec { Kit = kit, At = [10f, -20f], Size = size, Heading = heading, Seed = seed }, ground, 0.08f, parts);
        return parts;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_town_block_stands_its_buildings_behind_the_pavement_in_mixed_heights(float heading)
    {
        var parts = Kit(SceneryKits.TownBlock, [54f, 40f], heading);
        var houses = parts.Solids.Where(s => s.Size.Y > 6.5f).ToList();
        Assert.True(houses.Count >= 6, $"{houses.Count} buildings");
        Assert.True(houses.Select(h => h.Size.Y).Distinct().Count() >= 3, "every building the same height");
        var (halfAcross, halfAlong) = heading == 0f ? (27f, 20f) : (20f, 27f);
        foreach (var h in houses)
        {
            // The size is the building's own (along its heading); its place is in the world.
            var (w, d) = heading == 0f ? (h.Size.X, h.Size.Z) : (h.Size.Z, h.Size.X);
            Assert.InRange(MathF.Abs(h.Centre.X - 10f) + w / 2f, 0f, halfAcross - SceneryKits.Pavement + 0.01f);
            Assert.InRange(MathF.Abs(h.Centre.Z + 20f) + d / 2f, 0f, halfAlong - SceneryKits.Pavement + 0.01f);
            // Sunk a little into the ground, never floating.
            Assert.InRange(h.Centre.Y - h.Size.Y / 2f, 1f, 2f);
        }
        Assert.Equal(heading, houses[0].Heading);
        // The same seed builds the same block; another seed another one.
        Assert.Equal(houses, Kit(SceneryKits.TownBlock, [54f, 40f], heading).Solids.Where(s => s.Size.Y > 6.5f));
        Assert.NotEqual(houses, Kit(SceneryKits.TownBlock, [54f, 40f], heading, seed: 4).Solids.Where(s => s.Size.Y > 6.5f));
    }

    [Fact]
    public void A_town_house_draws_only_faces_that_show_windows_on_every_street_side_and_none_under_a_neighbours_roof()
    {
        var parts = Kit(SceneryKits.TownBlock, [54f, 40f]);
        var houses = parts.Solids.Where(s => s.Size.Y > 6.5f).ToList();
        var faces = new List<(Vector3 Normal, Vector3 Centre, float Top, bool Glass)>();
        foreach (var part in parts.Coloured.Where(p => p.Mesh.Name == "house"))
        {
            var m = part.Mesh;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var v = new[] { m.Indices[t], m.Indices[t + 1], m.Indices[t + 2] }.Select(i => Vector3.Transform(m.Positions[i], part.Transform)).ToArray();
                var colour = m.Colors![m.Indices[t]];
                faces.Add((Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0])), (v[0] + v[1] + v[2]) / 3f, v.Max(p => p.Y), colour.B - colour.R > 0.15f));
            }
        }
        Assert.DoesNotContain(faces, f => f.Normal.Y < -0.5f);

        // Each house has a shop window and a band per upper floor on the side that faces its street.
        foreach (var h in houses)
        {
            var floors = (int)MathF.Round((h.Size.Y - 1.2f) / SceneryKits.Storey);
            var street = h.Centre.Z < -20f ? -Vector3.UnitZ : Vector3.UnitZ;
            var bands = faces.Count(f => f.Glass && Vector3.Dot(f.Normal, street) > 0.99f && MathF.Abs(f.Centre.X - h.Centre.X) < h.Size.X / 2f + 0.1f && MathF.Abs(f.Centre.Z - h.Centre.Z) < h.Size.Z / 2f + 0.1f);
            Assert.Equal(2 * floors, bands);
        }

        // No band faces a neighbour's wall a step away that stands higher than the band.
        foreach (var f in faces.Where(f => f.Glass && MathF.Abs(f.Normal.Y) < 0.01f))
        {
            var beyond = f.Centre + f.Normal * 0.9f;
            var hiding = houses.FirstOrDefault(h => MathF.Abs(beyond.X - h.Centre.X) < h.Size.X / 2f && MathF.Abs(beyond.Z - h.Centre.Z) < h.Size.Z / 2f
                && f.Top <= h.Centre.Y + h.Size.Y / 2f);
            Assert.True(hiding == default, $"a window band at {f.Centre} faces a house's wall");
        }
    }

    [Fact]
    public void A_depot_shows_its_loading_doors_on_the_street_ends_of_its_sheds_only()
    {
        var parts = Kit(SceneryKits.DepotBlock, [60f, 30f]);
        var sheds = parts.Solids.Where(s => s.Size.Y > 4f).ToList();
        var doors = parts.Coloured.Where(p => p.Mesh.Name == "ends").ToList();
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            Assert.All(door.Mesh.Normals, n => Assert.True(MathF.Abs(n.Z) > 0.99f));
            // Each face sits just outside a shed's end wall, never inside the shed.
            Assert.All(door.Mesh.Positions.Select(v => Vector3.Transform(v, door.Transform)), v =>
                Assert.Contains(sheds, s => MathF.Abs(v.X - s.Centre.X) <= s.Size.X / 2f && MathF.Abs(MathF.Abs(v.Z - s.Centre.Z) - s.Size.Z / 2f - 0.06f) < 0.02f));
        }
    }

    [Fact]
    public void A_junction_lies_over_the_roads_and_is_never_solid()
    {
        var parts = Kit(SceneryKits.Junction, [16f, 16f]);
        Assert.Empty(parts.Solids);
        var square = Assert.Single(parts.Asphalt);
        var top = Vector3.Transform(square.Mesh.BoundsMax, square.Transform).Y;
        Assert.InRange(top, 2.08f, 2.1f);
        // The zebra bars are paint: tops only, just over the asphalt.
        var paint = Assert.Single(parts.Coloured);
        Assert.True(paint.Mesh.TriangleCount >= 40, $"{paint.Mesh.TriangleCount} triangles of zebra");
        Assert.All(paint.Mesh.Normals, n => Assert.True(n.Y > 0.99f));
        Assert.InRange(Vector3.Transform(paint.Mesh.BoundsMin, paint.Transform).Y - top, 0f, 0.02f);
    }

    [Fact]
    public void A_port_yard_keeps_its_stacks_inside_it_and_a_long_quay_has_a_kerb_bollards_and_a_ship()
    {
        var yard = Kit(SceneryKits.PortYard, [60f, 40f]);
        Assert.True(yard.Solids.Count >= 10, $"{yard.Solids.Count} stacks");
        Assert.All(yard.Solids, s => Assert.True(MathF.Abs(s.Centre.X - 10f) + s.Size.X / 2f <= 30f && MathF.Abs(s.Centre.Z + 20f) + s.Size.Z / 2f <= 20f, $"a stack at {s.Centre} sticks out"));
        Assert.True(yard.Solids.Select(s => s.Size.Y).Distinct().Count() >= 2);
        // The stacks draw inside the yard, with no bottoms, and a lid each on top.
        var containers = yard.Coloured.Where(p => p.Mesh.Name == "containers").ToList();
        var points = containers.SelectMany(p => p.Mesh.Positions.Select(v => Vector3.Transform(v, p.Transform))).ToList();
        Assert.All(points, v => Assert.True(MathF.Abs(v.X - 10f) <= 30f && MathF.Abs(v.Z + 20f) <= 20f, $"a container corner at {v}"));
        var normals = containers.SelectMany(p => p.Mesh.Normals).ToList();
        Assert.DoesNotContain(normals, n => n.Y < -0.5f);
        Assert.Equal(yard.Solids.Count * 4, normals.Count(n => n.Y > 0.99f));
        var quay = Kit(SceneryKits.Quay, [100f, 20f]);
        Assert.Contains(quay.Solids, s => s.Size.X == 100f);
        Assert.True(quay.Solids.Count > 5);
        Assert.True(quay.Coloured.Count() > Kit(SceneryKits.Quay, [40f, 20f]).Coloured.Count() + 10, "no ship at the long quay");
    }

    /// <summary>
    /// The far looks never open a hole: looked at from the quay, the yard's aisles or above, the
    /// first face a ray meets far away is never behind the one it meets near (closing the gaps
    /// between containers may bring it nearer), so nothing shows through a stack or a house.
    /// </summary>
    [Theory]
    [InlineData(SceneryKits.PortYard, 40f)]
    [InlineData(SceneryKits.Quay, 20f)]
    [InlineData(SceneryKits.TownBlock, 40f)]
    public void A_far_look_has_no_hole_where_the_near_one_is_solid(string kit, float depth)
    {
        var parts = Kit(kit, [80f, depth], heading: 30f);
        var kept = parts.Pieces.Where(p => p.Far is not null).ToList();
        Assert.True(kept.Sum(p => p.Far!.Value.Mesh.TriangleCount) < 0.8f * parts.Pieces.Sum(p => p.Near.Mesh.TriangleCount), $"{kept.Sum(p => p.Far!.Value.Mesh.TriangleCount)} far of {parts.Pieces.Sum(p => p.Near.Mesh.TriangleCount)}");
        // A piece with no far look may go far away; the rest must stay solid.
        var near = World(parts.Ground.Concat(kept.Select(p => p.Near)));
        var far = World(parts.Ground.Concat(kept.Select(p => p.Far!.Value)));
        var min = near.Aggregate(new Vector3(float.MaxValue), (m, p) => Vector3.Min(m, p.Min));
        var max = near.Aggregate(new Vector3(float.MinValue), (m, p) => Vector3.Max(m, p.Max));
        var centre = (min + max) / 2f;
        var reach = (max - min).Length();
        foreach (var direction in new[] { new Vector3(1f, -0.1f, 0.2f), new Vector3(-0.3f, -0.15f, 1f), new Vector3(0.7f, -0.2f, -1f), new Vector3(-1f, -0.05f, -0.4f), new Vector3(0.3f, -1f, 0.5f) })
        {
            var d = Vector3.Normalize(direction);
            var u = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY));
            var v = Vector3.Cross(u, d);
            for (var a = -reach / 2f; a <= reach / 2f; a += 0.23f)
            {
                for (var b = -reach / 4f; b <= reach / 4f; b += 0.19f)
                {
                    var from = centre - d * reach + u * a + v * b;
                    var (hitNear, normal) = Hit(near, from, d);
                    if (hitNear == float.PositiveInfinity)
                        continue;
                    // How far behind the near face the far one lies, across that face (a ray that grazes a
                    // window band goes a long way to the wall behind it, but not deep).
                    var behind = (Hit(far, from, d).T - hitNear) * MathF.Abs(Vector3.Dot(d, normal));
                    Assert.True(behind < 0.3f, $"a hole in the far look at {from + d * hitNear}, {behind} deep");
                }
            }
        }
    }

    private readonly record struct Placed(Vector3[] Triangles, Vector3 Min, Vector3 Max);

    private static List<Placed> World(IEnumerable<MeshPart> parts) => [.. parts.Select(p =>
    {
        var m = p.Mesh;
        var t = m.Indices.Select(i => Vector3.Transform(m.Positions[i], p.Transform)).ToArray();
        return new Placed(t, t.Aggregate(new Vector3(float.MaxValue), Vector3.Min), t.Aggregate(new Vector3(float.MinValue), Vector3.Max));
    })];

    /// <summary>How far along the ray the first triangle facing it lies (infinity: none), and that triangle's normal.</summary>
    private static (float T, Vector3 Normal) Hit(List<Placed> parts, Vector3 from, Vector3 d)
    {
        var best = float.PositiveInfinity;
        var normal = Vector3.Zero;
        foreach (var p in parts)
        {
            // The slab test against the part's bounds first.
            var (t0, t1) = (0f, best);
            for (var axis = 0; axis < 3; axis++)
            {
                var (o, dir, lo, hi) = axis switch { 0 => (from.X, d.X, p.Min.X, p.Max.X), 1 => (from.Y, d.Y, p.Min.Y, p.Max.Y), _ => (from.Z, d.Z, p.Min.Z, p.Max.Z) };
                var (n, f) = ((lo - 0.01f - o) / dir, (hi + 0.01f - o) / dir);
                (t0, t1) = (Math.Max(t0, Math.Min(n, f)), Math.Min(t1, Math.Max(n, f)));
            }
            if (t0 > t1)
                continue;
            for (var i = 0; i < p.Triangles.Length; i += 3)
            {
                var (a, b, c) = (p.Triangles[i], p.Triangles[i + 1], p.Triangles[i + 2]);
                var (e1, e2) = (b - a, c - a);
                if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0f)
                    continue;
                var q = Vector3.Cross(d, e2);
                var det = Vector3.Dot(e1, q);
                var s = from - a;
                var w = Vector3.Dot(s, q) / det;
                var r = Vector3.Cross(s, e1);
                var z = Vector3.Dot(d, r) / det;
                var t = Vector3.Dot(e2, r) / det;
                if (w >= 0f && z >= 0f && w + z <= 1f && t > 0f && t < best)
                    (best, normal) = (t, Vector3.Normalize(Vector3.Cross(e1, e2)));
            }
        }
        return (best, normal);
    }

    private static IEnumerable<string> Triangles(Mesh mesh, Matrix4x4 transform, Func<Vector3, bool>? keep = null, SubMesh? range = null)
    {
        var (from, count) = range is { } r ? (r.IndexStart, r.IndexCount) : (0, mesh.Indices.Length);
        for (var t = from; t < from + count; t += 3)
        {
            var v = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] }.Select(i => Vector3.Transform(mesh.Positions[i], transform)).ToArray();
            if (keep is not null && !keep(Vector3.Cross(v[1] - v[0], v[2] - v[0])))
                continue;
            var colour = mesh.Colors?[mesh.Indices[t]] ?? Color.White;
            yield return string.Join(" ", v.Select(p => $"{p.X:0.00},{p.Y:0.00},{p.Z:0.00}")) + $" {colour.R:0.00},{colour.G:0.00},{colour.B:0.00}";
        }
    }

    private static SceneryParts MixedKits()
    {
        var parts = new SceneryParts();
        foreach (var (kit, x, size, heading) in new[] { (SceneryKits.TownBlock, -60f, 54f, 0f), (SceneryKits.PortYard, 30f, 90f, 0f), (SceneryKits.Quay, 40f, 100f, 30f), (SceneryKits.DepotBlock, -80f, 60f, 90f) })
            SceneryKits.Add(new ScenerySpec { Kit = kit, At = [x, x / 2f], Size = [size, 40f], Heading = heading, Seed = 5 }, 1f, 0.08f, parts);
        return parts;
    }

    [Fact]
    public void Every_size_of_cell_holds_every_triangle_of_the_kits_once_near_and_far_and_the_map_every_upward_one_of_some_size()
    {
        var parts = MixedKits();
        var (levels, farLooks, map) = SceneryBuilder.Split(parts);

        var all = parts.Coloured.SelectMany(p => Triangles(p.Mesh, p.Transform)).Order().ToList();
        var wide = levels[0].Where(c => c.Wide).ToList();
        foreach (var level in levels)
            Assert.Equal(all, level.Concat(level == levels[0] ? [] : wide).SelectMany(c => Triangles(c.Mesh, Matrix4x4.Identity, range: c.Facing!.All)).Order());
        // Each far look, in the cells where it leaves out more than the look before: the same ground,
        // the far looks of the pieces whose details are small enough for it and the near ones of the
        // rest, each look of a piece in the same cell as its near one.
        var previous = all.Count;
        static bool Far(SceneryPiece p, float tier) => p.Detail > 0f && p.Detail <= tier;
        var ground = parts.Ground.SelectMany(g => Triangles(g.Mesh, g.Transform)).ToHashSet();
        for (var l = 0; l < farLooks.Count; l++)
        {
            var tier = SceneryBuilder.FarTiers[l];
            var pieces = parts.Pieces.Select(p => (At: p.Near.Transform.Translation, Look: Far(p, tier) ? p.Far : p.Near, Piece: p)).ToList();
            var shown = parts.Ground.Concat(pieces.Where(p => p.Look is not null).Select(p => p.Look!.Value)).SelectMany(p => Triangles(p.Mesh, p.Transform)).Count();
            Assert.True(shown < previous, $"{shown} triangles in far look {l} of {previous}");
            previous = shown;
            for (var k = 0; k < levels.Length; k++)
            {
                var look = farLooks[l];
                var size = SceneryBuilder.CellSize * (1 << k);
                (int, int) Cell(Vector3 at) => ((int)MathF.Floor(at.X / size), (int)MathF.Floor(at.Z / size));
                foreach (var p in pieces.Where(p => Far(p.Piece, tier)))
                    Assert.True(look.Detail[k][Cell(p.At)] >= p.Piece.Detail);
                float Before((int, int) cell) => l == 0 ? 0f : farLooks[l - 1].Detail[k].GetValueOrDefault(cell);
                var needed = look.Detail[k].Where(d => d.Value > Before(d.Key)).Select(d => d.Key).ToHashSet();
                Assert.All(look.Cells[k], c => Assert.Contains((c.X, c.Z), needed));
                foreach (var cell in needed)
                {
                    var expected = pieces.Where(p => p.Look is not null && Cell(p.At) == cell).SelectMany(p => Triangles(p.Look!.Value.Mesh, p.Look.Value.Transform))
                        .Concat(levels[k].Where(c => !c.Wide && (c.X, c.Z) == cell).SelectMany(c => Triangles(c.Mesh, Matrix4x4.Identity, range: c.Facing!.All)).Where(ground.Contains));
                    Assert.Equal(expected.Order(), look.Cells[k].Where(c => (c.X, c.Z) == cell).SelectMany(c => Triangles(c.Mesh, Matrix4x4.Identity, range: c.Facing!.All)).Order());
                }
            }
        }
        Assert.True(previous < all.Count * 0.7f, $"{previous} triangles far of {all.Count}");
        static bool Up(Vector3 n) => n.Y > 2f * SceneryBuilder.SmallestOnMap;
        Assert.Equal(parts.Coloured.SelectMany(p => Triangles(p.Mesh, p.Transform, Up)).Order(), map.SelectMany(m => Triangles(m, Matrix4x4.Identity)).Order());
        // Small pieces stay in their cells; only the few wide slabs share one mesh.
        Assert.All(levels[0].Except(wide), c => Assert.True(c.Mesh.BoundsMax.X - c.Mesh.BoundsMin.X < 2f * SceneryBuilder.CellSize && c.Mesh.BoundsMax.Z - c.Mesh.BoundsMin.Z < 2f * SceneryBuilder.CellSize,
            $"a cell {c.Mesh.BoundsMax - c.Mesh.BoundsMin} across"));
        Assert.True(wide.Sum(c => c.Facing!.All.IndexCount) < levels[0].Sum(c => c.Facing!.All.IndexCount) / 10);
    }

    /// <summary>
    /// Wherever the camera stands and looks, the cells chosen cover the town once over (no
    /// building missing or drawn twice), each in one look, far only where all of it is far enough
    /// for what that look leaves out not to show, and each draws every face that turns towards the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 250f, 0f, 0f, 0f, 1f)]
    [InlineData(-240f, 7f, 5f, 240f, 0f, 10f)]
    [InlineData(10f, 12f, 150f, 0f, 0f, -150f)]
    [InlineData(-35f, 5f, -35f, 100f, 0f, 60f)]
    [InlineData(-35f, 5f, -35f, -100f, 0f, -60f)]
    [InlineData(-330f, 9f, -120f, 0f, 0f, 0f)]
    public void The_scenery_view_covers_the_town_once_and_draws_every_face_that_faces_the_camera(float x, float y, float z, float tx, float ty, float tz)
    {
        using var level = LevelFixture.Level(17);
        var view = GameObject.Find("Scenery")!.GetComponent<SceneryView>()!;
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(x, y, z);
        camera.Transform.LookAt(new Vector3(tx, ty, tz));
        var eye = camera.Transform.Position;
        var settings = RenderSettings.Current;
        // The game's window: 720 pixels high under a 60 degree view.
        var sight = new FarSight(360f / MathF.Tan(30f * EulerMath.Deg2Rad), settings.FogStart, settings.FogEnd);
        view.Choose(eye, camera.ViewProjection, sight);

        var nodes = view.Nodes;
        var parent = new int[nodes.Length];
        Array.Fill(parent, -1);
        for (var i = 0; i < nodes.Length; i++)
        {
            foreach (var c in nodes[i].Children)
                parent[c] = i;
        }
        var drawnNodes = Enumerable.Range(0, nodes.Length).Where(i => view.LookOf(i) >= 0).ToList();
        // Each smallest cell is drawn once, by itself or by one cell it lies in.
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Children.Count > 0)
                continue;
            var by = 0;
            for (var a = i; a >= 0; a = parent[a])
                by += drawnNodes.Contains(a) ? 1 : 0;
            Assert.Equal(1, by);
        }
        // One look each, and a simpler one only where all of the cell is far enough for what it leaves out.
        Assert.All(Enumerable.Range(0, nodes.Length).Where(i => !drawnNodes.Contains(i)), i => Assert.DoesNotContain(nodes[i].Looks.SelectMany(l => l.Renderers), r => r.Enabled));
        foreach (var i in drawnNodes)
        {
            var node = nodes[i];
            var look = view.LookOf(i);
            for (var l = 0; l < node.Looks.Length; l++)
                Assert.All(node.Looks[l].Renderers, r => Assert.Equal(l == look, r.Enabled));
            var nearest = Vector3.Distance(eye, Vector3.Clamp(eye, node.Centre - node.Extent, node.Centre + node.Extent));
            Assert.True(sight.Unseen(node.Looks[look].Detail, nearest) || look == 0, $"a cell {nearest:0} away drawn in look {look}");
        }

        var drawn = nodes.SelectMany(n => n.Looks.SelectMany(l => l.Renderers.Select((r, k) => (r, l.Facings[k])))).Where(d => d.r.Enabled).ToList();
        foreach (var (r, facing) in drawn)
        {
            var mesh = r.Mesh!;
            var range = r.SubMeshes![0];
            var shown = Triangles(mesh, Matrix4x4.Identity, range: range).ToHashSet();
            var facingUs = Triangles(mesh, Matrix4x4.Identity, range: facing.All, keep: null).Zip(Faces(mesh, facing.All)).Where(t => Vector3.Dot(t.Second.Normal, eye - t.Second.Corner) > 0f).Select(t => t.First);
            Assert.All(facingUs, t => Assert.Contains(t, shown));
            Assert.True(range.IndexCount <= facing.All.IndexCount);
        }
        // Seen along the streets from the town's edge, the walls turned away are left out.
        if (y < 10f)
            Assert.True(drawn.Sum(d => d.r.SubMeshes![0].IndexCount) < 0.8f * drawn.Sum(d => d.Item2.All.IndexCount));
        // From outside the town, its far side is drawn in its simpler look.
        if (x < -300f)
        {
            Assert.Contains(drawnNodes, i => view.LookOf(i) > 0);
            Assert.Contains(drawnNodes, i => view.LookOf(i) < nodes[i].Looks.Length - 1);
        }
    }

    private static IEnumerable<(Vector3 Normal, Vector3 Corner)> Faces(Mesh mesh, SubMesh range)
    {
        for (var t = range.IndexStart; t < range.IndexStart + range.IndexCount; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            yield return (Vector3.Cross(b - a, c - a), a);
        }
    }

    [Fact]
    public void A_town_level_draws_its_buildings_by_cells_and_every_building_is_a_hazard()
    {
        using var level = LevelFixture.Level(17);
        var root = GameObject.Find("Scenery")!;
        var cells = root.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().Where(r => r.Name == "Scenery_Cell").ToList();
        Assert.InRange(cells.Count, 8, 200);
        // The main view draws the cells, the minimap only its own copy of their tops.
        Assert.All(cells, c => Assert.Equal(Content.Vehicles.LevelHub.GroundLayer, c.GameObject.Layer));
        Assert.Contains(root.Transform.Children, c => c.GameObject.Name == "Scenery_Map" && c.GameObject.Layer == Content.Scenes.LevelBuilder.MinimapLayer);
        var solids = root.Transform.Children.Where(c => c.GameObject.GetComponent<BoxCollider>() is not null).ToList();
        Assert.True(solids.Count > 50, $"{solids.Count} solids");
        Assert.All(solids, s => Assert.Equal(Tags.Props, s.GameObject.Tag));
    }
}
