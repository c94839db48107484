using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Content.Traffic;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Traffic;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Paths;

namespace DigHaul.Game.Tests.Traffic;

public sealed class LevelTrafficTests
{
    /// <summary>The traffic scene in an engine of its own; disposing it ends the scene first, so its single instances are gone for the next test.</summary>
    private static Host Traffic()
    {
        var host = new Host(new HeadlessHost(registerContent: GameContent.Register));
        host.Engine.Load(TrafficScenes.Name);
        return host;
    }

    private sealed class Host(HeadlessHost engine) : IDisposable
    {
        public HeadlessHost Engine => engine;

        public void RunFrames(int n) => engine.RunFrames(n);

        public void RunSeconds(float s) => engine.RunSeconds(s);

        public bool RunUntil(Func<bool> condition, int frames) => engine.RunUntil(condition, frames);

        public void Dispose()
        {
            engine.Load("empty");
            engine.Dispose();
        }
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // the entry's field to change, its new value (JSON), the field named, words of the problem
        { "cars", "200", "traffic[0].cars", "200 cars need" },
        { "points", "[[0, -3.5]]", "traffic[0].points", "at least two points" },
        { "points", "[[0, -3.5], [0, -3.5]]", "traffic[0].points", "the same place" },
        { "points", "[[-196.5, -3.5], [900, -3.5], [156.5, -106.5]]", "traffic[0].points[1]", "outside the terrain" },
        { "turn_zones", "[{ \"at\": [0, 150], \"size\": [16, 6, 16] }]", "traffic[0].turn_zones[0]", "does not pass through" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_traffic_entry_that_cannot_be_built_names_the_file_and_the_field(string field, string value, string named, string words)
    {
        var root = JsonNode.Parse(TrafficScenes.File, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        root["traffic"]![0]![field] = JsonNode.Parse(value);
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("traffic-demo.json", root.ToJsonString()));
        Assert.Equal("traffic-demo.json", e.File);
        Assert.Contains(e.Problems, p => p.Field == named && p.Problem.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_gets_its_cars_spread_along_each_path_at_the_files_speed_on_the_road_with_a_gate_at_each_end_of_every_turn_zone()
    {
        using var host = Traffic();
        host.RunFrames(2);
        var level = LevelReader.Parse("traffic-demo.json", TrafficScenes.File);
        var cars = GameObject.FindObjectsOfType<AI_Movement>();
        Assert.Equal(level.Traffic.Sum(t => t.Cars), cars.Count);
        Assert.All(cars, c => Assert.Equal("AI_Vehicle", c.Tag));
        for (var i = 0; i < level.Traffic.Count; i++)
        {
            var spec = level.Traffic[i];
            var onPath = cars.Where(c => c.Name.StartsWith($"AI_Car_{i + 1}_", StringComparison.Ordinal)).ToList();
            Assert.Equal(spec.Cars, onPath.Count);
            var animators = onPath.Select(c => c.GetComponent<PathAnimator>()!).ToList();
            var length = animators[0].Path!.Length;
            // Units per second in the file, thousandths of the path per second on the car.
            Assert.All(onPath, c => Assert.Equal(spec.Speed, c.Max_Speed * 0.001f * length, 3));
            var places = animators.Select(a => a.Parameter).Order().ToList();
            for (var k = 1; k < places.Count; k++)
                Assert.Equal(1f / spec.Cars, places[k] - places[k - 1], 3);
        }
        // On the road slab's top, 6 cm above the flat ground under the roads.
        Assert.All(cars, c => Assert.Equal(LevelTraffic.RoadLift, c.Transform.Position.Y, 2));
        var gates = GameObject.FindObjectsOfType<Change_AI_Indicators>();
        var zones = level.Traffic.Sum(t => t.TurnZones.Count);
        Assert.Equal(zones, gates.Count(g => g.IS == Change_AI_Indicators.Indicator_Status.ON));
        Assert.Equal(zones, gates.Count(g => g.IS == Change_AI_Indicators.Indicator_Status.OFF));
        Assert.All(GameObject.FindObjectsOfType<Truck_Simulator>(includeInactive: true), t => Assert.NotNull(t.Transform.Find("Traffic_Shell")));
    }

    [Fact]
    public void Traffic_queues_and_honks_behind_a_truck_standing_in_its_lane_and_moves_on_when_it_leaves()
    {
        using var host = Traffic();
        var truck = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!;
        var lane = GameObject.FindObjectsOfType<AI_Movement>().Where(c => c.Name.StartsWith("AI_Car_1_", StringComparison.Ordinal)).ToList();
        List<AI_Movement> Queued() => lane.Where(c => c.GetComponent<PathAnimator>()!.Speed == 0f).ToList();
        var honked = new HashSet<AI_Movement>();
        Assert.True(host.RunUntil(() =>
        {
            honked.UnionWith(lane.Where(c => c.Horn_Sound.IsPlaying));
            return Queued().Count >= 3;
        }, 120 * 60), "three cars queue behind the truck");

        var queue = Queued().OrderByDescending(c => c.Transform.Position.X).ToList();
        Assert.All(queue, c => Assert.Equal(VehicleDesign.Col_Red_ON, c.Breaklight_L.Material.Color));
        Assert.All(queue, c => Assert.Contains(c, honked));
        // In the truck's lane behind it, nose to tail without touching.
        Assert.All(queue, c => Assert.InRange(c.Transform.Position.Z, -4f, -3f));
        Assert.True(queue[0].Transform.Position.X < truck.Transform.Position.X - 5f);
        for (var k = 1; k < queue.Count; k++)
            Assert.True(queue[k - 1].Transform.Position.X - queue[k].Transform.Position.X > 8f, "cars in the queue overlap");

        // The truck drives off (here: it is lifted out of the lane): the queue moves on.
        truck.Transform.Position = new Vector3(10f, 0.1f, -60f);
        host.RunSeconds(8f);
        Assert.All(queue, c => Assert.True(c.GetComponent<PathAnimator>()!.Speed > 0f));
        Assert.All(queue, c => Assert.Equal(VehicleDesign.Col_Red_OFF, c.Breaklight_L.Material.Color));
    }

    [Theory]
    // A right-angle corner and a 45 degree bend, each car on the outside of the bend, in a lane 3.5 or 3 from the centre.
    [InlineData(90f, 3.5f)]
    [InlineData(45f, 3f)]
    public void A_car_rounding_a_bend_on_the_outside_stays_on_its_side_of_the_centre_line(float bend, float lane)
    {
        // The road runs north to the corner at the origin, then turns right by the bend; the car comes
        // the other way, so it rounds the bend on the outside, where the rounding cuts towards the centre.
        var h = bend * EulerMath.Deg2Rad;
        var after = new Vector2(MathF.Sin(h), MathF.Cos(h));
        Vector2[] road = [new(0f, -60f), Vector2.Zero, after * 60f];
        var half = bend * EulerMath.Deg2Rad / 2f;
        var corner = new Vector2(-MathF.Cos(half), MathF.Sin(half)) * (lane / MathF.Cos(half));
        var leftOfAfter = new Vector2(-after.Y, after.X);
        var points = new List<float[]>
        {
            new[] { (after * 60f + leftOfAfter * lane).X, (after * 60f + leftOfAfter * lane).Y },
            new[] { corner.X, corner.Y },
            new[] { -lane, -60f },
        };
        var curve = TrafficLayout.FlatCurve(new TrafficSpec { Points = points, Loop = false });
        var nearest = curve.Samples().Min(s => Content.Autopilot.RoadPath.Nearest(road, new Vector2(s.Point.X, s.Point.Z)).Distance);
        // Half a car and a little room between it and the centre line.
        Assert.True(nearest > 1.5f, $"the car's path comes within {nearest:0.00} of the centre line");
    }
}
