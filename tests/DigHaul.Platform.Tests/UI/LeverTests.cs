/*
 * Checks the lever's mapping between pointer position, value and handle position. BuildLever
 * creates the control and hooks up Release_Arm, which counts releases and centres the value, so a
 * test can tell a drag from a release by the two fields. Drags are given in window pixels with y
 * down, while the value of the default lever grows upwards. Call BuildLever or assign the lever
 * before using HandleCentre.
 */
using System.Numerics;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.UI;

/// <summary>A spring lever as the excavator's boom uses it: a vertical scrollbar centred at 0.5 that a release puts back.</summary>
public sealed class LeverTests : UiFixture
{
    // 60x300 at the canvas centre, handle a quarter of the track: 225 reference pixels of travel.
    private Scrollbar lever = null!;
    /// <summary>
    /// Starts at zero for each case, because xUnit creates a new instance of the class for every
    /// test it runs.
    /// </summary>
    private int releases;

    private void BuildLever(int width = 1280, int height = 720, ScrollbarDirection direction = ScrollbarDirection.BottomToTop)
    {
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas_Controls");
            lever = UiBuilder.Lever("S_Arm", canvas, UiLayout.Centered(60, 300), direction, onRelease: Release_Arm);
        }, width, height);
    }

    // What the boom does on release: centre the lever.
    private void Release_Arm()
    {
        releases++;
        lever.Value = 0.5f;
    }

    /// <summary>
    /// In window pixels with y down, so it compares directly with pointer positions.
    /// </summary>
    private Vector2 HandleCentre() => lever.HandleRect!.ScreenCenter;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Dragging_the_handle_moves_the_value_and_the_release_anywhere_centres_it(int width, int height)
    {
        BuildLever(width, height);
        var scale = height / 720f;
        var centre = new Vector2(width / 2f, height / 2f);
        Assert.True(Vector2.Distance(centre, HandleCentre()) < 0.01f);

        // Grabbed 10 pixels above the handle's centre, dragged 45 up: no jump at the grab.
        Down(centre.X, centre.Y - 10 * scale);
        // The 10-pixel offset between pointer and handle centre is kept for the whole drag. The
        // later move to 55 above therefore counts as 45, and 45/225 adds 0.2.
        Assert.Equal(0.5f, lever.Value, 3);
        MoveTo(centre.X, centre.Y - 55 * scale);
        Assert.Equal(0.7f, lever.Value, 3);
        // Moves far past the track's end, and sideways off it, keep the drag going and hold the
        // value at 1 or 0.
        MoveTo(centre.X + 300 * scale, centre.Y - 1000 * scale);
        Assert.Equal(1f, lever.Value, 3);
        MoveTo(centre.X, centre.Y + 1000 * scale);
        Assert.Equal(0f, lever.Value, 3);
        Assert.Equal(0, releases);

        // The release lands far from the lever, yet it must still reach the lever because the
        // press began there.
        Up(10, 10);
        Assert.Equal(1, releases);
        Assert.Equal(0.5f, lever.Value);
        Assert.True(Vector2.Distance(centre, HandleCentre()) < 0.01f);
        Assert.False(lever.IsDragging);

        // After the release further moves do nothing.
        MoveTo(centre.X, centre.Y - 100 * scale);
        Assert.Equal(0.5f, lever.Value);
    }

    [Theory]
    [InlineData(ScrollbarDirection.BottomToTop, 0f, 112.5f)]
    [InlineData(ScrollbarDirection.TopToBottom, 0f, -112.5f)]
    [InlineData(ScrollbarDirection.LeftToRight, 30f, 0f)]
    [InlineData(ScrollbarDirection.RightToLeft, -30f, 0f)]
    public void A_value_set_by_code_moves_the_handle_to_that_end(ScrollbarDirection direction, float dx, float dyUp)
    {
        BuildLever(direction: direction);
        var changes = new List<float>();
        lever.OnValueChanged.AddListener(changes.Add);
        lever.Value = 1f;
        lever.Value = 1f;
        // Clamps to 1, which is already the value. Like the repeated 1 before it, this must not
        // notify, so a single change is recorded.
        lever.Value = 7f;
        var horizontal = direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft;
        // A horizontal handle is a quarter of 60 wide and travels 45 either way of the centre.
        var expected = new Vector2(640 + (horizontal ? dx * 0.75f : 0f), 360 - dyUp);
        Assert.True(Vector2.Distance(expected, HandleCentre()) < 0.01f, $"handle at {HandleCentre()}");
        Assert.Equal(new[] { 1f }, changes);
    }

    [Fact]
    public void A_press_on_the_track_brings_the_handle_under_the_pointer_and_a_locked_lever_stays()
    {
        BuildLever();
        // The handle's lower edge is at 360 + 37.5 = 397.5, so this press misses it and hits the
        // track. The handle's centre can go down to 472.5, so it can reach 460 exactly.
        Down(640, 460);
        Assert.Equal(0.5f - 100f / 225f, lever.Value, 3);
        Assert.True(Vector2.Distance(new Vector2(640, 460), HandleCentre()) < 0.01f);
        Up(640, 460);

        lever.Interactable = false;
        Down(640, 300);
        MoveTo(640, 250);
        // The 0.5 comes from the first release, and the locked lever ignores both the press and
        // the move.
        Assert.Equal(0.5f, lever.Value);
        Up(640, 250);
        // The release listener is called even while the lever is locked, so the count reaches 2.
        Assert.Equal(2, releases);
    }

    [Fact]
    public void Two_levers_follow_their_own_fingers()
    {
        Scrollbar body = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas_Controls");
            lever = UiBuilder.Lever("S_Arm", canvas, UiLayout.Centered(60, 300, -200, 0));
            body = UiBuilder.Lever("S_Body", canvas, UiLayout.Centered(60, 300, 200, 0));
        });
        Host.Input.TouchDown(1, new Vector2(440, 360));
        Host.Input.TouchDown(2, new Vector2(840, 360));
        Host.RunFrames(1);
        Host.Input.TouchMove(1, new Vector2(440, 315));
        Host.Input.TouchMove(2, new Vector2(840, 405));
        Host.RunFrames(1);
        // Equal and opposite moves of 45 pixels give 0.5 + 0.2 and 0.5 - 0.2, so a mixed-up finger
        // would show in either value.
        Assert.Equal(0.7f, lever.Value, 3);
        Assert.Equal(0.3f, body.Value, 3);
    }
}
