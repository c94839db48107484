/*
 * Checks that UI state belongs to the right copy, clock and scene. Each test builds a small
 * interface through the fixture, sends pointer input in window pixels, then compares the fixture's
 * Events list or the controls' values. Input order matters, since a press held across a copy or
 * scene change decides who hears the release.
 */
using System.Numerics;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.UI;

public sealed class CopiesAndScenesTests : UiFixture
{
    [Fact]
    public void A_copied_control_canvas_keeps_its_bindings_and_drives_its_own_handle()
    {
        Canvas original = null!;
        var releases = new List<string>();
        Build(() =>
        {
            original = UiBuilder.Canvas("Canvas_Controls");
            RecordingButton("Change_HB", original, UiLayout.Centered(100, 100, -200, 0));
            var lever = UiBuilder.Lever("S_Arm", original, UiLayout.Centered(60, 300, 200, 0));
            UiBuilder.Trigger(lever).PointerUp.AddListener(e => releases.Add(e.PointerPress!.Name));
        });
        var copy = GameObject.Instantiate(original.GameObject);
        Host.RunFrames(1);

        // The copy draws over the original (woken later, same order) and calls the same listeners.
        Tap(440, 360);
        Assert.Equal(new[] { "Change_HB.down", "Change_HB.up", "Change_HB.click" }, Events);
        var copiedLever = copy.GetComponentInChildren<Scrollbar>()!;
        var originalLever = original.GetComponentInChildren<Scrollbar>()!;
        Down(840, 360);
        MoveTo(840, 315);
        Up(840, 315);
        // The pointer rose 45 of the 225 pixels the handle can travel, so 0.5 + 45/225 = 0.7.
        Assert.Equal(0.7f, copiedLever.Value, 3);
        Assert.Equal(0.5f, originalLever.Value);
        Assert.Equal(new[] { "S_Arm" }, releases);

        copiedLever.Value = 1f;
        Assert.NotSame(originalLever.HandleRect, copiedLever.HandleRect);
        // The lower anchor is value * (1 - size). With size 0.25 it is 0.375 at value 0.5, and
        // adding half the size gives 0.5 again; at value 1 it is 0.75.
        Assert.Equal(0.5f, originalLever.HandleRect!.AnchorMin.Y + originalLever.Size / 2f, 3);
        Assert.Equal(0.75f, copiedLever.HandleRect!.AnchorMin.Y, 3);
    }

    [Fact]
    public void The_interface_answers_while_game_time_stands_still()
    {
        Build(() => RecordingButton("On_Resume", UiBuilder.Canvas("Canvas_Pause"), UiLayout.Centered(100, 100)));
        Clock.TimeScale = 0f;
        Tap(640, 360);
        Assert.Equal(new[] { "On_Resume.down", "On_Resume.up", "On_Resume.click" }, Events);
    }

    [Fact]
    public void A_press_held_across_a_scene_change_gives_the_new_scene_no_release_or_click()
    {
        Build(() => RecordingButton("Old", UiBuilder.Canvas("Canvas"), UiLayout.Centered(100, 100)));
        Down(640, 360);
        Host.Load(_ => RecordingButton("New", UiBuilder.Canvas("Canvas"), UiLayout.Centered(100, 100)));
        Host.RunFrames(1);
        Up(640, 360);
        // Neither button hears this release: Old is gone with its scene, and New never took the
        // press.
        Assert.Equal(new[] { "Old.down" }, Events);
        Assert.Single(Ui.Canvases);
        Tap(640, 360);
        Assert.Equal(new[] { "Old.down", "New.down", "New.up", "New.click" }, Events);
    }
}
