/*
 * Plays level 1 with its destination moved and traffic added, and drives the excavator in to win.
 * The excavator carries a Traffic_Shell child that enters the destination along with it. The win
 * must still disable the excavator, make its body kinematic and show the win canvas.
 */
using System.Text.Json.Nodes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Traffic;

public sealed class TrafficLevelMissionTests
{
    [Fact]
    public void In_a_level_with_traffic_the_vehicle_that_reaches_the_destination_wins_and_stops_there_though_its_shell_arrives_with_it()
    {
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["destination"] = JsonNode.Parse("""{ "at": [-22, 0], "size": [10, 6, 4] }""");
        // The cars run at z = -150, far from the destination at z = 0; they are here only to make
        // this a level with traffic.
        file["traffic"] = JsonNode.Parse("""[{ "points": [[-250, -150], [250, -150]], "loop": false, "cars": 2 }]""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        var destination = GameObject.FindObjectOfType<Final_Destination>()!;
        level.StartMission();
        level.Host.RunSeconds(0.5f);
        level.CloseInstructions();
        var excavator = level.Excavator!;
        Assert.NotNull(excavator.Transform.Find("Traffic_Shell"));

        level.Driver.Hold(Key.Up);
        // The zone ends at x = -22 + 10 / 2 = -17, so passing -16 also ends the wait when no win
        // came, and the checks below fail.
        level.Driver.Until(() => excavator.Transform.Position.X > -16f || !excavator.Enabled, 30f, "drive into the destination");
        level.Driver.LetAll();
        Assert.False(destination.GameObject.ActiveSelf);
        Assert.False(excavator.Enabled);
        Assert.True(excavator.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(1, SaveKeys.Read(SaveKeys.Total_Levels));
    }
}
