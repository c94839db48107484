using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Missions;

public sealed class RouteTests
{
    [Fact]
    public void The_distance_reads_whole_units_with_halves_to_the_even_neighbour_and_follows_the_route()
    {
        using var level = LevelFixture.Level(2);
        level.StartMission();
        var route = level.Route;
        var readout = DistanceCalculator.Instance!;
        var follower = level.Hub.GetComponent<Game.Cameras.Camera_Follower>()!;
        Assert.Same(level.Excavator!.Cam_Position, follower.Target);
        // A still point for the camera to follow, so the distances are exact.
        var anchor = new GameObject("Still_Anchor").Transform;
        anchor.Position = new Vector3(10f, 8f, -20f);
        follower.Target = anchor;
        Assert.True(route.Targets[0].GameObject.ActiveSelf);
        Assert.False(route.Targets[1].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(50f), route.Targets[0].LocalScale);

        foreach (var (distance, text) in new[] { (12.5f, "12 m"), (13.5f, "14 m"), (2.5f, "2 m"), (7.4f, "7 m") })
        {
            route.Targets[0].Position = anchor.Position + new Vector3(0f, 0f, distance);
            level.Host.RunFrames(1);
            Assert.Equal(text, readout.DistanceText.Value);
        }

        route.Next_Target();
        level.Host.RunFrames(1);
        Assert.False(route.Targets[0].GameObject.ActiveSelf);
        Assert.True(route.Targets[1].GameObject.ActiveSelf);
        Assert.Same(route.Targets[1], level.Hub.GetComponent<Navigation_Arrow>()!.Target);
        var expected = Vector3.Distance(route.Targets[1].Position, anchor.Position);
        Assert.Equal(MathF.Round(expected).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m", readout.DistanceText.Value);
    }

    [Fact]
    public void A_checkpoint_vanishes_at_a_vehicle_that_arrives_after_its_grace_but_not_at_one_that_stood_in_it()
    {
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["checkpoints"] = JsonNode.Parse("""[ { "at": [-40, 0], "size": [10, 6, 10] }, { "at": [-22, 0], "size": [10, 6, 4] } ]""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        var checkpoints = GameObject.FindObjectsOfType<Check_Near_Trigger>();
        var (start, ahead) = (checkpoints[0], checkpoints[1]);
        level.StartMission();
        level.Host.RunSeconds(3f);
        Assert.True(start.IsActive);
        level.CloseInstructions();

        level.Driver.Hold(Key.Up);
        level.Driver.Until(() => level.Excavator!.Transform.Position.X > -16f, 30f, "drive through the checkpoint");
        level.Driver.LetAll();
        Assert.True(start.GameObject.ActiveSelf);
        Assert.False(ahead.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_players_excavator_wins_at_the_destination_and_stops_there_but_an_untagged_one_passes_through(bool tagged)
    {
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["destination"] = JsonNode.Parse("""{ "at": [-22, 0], "size": [10, 6, 4] }""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        var destination = GameObject.FindObjectOfType<Final_Destination>()!;
        level.StartMission();
        level.Host.RunSeconds(0.5f);
        level.CloseInstructions();
        var excavator = level.Excavator!;
        if (!tagged)
            excavator.GameObject.Tag = "Untagged";

        level.Driver.Hold(Key.Up);
        level.Driver.Until(() => excavator.Transform.Position.X > -16f || !excavator.Enabled, 30f, "drive into the destination");
        level.Driver.LetAll();
        Assert.Equal(!tagged, destination.GameObject.ActiveSelf);
        Assert.Equal(!tagged, excavator.Enabled);
        Assert.Equal(tagged, excavator.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(tagged, level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(tagged ? 1 : 0, SaveKeys.Read(SaveKeys.Total_Levels));
    }
}
