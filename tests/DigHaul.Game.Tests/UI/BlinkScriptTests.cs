/*
 * Checks how Blink_Script drives an image's colour: blank while idle, pulsing between two colours
 * once started, blank again when stopped. Build makes a canvas with one blinking image and runs a
 * frame, and each test then steps frames and reads the image's colour and the script's Dir. xUnit
 * makes a new instance of the class for each test, so the host and the fields are not shared.
 */
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.UI;

public sealed class BlinkScriptTests : IDisposable
{
    private static readonly Color Blank = new(0.1f, 0.1f, 0.1f, 0.8f);
    private static readonly Color Bright = new(1f, 0f, 0f, 1f);
    private static readonly Color Dim = new(1f, 0f, 0f, 0.2f);

    private readonly HeadlessHost host = new();
    private Blink_Script blink = null!;
    private Image image = null!;

    public void Dispose() => host.Dispose();

    private void Build(Color max, Color min, bool startOnStart = false)
    {
        host.Load(_ =>
        {
            // The script's fields are set inside the load callback, before the first frame, so
            // Start_On_Start is already in place when the script starts.
            var canvas = UiBuilder.Canvas("Canvas");
            image = UiBuilder.Panel("Warning", canvas, UiLayout.Centered(50, 50), Color.White);
            blink = image.GameObject.AddComponent<Blink_Script>();
            (blink.Max_Col, blink.Min_Col, blink.Col_Blank, blink.Speed, blink.Start_On_Start) = (max, min, Blank, 5f, startOnStart);
        });
        host.RunFrames(1);
    }

    [Fact]
    public void Idle_until_started_then_it_pulses_between_its_colours_and_stops_on_blank()
    {
        Build(Bright, Dim);
        host.RunFrames(10);
        Assert.False(blink.Enabled);
        Assert.Equal(Blank, image.Color);

        blink.Start_Blink();
        Assert.Equal(Dim, image.Color);
        var seen = new HashSet<int>();
        for (var i = 0; i < 240; i++)
        {
            host.RunFrames(1);
            seen.Add(blink.Dir);
        }
        // Both directions must turn up within the 240 frames, which shows that the pulse turns
        // round at its ends.
        Assert.Equal([0, 1], seen.Order());

        // A restart mid-pulse goes back to the dim end, heading for the bright one.
        blink.Start_Blink();
        Assert.Equal(Dim, image.Color);
        Assert.Equal(0, blink.Dir);

        blink.Stop_Blink();
        host.RunFrames(5);
        Assert.False(blink.Enabled);
        Assert.Equal(Blank, image.Color);
    }

    [Fact]
    public void Equal_alphas_turn_the_direction_every_frame_and_a_start_on_start_pulses_at_once()
    {
        // Both colours have alpha 1 and differ only in green, so the pulse has no alpha distance
        // to cover and Dir must flip on each frame.
        Build(Bright, Bright.WithAlpha(1f) with { G = 0.5f }, startOnStart: true);
        Assert.True(blink.Enabled);
        for (var i = 0; i < 4; i++)
        {
            var dir = blink.Dir;
            host.RunFrames(1);
            Assert.NotEqual(dir, blink.Dir);
        }
    }
}
