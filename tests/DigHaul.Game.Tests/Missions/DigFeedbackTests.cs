using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using DigHaul.Game.Effects;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Missions;

/// <summary>What the player sees at each step of the dig: icon, counter, frame, dust, stream, shadow and the tutorial's bucket pages.</summary>
public sealed class DigFeedbackTests
{
    [Fact]
    public void The_bucket_pages_of_level_one_wait_for_the_bucket_and_their_keys_fill_it_within_human_holds()
    {
        // The excavator drives into the work zone from its far side, where it comes to rest a
        // touch nose-up: there the lowered arm alone leaves the bucket just above the sand.
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        file["vehicles"]![0]!["at"] = new JsonArray(16, 28);
        file["vehicles"]![0]!["heading"] = 270;
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        level.StartMission();
        level.CloseInstructions();
        var d = level.Driver;
        var tutorial = GameObject.FindObjectOfType<GameTutorial>()!;
        var excavator = level.Excavator!;
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        string Page() => tutorial.Waiting_Page == 0 ? "" : tutorial.Instruction[tutorial.Waiting_Page - 1].GetComponent<Text>()!.Value;

        d.Hold(Key.Up);
        level.Host.RunSeconds(2f);
        d.Hold(Key.Left);
        level.Host.RunSeconds(0.2f);
        d.LetAll();
        level.Host.RunSeconds(1.5f);
        d.Hold(Key.H);
        d.Let(Key.H);
        level.Host.RunSeconds(0.6f);
        Assert.Contains("shows FULL", Page());

        // Every lever but the one that fills leaves the filling page up: it waits for the load.
        foreach (var key in new[] { Key.R, Key.Q, Key.E, Key.T, Key.G })
            d.Lever(key, () => false, 0.4f);
        level.Host.RunSeconds(0.6f);
        Assert.Contains("shows FULL", Page());
        Assert.False(bucket.HasSand);

        // The page taken literally: F held until the arm is down, then G held, fills the bucket.
        // (Here, nose-up, the lowered arm alone leaves the bucket just above the sand.)
        Assert.True(Dig(d, bucket), "F and then G, three seconds each, did not fill the bucket");
        level.Host.RunSeconds(0.6f);
        Assert.Contains("then hold F to pour", Page());

        // Carrying the full bucket about does not close the pouring page; the pour does.
        var r = dumpster.Transform.Position;
        var toDumpster = MathF.Atan2(r.X - excavator.Transform.Position.X, r.Z - excavator.Transform.Position.Z) * EulerMath.Rad2Deg;
        d.Lever(Key.R, () => false, 2.5f);
        d.SwingTo(boom, toDumpster + 60f);
        Assert.Contains("then hold F to pour", Page());
        d.SwingTo(boom, toDumpster);
        Assert.True(d.Lever(Key.F, () => !bucket.HasSand, 3f), "the bucket did not pour");
        level.Host.RunSeconds(0.6f);
        Assert.Contains("One more load", Page());

        d.Lever(Key.R, () => false, 1.5f);
        d.SwingTo(boom, toDumpster + 180f);
        Assert.Contains("One more load", Page());
        Assert.True(Dig(d, bucket), "the second load did not fill");
        level.Host.RunSeconds(0.6f);
        Assert.Contains("pour the second load", Page());
        d.Lever(Key.R, () => false, 2.5f);
        d.SwingTo(boom, toDumpster);
        Assert.True(d.Lever(Key.F, () => !bucket.HasSand, 3f), "the second load did not pour");
        level.Host.RunSeconds(0.6f);
        Assert.Equal(2, dumpster.Loads);
        Assert.Equal(0, tutorial.Waiting_Page);
        Assert.Equal(2, tutorial.GetComponent<Canvas>()!.SortingOrder);
    }

    private static bool Dig(Driver d, Crane_Sand_Trigger bucket) =>
        d.Lever(Key.F, () => bucket.HasSand, 3f) || d.Lever(Key.G, () => bucket.HasSand, 3f);

