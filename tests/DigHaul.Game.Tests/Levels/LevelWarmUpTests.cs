using DigHaul.Content.Scenes;

namespace DigHaul.Game.Tests.Levels;

public sealed class LevelWarmUpTests
{
    /// <summary>The warm-up plays its level on its own thread without a fault and leaves no folder behind.</summary>
    [Fact]
    public void The_warm_up_plays_its_level_in_the_background_and_cleans_up()
    {
        var before = Directory.GetDirectories(Path.GetTempPath(), "dighaul-warm-up-*").ToHashSet();
        var result = "";
        LevelWarmUp.Start(m => result = m).Join();
        Assert.StartsWith("the level code warmed up in", result, StringComparison.Ordinal);
        Assert.DoesNotContain(Directory.GetDirectories(Path.GetTempPath(), "dighaul-warm-up-*"), d => !before.Contains(d));
    }
}
