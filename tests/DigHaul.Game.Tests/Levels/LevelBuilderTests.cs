using System.Text.Json.Nodes;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Levels;

public sealed class LevelBuilderTests
{
    [Fact]
    public void A_level_is_built_as_its_file_says_with_the_designer_values_on_the_vehicles()
    {
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["vehicles"]![0]!["values"] = JsonNode.Parse("""{ "Turn_Angle": 12.5, "FuelConsumption": 3 }""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        var excavator = level.Excavator!;
        Assert.Equal(12.5f, excavator.Turn_Angle);
        Assert.Equal(3f, excavator.GetComponent<Excavator_Simulator>()!.FuelConsumption);
        Assert.False(excavator.Enabled);

        // The ground the bucket fills from, the road the ground ray finds, the mission's pieces.
        Assert.NotNull(GameObject.Find("Terrain")!.GetComponent<TerrainCollider>());
        Assert.Contains(GameObject.FindGameObjectsWithTag("Road"), o => o.Name == "Road");
        Assert.Contains(GameObject.FindGameObjectsWithTag("sand"), o => o.Name == "Terrain");
        Assert.Single(GameObject.FindObjectsOfType<Game.Missions.HandBrakes_Trigger>());
        Assert.Equal(2, level.Route.Targets.Count);
        Assert.Equal(500, level.UI.Reward_Win);
        Assert.Equal(1, level.UI.Level_Number);
        Assert.Equal(1, level.GM.Total_Dumpsters);
        Assert.All(level.Route.Targets, t => Assert.Equal(10, t.Transform.Find("Marker")!.GameObject.Layer));
        // The main camera draws the ground in patches; the minimap draws only its own coarse copy.
        var world = level.Host.Engine.GetSystem<Platform.Rendering.RenderWorld>();
        var main = world.MainCamera!;
        var map = world.Cameras.Single(c => c.TargetTexture is not null);
        var chunks = GameObject.Find("Terrain")!.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Contains(chunks, c => c.Name == "Terrain_Chunk");
        Assert.All(chunks, c => Assert.True(c.Name is "Terrain_Chunk" or "Terrain_Block" ? main.DrawsLayer(c.Layer) && !map.DrawsLayer(c.Layer) : map.DrawsLayer(c.Layer) && !main.DrawsLayer(c.Layer), c.Name));
        // Level 1's hazards: a site hut, two cones, a barrier and a rock; its sand piles, trees and fence do no damage.
        Assert.Equal(5, GameObject.FindGameObjectsWithTag("Props").Count);
    }

    [Fact]
    public void The_roads_draw_in_a_few_cells_covering_each_road_once_with_its_picture_repeating_once_a_width_along_it()
    {
        using var level = LevelFixture.Level(22);
        var stretches = GameObject.FindGameObjectsWithTag("Road").Where(o => o.Name == "Road").ToList();
        Assert.All(GameObject.FindGameObjectsWithTag("Road"), o => Assert.Null(o.GetComponent<Platform.Rendering.MeshRenderer>()));
        var cells = GameObject.FindObjectsOfType<Platform.Rendering.MeshRenderer>().Where(r => r.GameObject.Name == "Road_Cell").ToList();
        Assert.InRange(cells.Count, 1, stretches.Count / 3);
        Assert.All(cells, r => Assert.True(r.Static));
        // Seen from above, the cells' tops cover each road once, bends and all, from a quarter of
        // its width before its first point to as far past its last; in the picture, a road is one
        // picture across and one for each width along it; nothing faces down.
        double world = 0, picture = 0;
        foreach (var m in cells.Select(r => r.Mesh!))
        {
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
                var face = System.Numerics.Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                Assert.True(face.Y > -0.5f * face.Length(), "a road's underside is drawn");
                if (face.Y < 0.9f * face.Length())
                    continue;
                world += face.Y / 2f;
                var (ua, ub, uc) = (m.Uvs[a], m.Uvs[b], m.Uvs[c]);
                picture += MathF.Abs((ub.X - ua.X) * (uc.Y - ua.Y) - (uc.X - ua.X) * (ub.Y - ua.Y)) / 2f;
            }
        }
        var roads = JsonNode.Parse(LevelFixture.Json(22), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["roads"]!.AsArray()
            .Select(r => (Width: (double)r!["width"]!, Length: Length(r["points"]!.AsArray()))).ToList();
        Assert.Contains(roads, r => r.Length > 0);
        Assert.Equal(roads.Sum(r => r.Width * (r.Length + r.Width / 2)), world, 0.01 * world);
        Assert.Equal(roads.Sum(r => (r.Length + r.Width / 2) / r.Width), picture, 0.01 * picture);

        static double Length(JsonArray points)
        {
            var length = 0.0;
            for (var i = 1; i < points.Count; i++)
                length += Math.Sqrt(Math.Pow((double)points[i]![0]! - (double)points[i - 1]![0]!, 2) + Math.Pow((double)points[i]![1]! - (double)points[i - 1]![1]!, 2));
            return length;
        }
    }

    [Fact]
    public void Where_a_track_leaves_a_road_the_road_lies_over_the_tracks_end()
    {
        // Level 2's track starts inside the road along the x axis and heads off to the north-east.
        using var level = LevelFixture.Level(2);
        Assert.True(Physics.Raycast(new System.Numerics.Vector3(-28f, 20f, 3f), -System.Numerics.Vector3.UnitY, out var hit, 40f));
        Assert.Equal("Road", hit.GameObject.Name);
        Assert.Equal(1f, MathF.Abs(hit.GameObject.Transform.Forward.X), 0.01f);
    }

    [Theory]
    // Level 2's road runs along x, 12 wide; its track leaves the north side (+z), crossing the edge at x = -19 over some 21 units.
    [InlineData(-19f, false)]
    [InlineData(-11f, false)]
    [InlineData(-27f, false)]
    [InlineData(-34f, true)]
    [InlineData(-3f, true)]
    [InlineData(40f, true)]
    public void The_roads_kerb_and_edge_line_stop_across_the_mouth_of_a_track_that_leaves_it(float x, bool painted)
    {
        using var level = LevelFixture.Level(2);
        var meshes = GameObject.FindObjectsOfType<Platform.Rendering.MeshRenderer>().Where(r => r.GameObject.Name == "Road_Cell").Select(r => r.Mesh!).ToList();
        // Across the picture the kerb takes the outer 2.5 % and the edge line lies from 4 to 7 %: 5.5 units out lies on the line.
        var northEdge = TopU(meshes, new System.Numerics.Vector2(x, 5.5f));
        var southEdge = TopU(meshes, new System.Numerics.Vector2(x, -5.5f));
        Assert.Equal(painted, northEdge is < 0.07f or > 0.93f);
        Assert.True(southEdge is < 0.07f or > 0.93f, "the other side keeps its line");
    }

    /// <summary>The picture's u on the highest top of the road meshes over a point of the ground.</summary>
    private static float TopU(List<Platform.Assets.Mesh> meshes, System.Numerics.Vector2 at)
    {
        float? best = null, height = null;
        foreach (var m in meshes)
        {
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
                // Barycentric weights in the ground's plane; walls (no area from above) are left out.
                var d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(d) < 1e-6f)
                    continue;
                var wa = ((b.Z - c.Z) * (at.X - c.X) + (c.X - b.X) * (at.Y - c.Z)) / d;
                var wb = ((c.Z - a.Z) * (at.X - c.X) + (a.X - c.X) * (at.Y - c.Z)) / d;
                var wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0)
                    continue;
                var y = wa * a.Y + wb * b.Y + wc * c.Y;
                if (height is not null && y <= height)
                    continue;
                height = y;
                best = wa * m.Uvs[m.Indices[t]].X + wb * m.Uvs[m.Indices[t + 1]].X + wc * m.Uvs[m.Indices[t + 2]].X;
            }
        }
        return best ?? throw new InvalidOperationException($"no road over {at}");
    }

    [Fact]
    public void The_rivers_water_lies_below_the_road_and_neither_it_nor_the_bridge_holds_a_machine_up()
    {
        using var level = LevelFixture.Level(18);
        var water = GameObject.Find("Water")!;
        Assert.True(water.Transform.Position.Y < 0f, "the water lies below the road");
        Assert.True(water.GetComponent<Platform.Rendering.MeshRenderer>()!.SharedMaterial!.IsTransparent);
        Assert.Null(water.GetComponent<BoxCollider>());
        Assert.Null(GameObject.Find("bridge")!.GetComponent<BoxCollider>());
        // The stones of the bank are solid, and the river bed dips below the water beside the road.
        Assert.NotNull(GameObject.Find("bank_stones")!.GetComponent<BoxCollider>());
        var ground = GameObject.Find("Terrain")!.GetComponent<TerrainCollider>()!.HeightGrid!;
        var at = water.Transform.Position;
        Assert.True(ground.HeightAt(at.X, at.Z + 120f) < at.Y, "the bed lies under the water away from the road");
        Assert.Equal(0f, ground.HeightAt(at.X, at.Z), 0.01f);
    }

    [Fact]
    public void Roads_and_sand_fade_into_the_grass_through_a_strip_that_lies_on_the_ground_and_holds_nothing_up()
    {
        using var level = LevelFixture.Level(1);
        var edges = GameObject.Find("Ground_Edges")!;
        Assert.Null(edges.GetComponent<BoxCollider>());
        var renderer = edges.GetComponent<Platform.Rendering.MeshRenderer>()!;
        Assert.True(Platform.Rendering.RenderWorld.IsTransparent(renderer));
        var mesh = renderer.Mesh!;
        var ground = GameObject.Find("Terrain")!.GetComponent<TerrainCollider>()!.HeightGrid!;
        // Just over the ground, under a road's top; opaque at the surface's edge and clear at the grass end.
        Assert.All(mesh.Positions, p => Assert.InRange(p.Y - ground.HeightAt(p.X, p.Z), 0.02f, 0.055f));
        Assert.Contains(mesh.Colors!, c => c.A >= 0.7f);
        Assert.Equal(mesh.VertexCount / 2, mesh.Colors!.Count(c => c.A == 0f));
        Assert.All(Enumerable.Range(0, mesh.TriangleCount), t =>
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            Assert.True(System.Numerics.Vector3.Cross(mesh.Positions[mesh.Indices[t * 3 + 1]] - a, mesh.Positions[mesh.Indices[t * 3 + 2]] - a).Y > 0f, "faces up");
        });
    }
}
