/*
 * Runs levels at each drawing quality and checks which blob shadows are drawn and how many sand
 * grains a dig throws up. Both tests set the level on the engine's RenderWorld after the scene is
 * built and before the mission starts, so the effects must follow a quality changed on a live
 * scene. One reads the shadows' patches after a few frames; the other drives and digs with real
 * key presses.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using DigHaul.Game.Effects;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Missions;

/// <summary>What the drawing quality changes in the game's own effects: the stand-in shadows and how much dust flies.</summary>
public sealed class QualityLookTests
{
    /// <summary>
    /// Only the excavator's own patch depends on the quality: shown at Low, hidden at Medium and
    /// High. The far truck and the bucket keep theirs in all three cases.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.Low, true)]
    [InlineData(QualityLevel.Medium, false)]
    [InlineData(QualityLevel.High, false)]
    public void A_vehicle_has_its_patch_only_where_the_shadow_map_does_not_reach_and_the_bucket_always_has_one(QualityLevel quality, bool nearShows)
    {
        // Level 2 with its truck parked far down the road, well past any shadow distance from the excavator's camera.
        var file = JsonNode.Parse(LevelFixture.Json(2), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        // The second vehicle in the file is the truck; only its position changes. Comments are
        // skipped in the parse above because the JSON parser rejects them by default.
        file["vehicles"]![1]!["at"] = new JsonArray(220, 3);
        using var level = LevelFixture.FromJson(2, file.ToJsonString());
        level.Host.Engine.GetSystem<RenderWorld>().Quality.Level = quality;
        level.StartMission();
        level.Host.RunFrames(3);
        var excavator = level.Excavator!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var shadows = GameObject.FindObjectsOfType<Blob_Shadow>().ToList();
        // Single throws on no match or on two, so these lookups also check that each target has
        // exactly one shadow.
        var near = shadows.Single(s => s.Target == excavator.Transform);
        var far = shadows.Single(s => s.Target is { } t && t != excavator.Transform && t != bucket.Transform && t.GameObject.GetComponent<Truck_Simulator>() is not null);
        var ofBucket = shadows.Single(s => s.Target == bucket.Transform);
        Assert.Equal(nearShows, near.Patch.Enabled);
        Assert.True(far.Patch.Enabled, "the truck beyond the shadow distance has no shadow at all");
        Assert.True(ofBucket.Patch.Enabled, "the bucket lost the mark that shows how high it is");
    }

    [Theory]
    [InlineData(QualityLevel.Low, 4)]
    [InlineData(QualityLevel.Medium, 8)]
    [InlineData(QualityLevel.High, 12)]
    public void The_puff_where_the_bucket_bites_throws_the_qualitys_share_of_grains(QualityLevel quality, int grains)
    {
        using var level = LevelFixture.Level(1);
        level.Host.Engine.GetSystem<RenderWorld>().Quality.Level = quality;
        level.StartMission();
        level.CloseInstructions();
        var d = level.Driver;
        var excavator = level.Excavator!;
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var effects = GameObject.FindObjectOfType<Sand_Effects>()!;
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        var r = dumpster.Transform.Position;
        // The same parking spot and hand-brake key as in the level 1 play-through, so the bucket
        // can reach sand to bite.
        var park = Driver.ParkBeside(dumpster.Transform, new Vector2(0, 24));
        d.DriveTo(excavator.Transform, park, 1.2f, 120f, excavator: true);
        d.Hold(Key.H);
        d.Let(Key.H);
        level.Host.RunFrames(2);
        // Atan2(x, z) gives the heading to the dumpster, and 180 is added for the opposite one: a
        // dumpster due +X is at 90 degrees, so the boom is sent to 270.
        d.SwingTo(boom, MathF.Atan2(r.X - excavator.Transform.Position.X, r.Z - excavator.Transform.Position.Z) * EulerMath.Rad2Deg + 180f);
        // With no grains alive beforehand, the count after the bite belongs to that one puff.
        Assert.Equal(0, effects.Live_Grains);
        d.Hold(Key.F);
        d.Until(() => bucket.HasSand, 5f, "fill the bucket");
        d.Let(Key.F);
        // Counted as soon as the bucket is full, since only grains still alive are included.
        Assert.Equal(grains, effects.Live_Grains);
    }
}
