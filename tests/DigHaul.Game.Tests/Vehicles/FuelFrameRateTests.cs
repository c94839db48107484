using DigHaul.Game.Tests.Missions;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class FuelFrameRateTests
{
    /// <summary>Level 1's excavator: the same keys for the same seconds of play, at one frame rate, and the fuel that is left.</summary>
    private static float FuelAfterScript(float framesPerSecond)
    {
        using var level = LevelFixture.Level(1);
        level.Host.FrameTime = 1f / framesPerSecond;
        level.StartMission();
        level.Host.RunSeconds(0.5f);
        level.CloseInstructions();
        var start = level.FM.Fuel_Amount;
        // Idle, then the arm up and the body round (the boom burns fastest), then a short drive.
        level.Host.RunSeconds(4f);
        foreach (var key in new[] { Key.R, Key.Q })
        {
            level.Driver.Hold(key);
            level.Host.RunSeconds(5f);
            level.Driver.Let(key);
        }
        level.Driver.Hold(Key.Up);
        level.Host.RunSeconds(3f);
        level.Driver.LetAll();
        Assert.True(level.FM.Fuel_Amount < start, "the script burnt no fuel");
        return start - level.FM.Fuel_Amount;
    }

    [Fact]
    public void The_same_play_burns_the_same_fuel_at_60_and_at_20_frames_a_second()
    {
        var fast = FuelAfterScript(60f);
        var slow = FuelAfterScript(20f);
        Assert.InRange(slow / fast, 0.97f, 1.03f);
    }
}