    [Fact]
    public void Icon_counter_frame_dust_stream_and_shadow_follow_the_bucket_through_a_load()
    {
        using var level = LevelFixture.Level(1);
        var icon = GameObject.FindObjectOfType<Bucket_Icon>(includeInactive: true)!;
        var counter = GameObject.FindObjectOfType<Pour_Counter>(includeInactive: true)!;
        var frame = GameObject.FindObjectOfType<Receiver_Highlight>()!;
        var effects = GameObject.FindObjectOfType<Sand_Effects>()!;
        var excavator = level.Excavator!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var shadow = GameObject.FindObjectsOfType<Blob_Shadow>().Single(s => s.Target == bucket.Transform);
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        Assert.False(icon.Shows_Empty || icon.Shows_Full);

        level.StartMission();
        level.CloseInstructions();
        level.Host.RunFrames(2);
        Assert.True(icon.Shows_Empty);
        // The dumpster's count shows before its first load, while the mission line itself is still empty.
        Assert.Equal("", level.GM.T_Mission_Notif!.Value);
        Assert.Equal("Sand Pour : \n0 / 2", counter.Label.Value);
        Assert.True(frame.Lit);
        var high = shadow.Height;
        Assert.True(high > 0.5f, $"the raised bucket stands {high:0.00} above its shadow");

        var d = level.Driver;
        d.DriveTo(excavator.Transform, Driver.ParkBeside(dumpster.Transform, new Vector2(0, 24)), 1.2f, 120f, excavator: true);
        d.Hold(Key.H);
        d.Let(Key.H);
        level.Host.RunFrames(2);
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var r = dumpster.Transform.Position;
        d.SwingTo(boom, MathF.Atan2(r.X - excavator.Transform.Position.X, r.Z - excavator.Transform.Position.Z) * EulerMath.Rad2Deg + 180f);
        d.Hold(Key.F);
        d.Until(() => bucket.HasSand, 5f, "fill the bucket");
        d.Let(Key.F);
        level.Host.RunFrames(2);
        Assert.True(icon.Shows_Full);
        Assert.True(effects.Live_Grains > 0, "no dust where the bucket bit the ground");
        Assert.True(shadow.Height < high, "the shadow did not come up to meet the lowered bucket");

        d.Lever(Key.R, () => false, 2.5f);
        d.SwingTo(boom, MathF.Atan2(r.X - excavator.Transform.Position.X, r.Z - excavator.Transform.Position.Z) * EulerMath.Rad2Deg);
        Assert.True(d.Lever(Key.F, () => !bucket.HasSand, 8f), "the bucket did not pour");
        Assert.True(effects.Pouring > 0f && effects.Live_Grains > 0, "no stream of sand after the pour");
        Assert.True(icon.Shows_Empty);
        // The mission line now counts for itself and the stand-in steps aside.
        Assert.Equal("Sand Pour : \n1 / 2", level.GM.T_Mission_Notif.Value);
        Assert.Equal("", counter.Label.Value);
        Assert.True(frame.Lit);

        dumpster.Sand_Filled();
        level.Host.RunFrames(2);
        Assert.False(frame.Lit);
    }

    [Fact]
    public void In_level_two_the_bed_is_framed_until_full_and_the_icon_goes_when_the_truck_takes_over()
    {
        using var level = LevelFixture.Level(2);
        level.StartMission();
        level.CloseInstructions();
        level.Host.RunFrames(2);
        var icon = GameObject.FindObjectOfType<Bucket_Icon>(includeInactive: true)!;
        var frame = GameObject.FindObjectOfType<Receiver_Highlight>()!;
        var counter = GameObject.FindObjectOfType<Pour_Counter>(includeInactive: true)!;
        var bed = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        Assert.Same(bed, frame.Receiver);
        Assert.True(frame.Lit);
        Assert.True(icon.Shows_Empty);
        // A truck's bed writes its own count from the start: no second one over it.
        Assert.Equal("Sand Pour : \n0 / 3", level.GM.T_Mission_Notif!.Value);
        Assert.Equal("", counter.Label.Value);

        for (var i = 0; i < 3; i++)
            bed.Sand_Filled();
        level.Host.RunSeconds(1.1f);
        Assert.True(bed.Transform.Parent!.GetComponent<Truck_Simulator>()!.Enabled);
        Assert.False(frame.Lit);
        Assert.False(icon.Shows_Empty || icon.Shows_Full);
    }
}
