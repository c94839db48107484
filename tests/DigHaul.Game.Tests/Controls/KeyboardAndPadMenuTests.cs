using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Controls;

/// <summary>
/// The game played from the first scene with the keyboard alone and with a gamepad alone: no
/// pointer event is sent. The focus moves with the arrows or the d-pad, Enter or A presses,
/// Escape or B backs out, and Escape or Start pauses a level and resumes it.
/// </summary>
public sealed class KeyboardAndPadMenuTests
{
    private static UiSystem Ui => Engine.Current.GetSystem<UiSystem>();

    private static void Key(LevelFixture game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.RunFrames(1);
        game.Host.Input.Release(key);
        game.Host.RunFrames(1);
    }

    private static void Pad(LevelFixture game, PadControl control)
    {
        game.Host.Input.SetPad(control, 1f);
        game.Host.RunFrames(1);
        game.Host.Input.SetPad(control, 0f);
        game.Host.RunFrames(1);
    }

    private static Main_Menu Menu(LevelFixture game)
    {
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is { } m && m.Panel_Main_Menu.ActiveInHierarchy, 10f, "reach the main menu");
        game.Host.RunFrames(2);
        return GameObject.FindObjectOfType<Main_Menu>()!;
    }

    private static Mission_Brief Briefing(LevelFixture game)
    {
        game.WaitForBriefing(1);
        return GameObject.FindObjectOfType<Mission_Brief>()!;
    }

    [Fact]
    public void With_keys_alone_from_the_splash_through_the_menus_to_a_won_level_and_back()
    {
        using var game = LevelFixture.Boot();
        var menu = Menu(game);

        // The first arrow shows the focus on the first button; the next moves it down.
        Key(game, Platform.Input.Key.Down);
        Assert.True(Ui.FocusVisible);
        Assert.Equal("Button_Play", Ui.Focused!.Name);
        Key(game, Platform.Input.Key.Down);
        Assert.Equal("Button_Levels", Ui.Focused!.Name);
        Key(game, Platform.Input.Key.Enter);
        Assert.True(menu.Panel_Level_Selection.ActiveSelf);
        Key(game, Platform.Input.Key.Escape);
        Assert.True(menu.Panel_Main_Menu.ActiveSelf);
        Assert.False(menu.Panel_Level_Selection.ActiveSelf);
        // The panel that had the focus went away: the next arrow shows it on the menu's first button before moving it.
        Key(game, Platform.Input.Key.Down);
        Assert.Equal("Button_Play", Ui.Focused!.Name);

        // The help panel and the exit question back out with Escape too.
        Ui.Focus(GameObject.Find("Button_Help"));
        Key(game, Platform.Input.Key.Enter);
        Assert.True(menu.Panel_Help.ActiveSelf);
        Key(game, Platform.Input.Key.Escape);
        Assert.False(menu.Panel_Help.ActiveSelf);
        Key(game, Platform.Input.Key.Right);
        Ui.Focus(GameObject.Find("Button_Exit"));
        Key(game, Platform.Input.Key.Enter);
        Assert.True(menu.Panel_Exit.ActiveSelf);
        Key(game, Platform.Input.Key.Escape);
        Assert.False(menu.Panel_Exit.ActiveSelf);
        Assert.False(Engine.Current.QuitRequested);

        Ui.Focus(GameObject.Find("Button_Play"));
        Key(game, Platform.Input.Key.Enter);
        var brief = Briefing(game);
        Key(game, Platform.Input.Key.Enter);
        game.Driver.Until(() => brief.Can_Close, 2f, "show the whole briefing on Enter");
        Key(game, Platform.Input.Key.Enter);
        Assert.True(brief.Mission_Started);

        // Escape pauses and resumes; so does leaving the window, which waits for the player.
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        if (game.GM.Panel_Instructions is { ActiveInHierarchy: true } instructions)
        {
            Key(game, Platform.Input.Key.Escape);
            Assert.False(instructions.ActiveInHierarchy);
            Assert.False(game.UI.Paused); // the Escape closed the panel, it did not also pause
        }
        // The briefing shown again with "?" closes on Escape too, and the game plays on.
        GameObject.FindObjectOfType<DistanceCalculator>()!.ShowInstruction();
        game.Host.RunFrames(2);
        Assert.True(brief.GameObject.ActiveInHierarchy);
        Key(game, Platform.Input.Key.Escape);
        Assert.False(brief.GameObject.ActiveInHierarchy);
        Assert.False(game.UI.Paused);
        Key(game, Platform.Input.Key.Escape);
        Assert.True(game.UI.Paused);
        Assert.Equal(0f, Clock.TimeScale);
        Key(game, Platform.Input.Key.Escape);
        Assert.False(game.UI.Paused);
        Assert.Equal(1f, Clock.TimeScale);
        game.Host.Input.WindowFocused = false;
        game.Host.RunFrames(2);
        Assert.True(game.UI.Paused);
        game.Host.Input.WindowFocused = true;
        game.Host.RunFrames(5);
        Assert.True(game.UI.Paused);
        Key(game, Platform.Input.Key.Down);
        Assert.Equal("Button_Resume", Ui.Focused!.Name);
        Key(game, Platform.Input.Key.Enter);
        Assert.False(game.UI.Paused);

        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        PlayThroughTests.Dig(game, dumpster, new System.Numerics.Vector2(0, 24));
        game.Driver.Until(() => game.UI.Canvas_Win!.ActiveInHierarchy, 3f, "see the win panel");

        Key(game, Platform.Input.Key.Down);
        Key(game, Platform.Input.Key.Down);
        Key(game, Platform.Input.Key.Down);
        Assert.Equal("Button_Home", Ui.Focused!.Name);
        Key(game, Platform.Input.Key.Enter);
        Menu(game);
        Assert.DoesNotContain(game.Host.Engine.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_gamepad_alone_through_the_menus_into_a_level_paused_and_won_and_back()
    {
        using var game = LevelFixture.Boot();
        var menu = Menu(game);
        Pad(game, PadControl.DpadDown);
        Pad(game, PadControl.DpadDown);
        Pad(game, PadControl.A);
        Assert.True(menu.Panel_Level_Selection.ActiveSelf);
        Pad(game, PadControl.B);
        Assert.True(menu.Panel_Main_Menu.ActiveSelf);

        Pad(game, PadControl.DpadUp);
        Assert.Equal("Button_Play", Ui.Focused!.Name);
        Pad(game, PadControl.A);
        var brief = Briefing(game);
        Pad(game, PadControl.A);
        game.Driver.Until(() => brief.Can_Close, 2f, "show the whole briefing on A");
        Pad(game, PadControl.A);
        Assert.True(brief.Mission_Started);
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        if (game.GM.Panel_Instructions is { ActiveInHierarchy: true })
            Pad(game, PadControl.B);

        Pad(game, PadControl.Start);
        Assert.True(game.UI.Paused);
        Pad(game, PadControl.Start);
        Assert.False(game.UI.Paused);

        // Digging with the pad is the boom test's; here the level is won as the mission would win it.
        game.UI.On_Win();
        game.Host.RunFrames(2);
        Pad(game, PadControl.DpadDown);
        Pad(game, PadControl.DpadDown);
        Pad(game, PadControl.DpadDown);
        Assert.Equal("Button_Home", Ui.Focused!.Name);
        Pad(game, PadControl.A);
        Menu(game);
    }

    [Fact]
    public void With_a_gamepad_the_pause_panels_settings_open_and_close_and_the_lose_panel_goes_to_the_menu()
    {
        using var game = LevelFixture.Level(1);
        var brief = Briefing(game);
        Pad(game, PadControl.A);
        game.Driver.Until(() => brief.Can_Close, 2f, "show the whole briefing on A");
        Pad(game, PadControl.A);
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        if (game.GM.Panel_Instructions is { ActiveInHierarchy: true })
            Pad(game, PadControl.B);

        Pad(game, PadControl.Start);
        Assert.True(game.UI.Paused);
        Ui.Focus(GameObject.Find("Button_Settings"));
        Pad(game, PadControl.A);
        var screen = GameObject.FindObjectOfType<Content.Scenes.SettingsScreen>()!;
        Assert.NotNull(screen);
        // B closes the settings and leaves the game paused; the next Start resumes.
        Pad(game, PadControl.B);
        game.Host.RunFrames(1);
        Assert.False(screen.IsAlive);
        Assert.True(game.UI.Paused);
        Pad(game, PadControl.Start);
        Assert.False(game.UI.Paused);

        game.UI.On_Lose();
        game.Host.RunFrames(2);
        Pad(game, PadControl.DpadDown);
        Assert.Equal("Button_Continue", Ui.Focused!.Name);
        Pad(game, PadControl.DpadDown);
        Assert.Equal("Button_Restart", Ui.Focused!.Name);
        Pad(game, PadControl.DpadDown);
        Assert.Equal("Button_Menu", Ui.Focused!.Name);
        Pad(game, PadControl.A);
        Menu(game);
    }

    [Fact]
    public void Space_works_the_briefing_without_winning_and_only_a_fresh_hold_of_it_wins()
    {
        using var game = LevelFixture.Level(1);
        var brief = Briefing(game);
        Key(game, Platform.Input.Key.Space);
        game.Driver.Until(() => brief.Can_Close, 2f, "show the whole briefing on Space");
        // The closing Space is held on: it starts the mission and wins nothing.
        game.Host.Input.Press(Platform.Input.Key.Space);
        game.Host.RunFrames(20);
        Assert.True(brief.Mission_Started);
        Assert.False(game.UI.Canvas_Win!.ActiveInHierarchy);
        game.Host.Input.Release(Platform.Input.Key.Space);
        game.Host.RunFrames(2);
        game.Host.Input.Press(Platform.Input.Key.Space);
        game.Host.RunFrames(2);
        game.Host.Input.Release(Platform.Input.Key.Space);
        Assert.True(game.UI.Canvas_Win!.ActiveInHierarchy);
    }

    [Fact]
    public void The_briefing_again_and_the_offer_to_give_up_are_reached_with_keys_and_with_a_pad()
    {
        using var game = LevelFixture.Level(1);
        var brief = Briefing(game);
        Key(game, Platform.Input.Key.Enter);
        game.Driver.Until(() => brief.Can_Close, 2f, "show the whole briefing");
        Key(game, Platform.Input.Key.Enter);
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        if (game.GM.Panel_Instructions is { ActiveInHierarchy: true })
            Key(game, Platform.Input.Key.Escape);

        // The pause panel's MISSION shows the briefing again, and Enter closes it.
        Key(game, Platform.Input.Key.Escape);
        Key(game, Platform.Input.Key.Down);
        Key(game, Platform.Input.Key.Down);
        Assert.Equal("Button_Mission", Ui.Focused!.Name);
        Key(game, Platform.Input.Key.Enter);
        Assert.False(game.UI.Paused);
        Assert.True(brief.GameObject.ActiveInHierarchy);
        Key(game, Platform.Input.Key.Enter);
        Assert.False(brief.GameObject.ActiveInHierarchy);

        // The offer of fuel: its GIVE UP takes the focus and the pad's A presses it.
        game.GM.Show_Prompt_Fuel();
        game.Host.RunFrames(2);
        Pad(game, PadControl.DpadDown);
        Assert.Equal("Button_No", Ui.Focused!.Name);
        Pad(game, PadControl.A);
        Assert.True(game.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.False(game.GM.Panel_Fuel.ActiveSelf);
    }
}
