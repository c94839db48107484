using System.Numerics;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.UI;

public sealed class PointerRoutingTests : UiFixture
{
    // Both buttons cover the window's centre (640, 360).
    private static readonly UiLayout Middle = UiLayout.Centered(200, 100);

    [Theory]
    [InlineData(5, 1, "A")]
    [InlineData(1, 5, "B")]
    [InlineData(3, 3, "B")] // equal orders: the canvas made later draws on top
    public void A_press_goes_to_the_canvas_with_the_highest_sorting_order(int orderA, int orderB, string expected)
    {
        Build(() =>
        {
            RecordingButton("A", UiBuilder.Canvas("CanvasA", orderA), Middle);
            RecordingButton("B", UiBuilder.Canvas("CanvasB", orderB), Middle);
        });
        Tap(640, 360);
        Assert.Equal(new[] { expected + ".down", expected + ".up", expected + ".click" }, Events);
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_are_on_top_and_a_changed_sorting_order_counts_at_once()
    {
        Canvas low = null!, high = null!;
        Build(() =>
        {
            low = UiBuilder.Canvas("Low", 0);
            var first = RecordingButton("First", low, Middle);
            RecordingButton("Child", first, UiLayout.Fill());
            RecordingButton("Second", low, UiLayout.Centered(40, 40, 300, 0));
            high = UiBuilder.Canvas("High", 1);
            RecordingButton("Top", high, UiLayout.Centered(40, 40, 300, 0));
        });
        Tap(640, 360);
        Tap(940, 360);
        Assert.Equal(new[] { "Child.down", "Child.up", "Child.click", "Top.down", "Top.up", "Top.click" }, Events);

        Events.Clear();
        low.SortingOrder = 2;
        Tap(940, 360);
        Assert.Equal(new[] { "Second.down", "Second.up", "Second.click" }, Events);
    }

    [Fact]
    public void Pointer_up_goes_to_the_pressed_element_and_a_click_needs_the_release_over_it()
    {
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            RecordingButton("A", canvas, UiLayout.Centered(100, 100, -200, 0));
            RecordingButton("B", canvas, UiLayout.Centered(100, 100, 200, 0));
        });
        Down(440, 360);
        MoveTo(840, 360);
        Up(840, 360);
        Assert.Equal(new[] { "A.down", "A.up" }, Events);

        // Out and back in before the release still clicks.
        Events.Clear();
        Down(440, 360);
        MoveTo(100, 100);
        MoveTo(450, 370);
        Up(450, 370);
        Assert.Equal(new[] { "A.down", "A.up", "A.click" }, Events);

        // A release over nothing: up, no click, and nothing for B.
        Events.Clear();
        Down(840, 360);
        Up(20, 20);
        Assert.Equal(new[] { "B.down", "B.up" }, Events);
    }

    [Fact]
    public void A_press_on_a_picture_reaches_the_nearest_handler_above_it_and_a_bare_panel_swallows_it()
    {
        var downs = 0;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            RecordingButton("Below", canvas, Middle);
            var panel = UiBuilder.Panel("Panel", canvas, Middle, Color.Gray);
            UiBuilder.Trigger(panel).PointerDown.AddListener(() => downs++);
            UiBuilder.Panel("Picture", panel, UiLayout.Fill(), Color.White);
            RecordingButton("Covered", canvas, UiLayout.Centered(50, 50, 300, 0));
            UiBuilder.Panel("Cover", canvas, UiLayout.Centered(50, 50, 300, 0), Color.Gray);
        });
        Tap(640, 360);
        Tap(940, 360);
        Assert.Equal(1, downs);
        Assert.Empty(Events);
    }
}
