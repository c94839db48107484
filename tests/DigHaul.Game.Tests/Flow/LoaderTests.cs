/*
 * Follows the loader from the title scene to the menu, into a level and back, including the two
 * ways a level can fail to open. Scene index 0 is the title, 1 the menu and 2 the first level, and
 * the tests read the active index together with the loader's screens to tell where the game is.
 * The loader is reached through the static Loading_Manager.Instance and outlives the scene
 * changes, so a screen it leaves up would cover the next scene. Most waits use Driver.Until, which
 * takes a time limit and a description of the step.
 */
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Flow;

public sealed class LoaderTests
{
    [Fact]
    public void The_advert_bootstrap_opens_the_menu_two_seconds_in_and_the_loader_lives_on()
    {
        using var game = LevelFixture.Boot();
        // The two runs sit on either side of the two-second mark: at 1.9 s the title is still
        // active, at 2.1 s the menu is.
        game.Host.RunSeconds(1.9f);
        Assert.Equal(0, Engine.Current.Scenes.ActiveIndex);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(1, Engine.Current.Scenes.ActiveIndex);
        Assert.True(Loading_Manager.Instance is { IsAlive: true });
        Assert.False(Loading_Manager.Instance!.Loading_Screen.ActiveSelf);
    }

    [Fact]
    public void A_key_or_a_click_on_the_title_opens_the_menu_at_once_and_only_once()
    {
        // Each kind of press gets its own freshly booted game, since the title can be left only
        // once per boot.
        foreach (var press in new Action<LevelFixture>[] { g => g.Host.Input.Press(Platform.Input.Key.Space), g => g.Host.Input.PointerDown(new System.Numerics.Vector2(640, 360)) })
        {
            using var game = LevelFixture.Boot();
            game.Host.RunSeconds(0.5f);
            press(game);
            game.Host.RunFrames(3);
            Assert.Equal(1, Engine.Current.Scenes.ActiveIndex);
            // The title's own timer is gone: the menu is not opened again over itself.
            var menu = GameObject.FindObjectOfType<Main_Menu>();
            // With the 0.5 s already run this passes the title's two seconds, so a timer still
            // going would have built a second menu and the same-object check would fail.
            game.Host.RunSeconds(2f);
            Assert.Same(menu, GameObject.FindObjectOfType<Main_Menu>());
        }
    }

    [Fact]
    public void A_level_keeps_the_loading_screens_up_then_goes_black_then_types_its_briefing()
    {
        using var game = LevelFixture.Boot();
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 5f, "reach the menu");
        var loader = Loading_Manager.Instance!;
        GameObject.FindObjectOfType<Main_Menu>()!.On_Level_Clicked(1);
        Assert.True(loader.Loading_Screen.ActiveSelf);
        Assert.True(loader.From_Main_Menu);

        var seen = new List<string>();
        // The condition also serves as a recorder: it notes the state whenever it differs from the
        // last one, giving the order of screens without repeats. Loading is tested before black,
        // so a moment with both up is noted as loading. The wait ends at a bare "level", when
        // neither is up.
        game.Driver.Until(() =>
        {
            var state = Engine.Current.Scenes.ActiveIndex == 2 ? "level" : "menu";
            state += loader.Loading_Screen.ActiveSelf ? "+loading" : loader.Black_Screen.ActiveSelf ? "+black" : "";
            if (seen.Count == 0 || seen[^1] != state)
                seen.Add(state);
            return state == "level";
        }, 10f, "reach the level's briefing");
        Assert.Equal(["menu+loading", "level+loading", "level+black", "level"], seen);
        Assert.Equal(1f, loader.Loading_Bar!.FillAmount);

        // The level stood still behind the black screen; now the briefing types its text.
        Assert.Equal(1f, Clock.TimeScale);
        var text = GameObject.Find("Text_Description")!.GetComponent<Text>()!;
        game.Host.RunSeconds(1.5f);
        // After 1.5 s between 5 and 20 characters are out, a pace of roughly 3 to 13 a second.
        Assert.InRange(text.Value.Length, 5, 20);
    }

    [Fact]
    public void Leaving_a_level_for_the_menu_hides_the_loading_screens_as_soon_as_the_menu_is_up()
    {
        using var level = LevelFixture.Level(1);
        var loader = Loading_Manager.Instance!;
        level.StartMission();
        level.UI.On_Main_Menu();
        Assert.True(loader.Loading_Screen.ActiveSelf);
        level.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == 1, 5f, "reach the menu");
        Assert.False(loader.Loading_Screen.ActiveSelf);
        Assert.False(loader.Button_Screen.ActiveSelf);
        Assert.False(loader.Black_Screen.ActiveSelf);
    }

    [Fact]
    public void A_scene_not_in_this_build_shows_coming_soon_and_its_button_goes_back_to_the_menu()
    {
        // Every level of the campaign has its file now, so the loader is asked for a scene index
        // past the last one, as it would be for a level this build does not have.
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var loader = Loading_Manager.Instance!;
        var missing = SceneIndex.Count;
        Assert.False(Engine.Current.Scenes.Has(missing));
        loader.Load_Level(missing, 0f, false);
        level.Driver.Until(() => loader.Coming_Soon!.ActiveSelf, 3f, "see the coming-soon panel");
        Assert.Contains($"Level {SceneIndex.LevelOf(missing)} is coming soon", loader.Coming_Soon_Text!.Value, StringComparison.Ordinal);
        Assert.False(loader.Loading_Screen.ActiveSelf);
        // The failed load leaves the level as the active scene; only the button on the panel takes
        // the player to the menu.
        Assert.Equal(SceneIndex.Level(1), Engine.Current.Scenes.ActiveIndex);

        level.Driver.Tap(loader.Coming_Soon!.Transform.Find("Box/Button_Menu")!.GameObject);
        level.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == 1, 5f, "reach the menu");
        Assert.False(loader.Coming_Soon!.ActiveSelf);
    }

    [Fact]
    public void A_level_file_that_cannot_be_played_is_shown_and_the_game_returns_to_the_menu()
    {
        // The changed receiver name is what makes the level unplayable. If the text to replace
        // were not in the file, the level would load as usual and the wait for the error panel
        // would fail.
        var broken = LevelFixture.Json(1).Replace("\"name\": \"Dumpster\"", "\"name\": \"Skip\"", StringComparison.Ordinal);
        using var game = LevelFixture.Boot();
        // Takes index 2, the first level's place, so the menu's ordinary play button leads to the
        // broken file. Parsing happens inside Prepare, so the error comes up during the load and
        // not here.
        game.Host.Engine.Scenes.Register(new SceneDefinition
        {
            Name = "broken",
            Index = 2,
            Prepare = progress => LevelScenes.Prepare(() => LevelReader.Parse("level-01.json", broken), progress),
            Build = LevelScenes.Build,
        });
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 5f, "reach the menu");
        GameObject.FindObjectOfType<Main_Menu>()!.OnPlay_Direct();
        game.Driver.Until(() => GameObject.Find("Canvas_Error") is not null, 5f, "see the error panel");

        var message = GameObject.Find("Canvas_Error")!.Transform.Find("Box/Text")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Contains("level-01.json: receivers[0].name:", message, StringComparison.Ordinal);
        Assert.False(Loading_Manager.Instance!.Loading_Screen.ActiveSelf);
        Assert.True(game.Host.Engine.Log.Contains("receivers[0].name"));
        // Nothing is pressed: the error scene goes back by itself after ReturnAfter seconds, and
        // the extra 3 allow for the load.
        game.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == 1, ErrorScene.ReturnAfter + 3f, "go back to the menu");
    }
}
