/*
 * Works the settings screen as a player would, by focusing a button by name and pressing keys,
 * then checks what changed in the bindings, the window, the sound and the saved file. One test
 * comes in from the main menu and follows a rebinding until it is on disk; the other opens the
 * screen over a paused level and checks that changes act at once. Each test points
 * GameSettings.Current at a file in its own temporary folder and makes Bindings.Current that
 * object's bindings, so a key changed on the screen is also the one that gets saved.
 */
using DigHaul.Content.Scenes;
using DigHaul.Game.Controls;
using DigHaul.Game.Settings;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Controls;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not share this
    /// folder, and Dispose removes it with whatever was saved there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-screen-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs a frame with the key down and another with it up, so that two calls in a row count as
    /// two separate presses. The method's name hides the Key enum in expressions, which is why
    /// callers write Platform.Input.Key.
    /// </summary>
    private static void Key(LevelFixture game, Key key)
    {
        game.Host.Input.Press(key);
        game.Host.RunFrames(1);
        game.Host.Input.Release(key);
        game.Host.RunFrames(1);
    }

    [Fact]
    public void From_the_menu_with_keys_alone_a_key_is_rebound_its_clash_shown_and_back_saves_the_file()
    {
        using var game = LevelFixture.Boot();
        var path = Path.Combine(folder, GameSettings.FileName);
        GameSettings.Current = new GameSettings { FilePath = path };
        Bindings.Current = GameSettings.Current.Bindings;
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 10f, "reach the main menu");
        game.Host.RunFrames(2);
        var ui = Engine.Current.GetSystem<UiSystem>();
        ui.Focus(GameObject.Find("Button_Settings"));
        Key(game, Platform.Input.Key.Enter);
        var screen = GameObject.FindObjectOfType<SettingsScreen>()!;
        Assert.Equal(SettingsScreen.Page.Display, screen.Current);
        // The menu behind is out of the focus's reach while the screen is up.
        Assert.DoesNotContain(ui.FocusTargets(), o => o.Name == "Button_Play");

        ui.Focus(GameObject.Find("Tab_Controls"));
        Key(game, Platform.Input.Key.Enter);
        Assert.Equal(SettingsScreen.Page.Controls, screen.Current);
        ui.Focus(GameObject.Find("Bind_arm_up_0"));
        // Enter on the bind button starts the wait for a key, and the next key pressed, C, becomes
        // the first key of ArmUp. C is also the default of the camera view, so that action turns
        // red and the status line reports the clash.
        Key(game, Platform.Input.Key.Enter);
        Key(game, Platform.Input.Key.C);
        Assert.Equal(Platform.Input.Key.C, Bindings.Current.KeyFor(PlayerAction.ArmUp));
        Assert.Equal(Palette.Red, GameObject.Find("Action_camera_view")!.GetComponent<Text>()!.Color);
        Assert.Contains("share a key", GameObject.Find("Status")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Escape while waiting keeps the old key and does not close the screen.
        ui.Focus(GameObject.Find("Bind_truck_forward_0"));
        Key(game, Platform.Input.Key.Enter);
        Key(game, Platform.Input.Key.Escape);
        game.Host.RunFrames(1);
        Assert.True(screen.IsAlive);
        Assert.Equal(Platform.Input.Key.S, Bindings.Current.KeyFor(PlayerAction.TruckForward));

        ui.Focus(GameObject.Find("W_Drives_Forward"));
        Key(game, Platform.Input.Key.Enter);
        Assert.Equal(Platform.Input.Key.W, Bindings.Current.KeyFor(PlayerAction.TruckForward));

        // No button is waiting for a key now, so this Escape closes the screen, where the earlier
        // one only gave up the rebinding. Loading from the path afterwards shows that closing
        // wrote the file.
        Key(game, Platform.Input.Key.Escape);
        game.Host.RunFrames(1);
        Assert.False(screen.IsAlive);
        var saved = GameSettings.Load(null, path, game.Host.Engine.Log);
        Assert.Equal(Platform.Input.Key.C, saved.Bindings.KeyFor(PlayerAction.ArmUp));
        Assert.True(saved.Bindings.WDrivesForward);
    }

    private sealed class WindowLog : IWindowControl
    {
        /// <summary>
        /// Kept in the order applied, so the last entry is the window's latest state.
        /// </summary>
        public readonly List<WindowRequest> Requests = new();

        public void Apply(WindowRequest request) => Requests.Add(request);
    }

    [Fact]
    public void Over_the_pause_panel_each_change_acts_at_once_on_the_key_strip_the_window_and_the_sound()
    {
        using var game = LevelFixture.Level(1);
        GameSettings.Current = new GameSettings { FilePath = Path.Combine(folder, GameSettings.FileName) };
        Bindings.Current = GameSettings.Current.Bindings;
        var window = new WindowLog();
        game.Host.Engine.Services.Window = window;
        game.StartMission();
        game.CloseInstructions();
        // The same Text object is read again at the end, so the new key has to reach the label
        // already on show.
        var armLabel = GameObject.Find("Arm_Label")!.GetComponent<Text>()!;
        Assert.Equal("ARM\nR / F", armLabel.Value);

        game.UI.On_Pause();
        var screen = SettingsScreen.Open(SettingsScreen.Page.Display);
        var ui = Engine.Current.GetSystem<UiSystem>();
        ui.Focus(GameObject.Find("Setting_1"));
        Key(game, Platform.Input.Key.Enter);
        // A single Enter moves the size on from the default width of 1280 to 1600 x 900, and the
        // request carries the whole window state, not just the part that changed.
        Assert.Equal(new WindowRequest(1600, 900, false, false, 60), window.Requests[^1]);
        ui.Focus(GameObject.Find("Setting_3"));
        Key(game, Platform.Input.Key.Enter);
        Assert.True(window.Requests[^1].VSync);

        screen.Show(SettingsScreen.Page.Sound);
        game.Host.RunFrames(1);
        // Row names start again on each page: Setting_1 was the window size on Display and is the
        // music here. A frame runs after Show before the name is looked up.
        ui.Focus(GameObject.Find("Setting_1"));
        Key(game, Platform.Input.Key.Enter);
        Assert.Equal(0f, game.Host.Engine.GetSystem<Platform.Audio.AudioSystem>().MusicVolume);

        screen.Show(SettingsScreen.Page.Controls);
        game.Host.RunFrames(1);
        ui.Focus(GameObject.Find("Bind_arm_up_0"));
        Key(game, Platform.Input.Key.Enter);
        Key(game, Platform.Input.Key.C);
        // This Escape closes only the settings screen; the level stays paused until the next one.
        Key(game, Platform.Input.Key.Escape);
        game.Host.RunFrames(1);
        Assert.False(screen.IsAlive);
        // Back in the level the strip says C, and C lights the arm's gauge as it moves it.
        Key(game, Platform.Input.Key.Escape);
        Assert.False(game.UI.Paused);
        Assert.Equal("ARM\nC / F", armLabel.Value);
        game.Host.Input.Press(Platform.Input.Key.C);
        game.Host.RunFrames(2);
        Assert.Equal(Content.Vehicles.ControlsLayout.CapLit, armLabel.Color);
        game.Host.Input.Release(Platform.Input.Key.C);
    }
}
