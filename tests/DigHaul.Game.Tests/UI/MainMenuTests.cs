/*
 * Boots the whole game and works the main menu as a player would, by tapping buttons found by
 * name. Saved values are set after the boot but before the menu is reached, so that the menu opens
 * with them. The checks then read lock images, panels, the scene number handed to the loading
 * manager, the audio state and the quit flag. Most tests use one boot; the sound test boots twice
 * on the same data folder to imitate a restart.
 */
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.UI;

public sealed class MainMenuTests
{
    private static Main_Menu OpenMenu(LevelFixture game)
    {
        // The menu is not there straight after a boot, so the driver runs the game until it
        // appears, with a limit of 5. The two extra frames give it time to update before a test
        // reads it.
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 5f, "reach the menu");
        game.Host.RunFrames(2);
        return GameObject.FindObjectOfType<Main_Menu>()!;
    }

    /// <summary>
    /// A level's scene number is one more than the level: 0 completed plays level 1 in scene 2, and
    /// 5 completed plays level 6 in scene 7. With all 30 completed there is no level 31, so level
    /// 30 in scene 31 is played again.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(5, 7)]
    [InlineData(30, 31)]
    public void Progress_opens_the_levels_up_to_the_next_and_play_starts_it(int completed, int playedScene)
    {
        using var game = LevelFixture.Boot();
        SavedState.SetInt(SaveKeys.Total_Levels, completed);
        var menu = OpenMenu(game);
        var open = menu.Img_Locks.Select(l => !l.GameObject.ActiveSelf).ToArray();
        // The count alone would accept any set of open levels; the next check requires them to be
        // the first ones in the list.
        Assert.Equal(Math.Min(completed + 1, 30), open.Count(o => o));
        Assert.All(open.Take(Math.Min(completed + 1, 30)), Assert.True);
        // While a level is still locked the menu keeps looking for new progress.
        Assert.Equal(completed <= 29, menu.IsInvoking("Check_Levels"));

        game.Driver.Tap(GameObject.Find("Button_Levels")!);
        Assert.True(menu.Panel_Level_Selection.ActiveSelf);
        // Pos is indexed by the number of completed levels, so the case of 30 needs a 31st entry.
        Assert.Equal(menu.Pos[completed].Position, menu.ScrollPanel.Position);
        game.Driver.Tap(GameObject.Find("Button_Back")!);
        Assert.True(menu.Panel_Main_Menu.ActiveSelf);

        game.Driver.Tap(GameObject.Find("Button_Play")!);
        Assert.Equal(playedScene, Loading_Manager.Instance!.LvlToLoad);
        Assert.True(Loading_Manager.Instance.isGameScene);
    }

    [Fact]
    public void A_locked_level_button_does_nothing_and_an_open_one_loads_its_scene()
    {
        using var game = LevelFixture.Boot();
        var menu = OpenMenu(game);
        game.Driver.Tap(GameObject.Find("Button_Levels")!);
        game.Driver.Tap(GameObject.Find("Level_2")!);
        // Loading is scheduled through a delayed call to Load_Now, so a pending call is the sign
        // that a tap was accepted.
        Assert.False(Loading_Manager.Instance!.IsInvoking(nameof(Loading_Manager.Load_Now)));
        game.Driver.Tap(GameObject.Find("Level_1")!);
        Assert.Equal(2, Loading_Manager.Instance.LvlToLoad);
        Assert.True(Loading_Manager.Instance.IsInvoking(nameof(Loading_Manager.Load_Now)));
        _ = menu;
    }

    [Fact]
    public void A_level_lock_sits_beside_its_number_and_leaves_it_readable()
    {
        using var game = LevelFixture.Boot();
        var menu = OpenMenu(game);
        foreach (var lockImage in menu.Img_Locks)
        {
            var button = lockImage.Transform.Parent!;
            var number = button.Find("Text")!.GetComponent<RectTransform>()!;
            // The lock and the number are both children of the button, so moving each rectangle
            // into the button's space makes them comparable.
            var (a, b) = (InParent(lockImage.RectTransform), InParent(number));
            // Two spans overlap when the smaller end lies beyond the larger start, and rectangles
            // overlap only if that holds on both axes. Spans 0 to 10 and 10 to 20 give 10 > 10,
            // which is false, so touching edges pass.
            var overlap = MathF.Min(a.Max.X, b.Max.X) > MathF.Max(a.X, b.X) && MathF.Min(a.Max.Y, b.Max.Y) > MathF.Max(a.Y, b.Y);
            Assert.False(overlap, $"the lock of {button.GameObject.Name} covers its number");
        }
    }

    [Fact]
    public void Each_level_button_names_its_level_and_the_last_level_that_exists_opens_from_its_button()
    {
        using var game = LevelFixture.Boot();
        // Full progress unlocks all the buttons, so the last one can be tapped whatever its
        // number.
        SavedState.SetInt(SaveKeys.Total_Levels, 30);
        OpenMenu(game);
        game.Driver.Tap(GameObject.Find("Button_Levels")!);
        var last = 0;
        for (var level = 1; level <= SceneIndex.Levels; level++)
        {
            var name = GameObject.Find($"Level_{level}")!.Transform.Find("Setting/Name")?.GetComponent<Text>();
            // A button without a built-in level must carry no name at all, while the others must
            // match the name in the level's own data.
            if (!LevelReader.HasBuiltIn(level))
            {
                Assert.Null(name);
                continue;
            }
            Assert.Equal(LevelReader.ReadBuiltIn(level).Name, name?.Value);
            last = level;
        }
        // The loop has left the highest level with built-in data here, and reaching its briefing
        // proves that the button leads to a level that really loads.
        game.Driver.Tap(GameObject.Find($"Level_{last}")!);
        game.WaitForBriefing(last);
    }

    /// <summary>An element's rectangle in its parent's space.</summary>
    private static UiRect InParent(RectTransform rect)
    {
        // The rectangle is relative to the element's own origin, so its local position is added:
        // an X of -20 on an element at 50 becomes 30. Scale and rotation are not taken into
        // account.
        var r = rect.Rect;
        var at = rect.Transform.LocalPosition;
        return r with { X = r.X + at.X, Y = r.Y + at.Y };
    }

    [Fact]
    public void The_sound_switch_is_remembered_across_a_restart_of_the_game()
    {
        // A folder with a fresh name keeps runs apart, and both boots share it so that the setting
        // can only travel through saved data.
        var data = Path.Combine(Path.GetTempPath(), "dighaul-sound-" + Guid.NewGuid().ToString("N"));
        using (var game = LevelFixture.Boot(data))
        {
            OpenMenu(game);
            var audio = GameObject.FindObjectOfType<Audio_Manager>()!;
            Assert.True(audio.Audio_Enabled);
            Assert.True(audio.GetComponent<AudioSource>()!.IsPlaying);
            game.Driver.Tap(GameObject.Find("Button_Sound")!);
            Assert.Equal(0f, AudioListener.Volume);
        }
        // The first game is disposed by now, so this boot has to read the switch from disk.
        using (var game = LevelFixture.Boot(data))
        {
            OpenMenu(game);
            var audio = GameObject.FindObjectOfType<Audio_Manager>()!;
            Assert.False(audio.Audio_Enabled);
            Assert.Equal(0f, AudioListener.Volume);
            Assert.False(audio.GetComponent<AudioSource>()!.IsPlaying);
            Assert.Same(audio.Audio_OFF, audio.Image_Button!.Sprite);
            game.Driver.Tap(GameObject.Find("Button_Sound")!);
            Assert.Equal(1f, AudioListener.Volume);
            Assert.True(audio.GetComponent<AudioSource>()!.IsPlaying);
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_menu_panels_open_and_close_and_the_links_open_their_addresses()
    {
        using var game = LevelFixture.Boot();
        var opened = new List<Uri>();
        // The recorder takes the place of the system's opener before any link is tapped, so
        // addresses are collected and no browser starts.
        game.Host.Engine.Services.Opener = new Recorder(opened);
        Links.Facebook = "https://www.example.com/fb";
        Links.Store = "https://www.example.com/store";
        var menu = OpenMenu(game);
        game.Driver.Tap(GameObject.Find("Button_Help")!);
        Assert.True(menu.Panel_Help.ActiveSelf);
        Assert.False(menu.Panel_Main_Menu.ActiveSelf);
        // The level selection has a Button_Back as well, so the search starts from the help panel.
        game.Driver.Tap(menu.Panel_Help.Transform.Find("Box/Button_Back")!.GameObject);
        Assert.True(menu.Panel_Main_Menu.ActiveSelf);

        game.Driver.Tap(GameObject.Find("Button_Exit")!);
        game.Driver.Tap(GameObject.Find("Button_No")!);
        Assert.False(menu.Panel_Exit.ActiveSelf);
        Assert.False(game.Host.Engine.QuitRequested);

        game.Driver.Tap(GameObject.Find("Button_Facebook")!);
        game.Driver.Tap(GameObject.Find("Button_Rate")!);
        // The list is compared in order, so each button must open its own address once.
        Assert.Equal(["https://www.example.com/fb", "https://www.example.com/store"], opened.Select(u => u.AbsoluteUri));

        game.Driver.Tap(GameObject.Find("Button_Exit")!);
        game.Driver.Tap(GameObject.Find("Button_Yes")!);
        Assert.True(game.Host.Engine.QuitRequested);
    }

    private sealed class Recorder(List<Uri> opened) : IAddressOpener
    {
        public void Open(Uri address) => opened.Add(address);
    }
}
