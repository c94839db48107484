/*
 * Follows what the player reads around the start of a mission: the typed briefing, the
 * instructions panel and the tutorial pages. The tests let a level run for set game seconds or
 * frames, act through taps, keys or direct calls, and read which canvases and pages are active.
 * Order matters: the first tap only completes the briefing and the second starts the mission, and
 * the tutorial is tested after the instructions are closed.
 */
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Missions;

public sealed class BriefingTests
{
    [Fact]
    public void The_briefing_types_one_pass_at_a_time_and_a_tap_shows_it_all_then_starts_the_mission()
    {
        using var level = LevelFixture.Level(1);
        var brief = GameObject.FindObjectOfType<Mission_Brief>()!;
        var text = brief.Transform.Find("Text_Description")!.GameObject.GetComponent<Text>()!;
        var touch = brief.Transform.Find("Text_Touch")!.GameObject;
        var full = LevelReader.ReadBuiltIn(1).Briefing;
        Assert.False(touch.ActiveSelf);

        // The loader started a pass; more starts while it runs must not type the letters twice.
        level.Host.RunSeconds(1.2f);
        brief.StartText();
        brief.StartText();
        level.Host.RunSeconds(1f);
        var typed = text.Value;
        Assert.True(full.StartsWith(typed, StringComparison.Ordinal), $"typed \"{typed}\"");
        // The text has been typing for 2.2 s, so 15 to 25 letters means one pass at roughly 7 to
        // 11 letters a second. Passes running side by side would overrun this or break the match
        // with the start of the text.
        Assert.InRange(typed.Length, 15, 25);

        level.Driver.Tap(brief.GameObject);
        Assert.True(brief.ShowWhole);
        Assert.False(level.Excavator!.Enabled);
        // The whole text is read only after a few more frames, since the tap itself need not have
        // written it yet.
        level.Host.RunSeconds(0.1f);
        Assert.Equal(full, text.Value);
        Assert.True(touch.ActiveSelf);
        Assert.False(level.UI.Canvas_In_Game!.ActiveSelf);

        level.Driver.Tap(brief.GameObject);
        // The pattern accepts a canvas that is not found as well as one that is inactive.
        Assert.False(GameObject.Find("Canvas_Brief") is { ActiveSelf: true });
        Assert.True(level.UI.Canvas_In_Game!.ActiveSelf);
        Assert.True(level.UI.Canvas_Controls!.ActiveSelf);
        level.Host.RunSeconds(0.15f);
        Assert.True(level.Excavator.Enabled);

        // Shown again from the in-game button, it closes on a tap and starts nothing more.
        level.CloseInstructions();
        level.Driver.Tap(GameObject.Find("Button_Instructions")!);
        Assert.True(GameObject.Find("Canvas_Brief")!.ActiveSelf);
        level.Driver.Tap(brief.GameObject);
        Assert.Null(GameObject.Find("Canvas_Brief"));
        Assert.True(level.Host.Engine.Log.Contains("Show Instructions"));
    }

    [Fact]
    public void The_instructions_panel_opens_the_first_time_the_excavator_starts_in_level_one_only()
    {
        // Both runs share this folder, so what the first one saves reaches the second. Each level
        // is disposed before the folder is deleted.
        var data = Path.Combine(Path.GetTempPath(), "dighaul-instructions-" + Guid.NewGuid().ToString("N"));
        using (var level = LevelFixture.Level(1, data))
        {
            Assert.False(level.GM.Panel_Instructions!.ActiveSelf);
            level.StartMission();
            Assert.True(level.GM.Panel_Instructions.ActiveInHierarchy);
            level.CloseInstructions();
            Assert.False(level.GM.Panel_Instructions.ActiveSelf);
        }
        using (var level = LevelFixture.Level(1, data))
        {
            level.StartMission();
            Assert.False(level.GM.Panel_Instructions!.ActiveSelf);
            Assert.Equal(1, SavedState.GetInt(SaveKeys.Instructions_Shown_1));
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Each_tutorial_page_waits_for_its_own_control_and_the_last_one_sends_the_tutorial_behind()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        level.CloseInstructions();
        var tutorial = GameObject.FindObjectOfType<GameTutorial>()!;
        var canvas = tutorial.GetComponent<Canvas>()!;
        Assert.Equal(5, canvas.SortingOrder);
        Assert.Equal(1, tutorial.Waiting_Page);
        // Pages count from 1 but the array from 0, so page 1 is Instruction[0].
        Assert.True(tutorial.Instruction[0].ActiveSelf);

        // The page about steering does not close the page about the accelerator.
        tutorial.ShowInstruction(2);
        Assert.Equal(1, tutorial.Waiting_Page);
        level.Driver.Hold(Key.Up);
        level.Host.RunFrames(2);
        // Zero means that no page is waiting. The next page comes only after a pause, which is
        // over by the end of the 0.55 s run below.
        Assert.Equal(0, tutorial.Waiting_Page);
        Assert.False(tutorial.Instruction[0].ActiveSelf);
        Assert.False(tutorial.MsgPanel.ActiveSelf);
        level.Host.RunSeconds(0.55f);
        Assert.Equal(2, tutorial.Waiting_Page);
        Assert.True(tutorial.Instruction[1].ActiveSelf);
        level.Driver.Hold(Key.Left);
        // Long enough to close page 2 and sit out the pause before page 3.
        level.Host.RunSeconds(0.6f);
        level.Driver.LetAll();
        Assert.Equal(3, tutorial.Waiting_Page);

        // The remaining pages are closed by direct calls instead of keys. Each call names the page
        // now waiting, as any other number would be ignored, and the run after it brings up the
        // next one.
        for (var page = 3; page <= tutorial.Instruction.Length; page++)
        {
            tutorial.ShowInstruction(page);
            level.Host.RunSeconds(0.55f);
        }
        // The canvas drops from order 5 to 2 once the last page is closed.
        Assert.Equal(2, canvas.SortingOrder);
        Assert.Equal(0, tutorial.Waiting_Page);
        Assert.All(tutorial.Instruction, page => Assert.False(page.ActiveSelf));
    }
}
