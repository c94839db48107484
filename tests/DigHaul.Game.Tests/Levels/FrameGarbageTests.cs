using DigHaul.Content;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Levels;

/// <summary>
/// A frame in play makes (next to) no garbage: a few strings when a readout changes, never a list
/// or a delegate a frame, which would add up to collections and stutter in a long run.
/// </summary>
public sealed class FrameGarbageTests
{
    /// <summary>Well under the 1 to 4 KB a frame that searches, text splitting and set copies once cost.</summary>
    private const double BytesPerFrame = 512;

    private static double Garbage(HeadlessHost host, int frames)
    {
        host.RunFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    [Fact]
    public void Driving_through_a_level_allocates_next_to_nothing_a_frame()
    {
        using var level = LevelFixture.Level(2);
        level.StartMission();
        level.Host.Input.Press(Key.Up);
        Assert.InRange(Garbage(level.Host, 600), 0, BytesPerFrame);
    }

    [Fact]
    public void The_yard_allocates_next_to_nothing_a_frame()
    {
        using var host = new HeadlessHost(registerContent: GameContent.Register);
        host.Load("yard");
        Assert.InRange(Garbage(host, 600), 0, BytesPerFrame);
    }
}
