using System.Numerics;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.UI;

/// <summary>A headless engine with helpers to build an interface scene and press on it in window pixels.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture() => Events = new List<string>();

    protected HeadlessHost Host { get; } = new();

    protected List<string> Events { get; }

    protected UiSystem Ui => Host.Engine.GetSystem<UiSystem>();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Builds a scene and runs one frame, so it is laid out and started.</summary>
    protected void Build(Action build, int width = 1280, int height = 720)
    {
        Host.Input.WindowSize = new Vector2(width, height);
        Host.Load(_ => build());
        Host.RunFrames(1);
    }

    protected void Down(float x, float y)
    {
        Host.Input.PointerDown(new Vector2(x, y));
        Host.RunFrames(1);
    }

    protected void MoveTo(float x, float y)
    {
        Host.Input.MovePointer(new Vector2(x, y));
        Host.RunFrames(1);
    }

    protected void Up(float x, float y)
    {
        Host.Input.PointerUp(new Vector2(x, y));
        Host.RunFrames(1);
    }

    protected void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>A button whose down, up and click are written to <see cref="Events"/> as "name.down" and so on.</summary>
    protected Button RecordingButton(string name, Component parent, UiLayout layout)
    {
        var button = UiBuilder.Button(name, parent, layout, name,
            onClick: () => Events.Add(name + ".click"),
            onPress: () => Events.Add(name + ".down"),
            onRelease: () => Events.Add(name + ".up"));
        return button;
    }

    /// <summary>The draw command whose rectangle belongs to the element drawn in <paramref name="marker"/>, found by that colour.</summary>
    protected UiDrawCommand DrawnAs(Color marker) => Ui.BuildDrawList().Single(c => c.Color == marker);

    protected static void AssertRect(Vector4 expected, Vector4 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
