/*
 * Checks how sand is counted from the bucket to a receiver, and how full receivers move the route
 * on or win the level. The first two tests call Sand_Filled directly, which leaves out the digging
 * and lets them check the count after each load. The last one works the real arm through the
 * driver's levers, so that the ground, the work zone and the dumpster decide what happens. A full
 * receiver acts partly at once and partly about a second later, which is why the waits fall just
 * before or just after that moment.
 */
using System.Text.Json.Nodes;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Missions;

public sealed class SandLoadingTests
{
    [Fact]
    public void A_bed_of_three_shows_its_load_lower_at_each_partial_load_and_full_at_the_third_and_ignores_a_fourth()
    {
        using var level = LevelFixture.Level(2);
        level.StartMission();
        var bed = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        var truck = bed.Transform.Parent!.GetComponent<Truck_Simulator>()!;
        var notif = level.GM.T_Mission_Notif!;
        // Taken while the sand is still hidden: this starting height is also the height of a full
        // load.
        var top = bed.SandMesh.Transform.Position.Y;
        Assert.False(bed.SandMesh.ActiveSelf);
        Assert.Equal("Sand Pour : \n0 / 3", notif.Value);

        bed.Sand_Filled();
        Assert.True(bed.SandMesh.ActiveSelf);
        // Each partial load lowers the mesh by one more unit from where it stands, so it is 1 down
        // after the first load and 2 down after the second. The third puts it back at the top.
        Assert.Equal(top - 1f, bed.SandMesh.Transform.Position.Y, 3);
        bed.Sand_Filled();
        Assert.Equal(top - 2f, bed.SandMesh.Transform.Position.Y, 3);
        Assert.Equal("Sand Pour : \n2 / 3", notif.Value);
        Assert.Equal(0, level.Route.Current_Target);

        bed.Sand_Filled();
        Assert.Equal(top, bed.SandMesh.Transform.Position.Y, 3);
        Assert.True(bed.HasSand);
        // The route moves on in the same call as the third load, while the truck stays disabled
        // until the delayed step has run about a second later.
        Assert.Equal(1, level.Route.Current_Target);
        Assert.False(truck.Enabled);
        level.Host.RunSeconds(1.05f);
        Assert.True(truck.Enabled);
        Assert.False(notif.GameObject.ActiveSelf);

        bed.Sand_Filled();
        // The counter still counts the extra load, so it reads 4 / 3, but no next step is
        // scheduled and the route stays where it is.
        Assert.Equal("Sand Pour : \n4 / 3", notif.Value);
        level.Host.RunSeconds(1.5f);
        Assert.Equal(1, level.Route.Current_Target);
        Assert.False(bed.IsInvoking("Next_Step"));
    }

    /// <summary>
    /// With a total of 2, the first fill leaves 1 and the second leaves 0, which wins. With a total
    /// of 0, the first fill leaves -1, already not above zero, so it wins at once.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    public void The_level_is_won_when_the_dumpster_count_is_no_longer_above_zero(int totalDumpsters, int dumpstersFilledToWin)
    {
        // Level 1 with a second dumpster beside the first, each of one load.
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["total_dumpsters"] = totalDumpsters;
        file["receivers"] = JsonNode.Parse("""
            [ { "id": "a", "name": "Dumpster", "kind": "dumpster", "at": [7, 24], "heading": 90, "required_sands": 1 },
              { "id": "b", "name": "Dumpster", "kind": "dumpster", "at": [-7, 24], "heading": 90, "required_sands": 1 } ]
            """);
        // Three targets give the route room to advance twice, so that it can end on index 2 after
        // both dumpsters are full.
        file["route"] = JsonNode.Parse("""[ { "at": [0, 24] }, { "at": [7, 24] }, { "at": [-7, 24] } ]""");
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        level.StartMission();
        var dumpsters = GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>();
        Assert.Equal(2, dumpsters.Count);

        dumpsters[0].Sand_Filled();
        level.Host.RunSeconds(1.05f);
        Assert.Equal(totalDumpsters - 1, level.GM.Total_Dumpsters);
        Assert.Equal(dumpstersFilledToWin == 1, level.UI.Canvas_Win!.ActiveInHierarchy);
        // A dumpster that does not win leaves its counter up.
        Assert.Equal(dumpstersFilledToWin != 1, level.GM.T_Mission_Notif!.GameObject.ActiveSelf);
        if (dumpstersFilledToWin == 1)
            return;
        dumpsters[1].Sand_Filled();
        // Brackets the delay: there is no win 0.9 seconds after the last load, and there is one at
        // 1.1.
        level.Host.RunSeconds(0.9f);
        Assert.False(level.UI.Canvas_Win!.ActiveInHierarchy);
        level.Host.RunSeconds(0.2f);
        Assert.True(level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(2, level.Route.Current_Target);
    }

    [Fact]
    public void The_bucket_fills_only_at_the_ground_of_a_work_zone_and_pours_only_a_load()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var d = level.Driver;
        var excavator = level.Excavator!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;

        // On the road, far from the zone: the arm goes down to the ground and nothing happens.
        Assert.False(excavator.Im_HandBrake!.GameObject.ActiveSelf);
        // Lever reports whether its condition came true in time, so false here means that four
        // seconds of lowering never filled the bucket.
        Assert.False(d.Lever(Key.F, () => bucket.HasSand, 4f));
        // A condition that is never true keeps the lever held for the full time, which here lifts
        // the arm clear before the drive.
        d.Lever(Key.R, () => false, 3f);

        var r = dumpster.Transform.Position;
        var park = Driver.ParkBeside(dumpster.Transform, new System.Numerics.Vector2(0f, 24f));
        d.DriveTo(excavator.Transform, park, 1.2f, 120f, excavator: true);
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        // With X first and Z second, Atan2 gives a heading from +Z towards +X: a dumpster straight
        // along +X comes out at 90 degrees.
        var toDumpster = MathF.Atan2(r.X - excavator.Transform.Position.X, r.Z - excavator.Transform.Position.Z) * EulerMath.Rad2Deg;
        // An empty bucket lowered through the dumpster pours nothing (it fills at the sand below).
        d.SwingTo(boom, toDumpster);
        d.Lever(Key.F, () => false, 3f);
        // Checked before the arm goes back up: passing through the dumpster on the way down must
        // not have counted as a load.
        Assert.Equal(0, dumpster.Loads);
        d.Lever(Key.R, () => false, 3f);
        // In the zone the same arm fills the bucket from the sand, and the dumpster takes one load.
        d.DigInto(boom, bucket, () => dumpster.Transform.Position, () => dumpster.Loads >= 1, 1);
        Assert.Equal(1, dumpster.Loads);
    }
}
