/*
 * Drives whole levels to check what leads the player on: the distance readout and arrow, level 2's
 * road layout, checkpoints, and the destination that wins. Each test builds its own level through
 * LevelFixture, either a built-in one or level 1's JSON with a node replaced before loading, and
 * disposes of it at the end. Scene objects are looked up after that, so the level has to exist
 * first. Game time then moves on through the host's frames or the driver's timed waits, and the
 * assertions read the state in between.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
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
        // Read before the follower is redirected: it shows that the level itself aims the camera
        // at the excavator's own anchor.
        Assert.Same(level.Excavator!.Cam_Position, follower.Target);
        // A still point for the camera to follow, so the distances are exact.
        var anchor = new GameObject("Still_Anchor").Transform;
        anchor.Position = new Vector3(10f, 8f, -20f);
        follower.Target = anchor;
        Assert.True(route.Targets[0].GameObject.ActiveSelf);
        Assert.False(route.Targets[1].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(50f), route.Targets[0].LocalScale);

        // 12.5, 13.5 and 2.5 are exact in binary, so they are true ties. Rounding halves upwards
        // would give 13 and 3 where 12 and 2 are expected.
        foreach (var (distance, text) in new[] { (12.5f, "12 m"), (13.5f, "14 m"), (2.5f, "2 m"), (7.4f, "7 m") })
        {
            // Moved along Z alone, the target is exactly the given distance away. The frame that
            // follows lets the readout pick up the new position.
            route.Targets[0].Position = anchor.Position + new Vector3(0f, 0f, distance);
            level.Host.RunFrames(1);
            Assert.Equal(text, readout.DistanceText.Value);
        }

        route.Next_Target();
        level.Host.RunFrames(1);
        Assert.False(route.Targets[0].GameObject.ActiveSelf);
        Assert.True(route.Targets[1].GameObject.ActiveSelf);
        Assert.Same(route.Targets[1], level.Hub.GetComponent<Navigation_Arrow>()!.Target);
        // The anchor still has no parent here, so the expected figure is the straight distance in
        // three dimensions, rounded by the same half-to-even rule.
        var expected = Vector3.Distance(route.Targets[1].Position, anchor.Position);
        Assert.Equal(MathF.Round(expected).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m", readout.DistanceText.Value);

        // A vehicle's anchor rides behind and above it: the figure is the vehicle's own way to go along the
        // ground, so it reads 0 where the vehicle stands on the target, whatever the camera's view.
        var vehicle = new GameObject("Still_Vehicle").Transform;
        vehicle.Position = new Vector3(-30f, 0f, 5f);
        anchor.SetParent(vehicle);
        anchor.LocalPosition = new Vector3(0f, 7f, -13.5f);
        // The target hangs 9.5 straight above the vehicle and must still read 0. Measured from the
        // anchor, 13.5 behind and 7 up, it would be about 13.7 and read 14 m.
        route.Targets[1].Position = vehicle.Position + new Vector3(0f, 9.5f, 0f);
        level.Host.RunFrames(1);
        Assert.Equal("0 m", readout.DistanceText.Value);
        // Offsets of 3 and 4 along the ground make 5. Counting the height of 9.5 as well would
        // give about 10.7, which reads 11 m.
        route.Targets[1].Position = vehicle.Position + new Vector3(3f, 9.5f, 4f);
        level.Host.RunFrames(1);
        Assert.Equal("5 m", readout.DistanceText.Value);
    }

    /// <summary>
    /// Level 2's truck waits on the road: the way to the work zone is a track that leaves the road
    /// before the truck and runs unbroken to the first target, and cones close the road behind the truck.
    /// </summary>
    [Fact]
    public void Level_two_leads_off_the_road_before_the_parked_truck_along_a_track_to_the_first_target()
    {
        using var level = LevelFixture.Level(2);
        var truck = GameObject.FindObjectOfType<Truck_Simulator>(includeInactive: true)!.Transform;
        var excavator = level.Excavator!.Transform;
        var target = level.Route.Targets[0].Position;
        // Each point becomes a Vector2 whose Y holds the world's Z, as the ray and the target
        // comparison below expect.
        var track = Content.Levels.LevelReader.ReadBuiltIn(2).Roads[1].Points.Select(p => new Vector2(p[0], p[1])).ToList();

        // Places the turn-off past the excavator and at least 8 units short of the truck, so the
        // player can leave the road before reaching it.
        Assert.InRange(track[0].X, excavator.Position.X, truck.Position.X - 8f);
        Assert.True(Vector2.Distance(track[^1], new Vector2(target.X, target.Z)) < 4f, "the track ends at the first target");
        for (var i = 0; i + 1 < track.Count; i++)
        {
            for (var t = 0f; t <= 1f; t += 0.1f)
            {
                // Samples every tenth of a segment with a ray straight down from a height of 30.
                // Whatever it hits must be tagged Road, so a gap between road pieces fails the
                // test at that point.
                var p = Vector2.Lerp(track[i], track[i + 1], t);
                Assert.True(Physics.Raycast(new Vector3(p.X, 30f, p.Y), -Vector3.UnitY, out var hit) && hit.GameObject.CompareTag("Road"), $"road under the track at {p}");
            }
        }
        var cones = GameObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == "cone" && t.Position.X < truck.Position.X && t.Position.X > excavator.Position.X).ToList();
        Assert.True(cones.Count >= 3, "cones stand across the road between the start and the truck");
    }

    [Fact]
    public void A_checkpoint_vanishes_at_a_vehicle_that_arrives_after_its_grace_but_not_at_one_that_stood_in_it()
    {
        // Comments have to be skipped explicitly, because the JSON parser rejects them by default.
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["checkpoints"] = JsonNode.Parse("""[ { "at": [-40, 0], "size": [10, 6, 10] }, { "at": [-22, 0], "size": [10, 6, 4] } ]""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        var checkpoints = GameObject.FindObjectsOfType<Check_Near_Trigger>();
        // Relies on the search returning the checkpoints in the order in which the JSON lists
        // them.
        var (start, ahead) = (checkpoints[0], checkpoints[1]);
        level.StartMission();
        // The machine stands in the first checkpoint for three seconds, long enough for that
        // checkpoint to become active around it.
        level.Host.RunSeconds(3f);
        Assert.True(start.IsActive);
        level.CloseInstructions();

        level.Driver.Hold(Key.Up);
        // The second checkpoint is centred on -22 and 10 long, so it ends at -17. Stopping beyond
        // -16 means the machine has been right through it.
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
        // The tag has to go before the drive, while the machine is still outside the destination.
        if (!tagged)
            excavator.GameObject.Tag = "Untagged";

        level.Driver.Hold(Key.Up);
        // Either outcome ends the wait: an untagged machine drives out past the far edge at -17,
        // and a winning one is disabled inside the zone.
        level.Driver.Until(() => excavator.Transform.Position.X > -16f || !excavator.Enabled, 30f, "drive into the destination");
        level.Driver.LetAll();
        // From here on every expectation turns on the tag alone: the win hides the destination,
        // disables and freezes the machine, shows the panel and saves one level.
        Assert.Equal(!tagged, destination.GameObject.ActiveSelf);
        Assert.Equal(!tagged, excavator.Enabled);
        Assert.Equal(tagged, excavator.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(tagged, level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(tagged ? 1 : 0, SaveKeys.Read(SaveKeys.Total_Levels));
    }
}
