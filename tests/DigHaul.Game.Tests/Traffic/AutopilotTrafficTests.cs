using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content.Autopilot;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.Traffic;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Traffic;

public sealed class AutopilotTrafficTests
{
    [Fact]
    public void Towing_a_trailer_the_autopilot_slows_behind_a_slow_car_in_its_lane_and_never_touches_it()
    {
        var file = JsonNode.Parse(LevelFixture.Json(12), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // A car at 2.5 units a second on the road's centre line, ahead of the rig and round its first corner.
        file["traffic"] = JsonNode.Parse("""[{ "points": [[-120, 0], [-70, 0], [-70, 80], [60, 80]], "loop": false, "cars": 1, "speed": 2.5 }]""");
        using var level = LevelFixture.FromJson(12, file.ToJsonString());
        var pilot = Autopilot.Install(level.Host.Engine);
        var car = GameObject.FindObjectOfType<AI_Movement>()!;
        var truck = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!;
        var body = truck.GetComponent<RigidBody>()!;
        var closest = float.MaxValue;
        var slowest = float.MaxValue;
        level.Host.RunUntil(() =>
        {
            // Where the car is, seen from the truck: ahead along its heading and off to the side.
            var forward = truck.Transform.Forward;
            var d = car.Transform.Position - truck.Transform.Position;
            var ahead = Vector3.Dot(d, forward);
            var side = Vector3.Cross(d, forward).Length();
            if (pilot.Doing.StartsWith("driving", StringComparison.Ordinal) && ahead > 0f && side < 2.5f)
            {
                closest = MathF.Min(closest, ahead);
                if (ahead < 16f)
                    slowest = MathF.Min(slowest, body.Velocity.Length());
            }
            return pilot.Result is not null || car.Transform.Position.X > 0f;
        }, 60 * 60 * 3);

        Assert.Null(pilot.Result);
        // Middle to middle: half the truck, half the car and room between them.
        Assert.InRange(closest, 7f, 16f);
        Assert.True(slowest < 5f, $"the rig kept {slowest:0.0} units a second behind the car");
        Assert.Equal(100f, level.HM.Health);
        Assert.NotNull(GameObject.FindObjectOfType<ConfigurableJoint>());
    }

    [Theory]
    // A slow window draws 20 to 30 frames a second: the rig meets the cars at the bends all the same.
    [InlineData(12, 20f)]
    [InlineData(13, 20f)]
    [InlineData(12, 30f)]
    [InlineData(13, 30f)]
    public void In_a_slow_window_the_autopilot_still_passes_the_traffic_without_a_knock(int number, float framesPerSecond)
    {
        using var level = LevelFixture.Level(number);
        level.Host.FrameTime = 1f / framesPerSecond;
        var pilot = Autopilot.Install(level.Host.Engine);
        level.Host.RunUntil(() => pilot.Result is not null, (int)(framesPerSecond * 60 * 10));
        Assert.NotNull(pilot.Result);
        Assert.True(pilot.Result.Outcome == AutopilotOutcome.Won, pilot.Result.ToString());
        Assert.Equal(100f, pilot.Result.ConditionPercent);
    }
}
