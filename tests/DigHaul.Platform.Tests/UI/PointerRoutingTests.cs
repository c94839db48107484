/*
 * Checks which element receives a press, its release, its click and its drags. Tests stack
 * recording buttons, triggers or a Recorder component, send mouse or touch input, and compare the
 * ordered event log. The target is picked at the press by canvas order, hierarchy and
 * reachability; the release goes back to that target, and a click follows only if the pointer is
 * over it again. Logs are compared whole, so a stray event on another element also fails a test.
 */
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
        // The complete list also proves that the covered button heard nothing.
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
            // Fills First completely, so a press at the centre hits both and the child must win.
            RecordingButton("Child", first, UiLayout.Fill());
            // Shares its place at (940, 360) with Top, which lies on the higher canvas until the
            // order is changed below.
            RecordingButton("Second", low, UiLayout.Centered(40, 40, 300, 0));
            high = UiBuilder.Canvas("High", 1);
            RecordingButton("Top", high, UiLayout.Centered(40, 40, 300, 0));
        });
        Tap(640, 360);
        Tap(940, 360);
        Assert.Equal(new[] { "Child.down", "Child.up", "Child.click", "Top.down", "Top.up", "Top.click" }, Events);

        Events.Clear();
        // Raises this canvas above High's 1. The next tap must use the new order without a
        // rebuild.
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
        // A hears the release though the pointer is over B. B gets neither an up nor a click,
        // because it was not pressed.
        Assert.Equal(new[] { "A.down", "A.up" }, Events);

        // Out and back in before the release still clicks.
        Events.Clear();
        Down(440, 360);
        MoveTo(100, 100);
        // Only the position at the release decides the click, and (450, 370) is inside A's square
        // of 390 to 490 by 310 to 410.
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
            // Has no handler of its own, so the press climbs to the panel's trigger. It does not
            // fall through to Below, which lies under both.
            UiBuilder.Panel("Picture", panel, UiLayout.Fill(), Color.White);
            RecordingButton("Covered", canvas, UiLayout.Centered(50, 50, 300, 0));
            // Neither this panel nor its canvas handles presses. It still blocks the ray, so
            // Covered stays silent.
            UiBuilder.Panel("Cover", canvas, UiLayout.Centered(50, 50, 300, 0), Color.Gray);
        });
        Tap(640, 360);
        Tap(940, 360);
        Assert.Equal(1, downs);
        Assert.Empty(Events);
    }

    [Theory]
    [InlineData("group not interactable")]
    [InlineData("group blocks no raycasts")]
    [InlineData("parent group not interactable")]
    [InlineData("ray-caster disabled")]
    [InlineData("canvas disabled")]
    [InlineData("object hidden")]
    [InlineData("graphic not a raycast target")]
    public void An_element_out_of_reach_lets_the_press_through_to_what_lies_beneath(string why)
    {
        Canvas top = null!;
        Button button = null!;
        Build(() =>
        {
            RecordingButton("Beneath", UiBuilder.Canvas("Back", 0), Middle);
            top = UiBuilder.Canvas("Front", 1);
            // Gives the button a parent between it and the canvas, needed for the case that puts
            // the group on the parent.
            var holder = UiBuilder.Element("Holder", top, UiLayout.Fill());
            button = RecordingButton("Front", holder, Middle);
        });
        // The change is made after the scene is built, so each case alters a live hierarchy. A
        // label in the data must match a case here, or nothing changes and Front takes the press.
        switch (why)
        {
            // A group that is not interactable takes its element out of hit testing, so the press
            // goes beneath. A button's own Interactable flag does not do this, as a later test
            // shows.
            case "group not interactable": UiBuilder.Group(button, interactable: false); break;
            case "group blocks no raycasts": UiBuilder.Group(button, blocksRaycasts: false); break;
            case "parent group not interactable": UiBuilder.Group(button.Transform.Parent!, alpha: 0.6f, interactable: false); break;
            case "ray-caster disabled": top.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case "canvas disabled": top.Enabled = false; break;
            case "object hidden": button.GameObject.SetActive(false); break;
            case "graphic not a raycast target": button.TargetGraphic!.RaycastTarget = false; break;
        }
        Tap(640, 360);
        // All three events must reach the lower button. A blocked press would leave the list
        // empty.
        Assert.Equal(new[] { "Beneath.down", "Beneath.up", "Beneath.click" }, Events);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_takes_presses_again_and_a_non_interactable_button_does_not_click()
    {
        Button button = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var holder = UiBuilder.Element("Holder", canvas, UiLayout.Fill());
            UiBuilder.Group(holder, interactable: false);
            button = RecordingButton("Inner", holder, Middle);
            // The holder's group would make the button unreachable. This one has default settings
            // and ignores the holder, so only its own settings count.
            UiBuilder.Group(button).IgnoreParentGroups = true;
        });
        Tap(640, 360);
        Assert.Equal(new[] { "Inner.down", "Inner.up", "Inner.click" }, Events);

        // The button's own flag blocks the click but the element still takes the press.
        Events.Clear();
        button.Interactable = false;
        Tap(640, 360);
        // The down and up come from pointer events on the element, while the click belongs to the
        // button and is withheld by its flag.
        Assert.Equal(new[] { "Inner.down", "Inner.up" }, Events);
    }

    [Fact]
    public void Touch_points_each_have_their_own_press()
    {
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            RecordingButton("Brake", canvas, UiLayout.Centered(100, 100, -200, 0));
            RecordingButton("Accelerator", canvas, UiLayout.Centered(100, 100, 200, 0));
        });
        Host.Input.TouchDown(3, new Vector2(440, 360));
        // Running a frame between the two touches fixes the order of their down events in the log.
        Host.RunFrames(1);
        Host.Input.TouchDown(7, new Vector2(840, 360));
        Host.RunFrames(2);
        // Presses are looked up by touch id, so both can be held at once.
        Assert.True(Ui.IsPressHeld(3) && Ui.IsPressHeld(7));
        Host.Input.TouchUp(3);
        Host.RunFrames(1);
        // Lifting touch 3 ends its own press with a click and leaves touch 7 held, so there is no
        // Accelerator.up yet.
        Assert.Equal(new[] { "Brake.down", "Accelerator.down", "Brake.up", "Brake.click" }, Events);

        // The mouse presses alongside a held touch, and the touch slides off before it is lifted.
        Events.Clear();
        Tap(440, 360);
        // The move and the lift arrive in the same frame. The release has to use the new position,
        // outside the button, so an up follows without a click.
        Host.Input.TouchMove(7, new Vector2(10, 10));
        Host.Input.TouchUp(7);
        Host.RunFrames(1);
        Assert.Equal(new[] { "Brake.down", "Brake.up", "Brake.click", "Accelerator.up" }, Events);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_press_goes_on()
    {
        Button button = null!;
        Build(() => button = RecordingButton("B", UiBuilder.Canvas("Canvas"), Middle));
        // Added after the button's own recording listener and before the one that logs "after".
        // Listeners run in that order, so "after" shows that the exception did not stop the rest.
        button.OnClick.AddListener(() => throw new InvalidOperationException("no truck"));
        button.OnClick.AddListener(() => Events.Add("after"));
        Tap(640, 360);
        Assert.Equal(new[] { "B.down", "B.up", "B.click", "after" }, Events);
        Assert.True(Host.Engine.Log.Contains("no truck"));
        // The log entry also has to name the event, so a failing listener can be traced to where
        // it was attached.
        Assert.True(Host.Engine.Log.Contains("OnClick"));
    }

    /// <summary>
    /// Receives events by implementing the handler interfaces on a component, where other tests
    /// attach listeners to a trigger. It stores text, so a single comparison covers order,
    /// positions and deltas.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = new();

        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.Position}");

        /// <summary>
        /// PointerPress may be null, in which case the name is left blank instead of throwing.
        /// </summary>
        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.Position} press={e.PointerPress?.Name}");

        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");

        public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.Delta}");

        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
    }

    [Fact]
    public void Handler_components_get_drags_after_the_threshold_and_nothing_while_disabled()
    {
        Recorder recorder = null!;
        Build(() =>
        {
            // A fully transparent panel still takes presses, which makes it usable as an invisible
            // touch area.
            var area = UiBuilder.Panel("TouchArea", UiBuilder.Canvas("Canvas"), UiLayout.Fill(), Color.Clear);
            recorder = area.GameObject.AddComponent<Recorder>();
        });
        Down(100, 100);
        // One pixel stays under the drag threshold, so it records nothing. The next move crosses
        // it and yields both begin and drag.
        MoveTo(101, 100);
        MoveTo(110, 100);
        Up(110, 100);
        // The delta covers the last step alone, 110 - 101 = 9, not the 10 pixels since the press.
        // On release, up comes before end.
        Assert.Equal(new[] { "down <100, 100>", "begin", "drag <9, 0>", "up <110, 100> press=TouchArea", "end" }, recorder.Seen);

        recorder.Seen.Clear();
        // The object and its graphic stay active; disabling the component alone must stop its
        // callbacks.
        recorder.Enabled = false;
        Tap(100, 100);
        Assert.Empty(recorder.Seen);
    }
}
