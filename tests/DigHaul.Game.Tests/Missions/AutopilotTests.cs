using DigHaul.Content.Autopilot;
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Missions;

/// <summary>Every level the game has, played by the autopilot from the tap on the briefing to the win panel.</summary>
public sealed class AutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, SceneIndex.Levels).Where(LevelReader.HasBuiltIn));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_under_par_and_the_win_reward_is_paid(int number)
    {
        var file = LevelReader.ReadBuiltIn(number);
        using var level = LevelFixture.Level(number);
        var pilot = Autopilot.Install(level.Host.Engine);
        var world = level.Host.Engine.GetSystem<RenderWorld>();
        var staticVersion = world.StaticVersion;
        // An hour of game time at most; the pilot itself gives up after 20 s without progress.
        level.Host.RunUntil(() => pilot.Result is not null, 60 * 60 * 60);
        var result = pilot.Result;
        Assert.NotNull(result);
        output.WriteLine(result.ToString());
        // Nothing marked as never changing came or went in play: the minimap drew its picture of them once.
        Assert.Equal(staticVersion, world.StaticVersion);
        Assert.True(result.Outcome == AutopilotOutcome.Won, result.ToString() + "\n" + string.Join("\n", level.Host.Engine.Log.Lines.TakeLast(20)));
        Assert.True(level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(file.RewardWin, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.True(result.Seconds <= file.ParTime, $"level {number} took {result.Seconds:0} s against a par of {file.ParTime:0} s");
        // The levels that ask for care are won with something to spare, but not with everything.
        if (number >= AutopilotCare.CareFrom && result.Margins is { } m)
        {
            if (m.HitchBreak > 0f)
                Assert.InRange(m.HitchMargin, 0.15f, 0.40f);
            if (m.HadLoad)
                Assert.InRange(m.LoadMargin, 0.15f, 0.40f);
        }
        Assert.DoesNotContain(level.Host.Engine.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        // Where the tank is the level's limit, care leaves some of it, and luck is never needed for the rest.
        if (FuelLimited.Contains(number))
            Assert.InRange(result.FuelPercent, 15f, 40f);
    }

    /// <summary>Levels whose fuel is meant to run close: the scattered sites, the endurance shift, and the town, port and depot digs with the finale.</summary>
    private static readonly int[] FuelLimited = [22, 24, 26, 27, 29, 30];

    [Fact]
    public void A_level_it_cannot_finish_ends_as_stuck_with_what_it_was_doing_and_where()
    {
        // The dumpster stands where no work zone reaches it: the bucket never fills, so nothing moves on.
        var json = LevelFixture.Json(1).Replace("{ \"at\": [0, 24], \"size\": [26, 22] }", "{ \"at\": [-120, 60], \"size\": [10, 10] }", StringComparison.Ordinal);
        using var level = LevelFixture.FromJson(1, json);
        var pilot = Autopilot.Install(level.Host.Engine);
        level.Host.RunUntil(() => pilot.Result is not null, 60 * 60 * 10);
        var result = pilot.Result;
        Assert.NotNull(result);
        Assert.Equal(AutopilotOutcome.Stuck, result.Outcome);
        Assert.Contains("no progress for 20 s while", result.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("autoplay: gave up on level 1 after", result.ToString(), StringComparison.Ordinal);
        Assert.False(level.UI.Canvas_Win!.ActiveInHierarchy);
    }
}
