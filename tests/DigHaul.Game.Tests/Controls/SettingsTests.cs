/*
 * Checks how settings are read, merged, saved and turned into key bindings, mostly without an
 * engine. Load takes the shipped defaults, lays the player's file over them and reports what it
 * could not use in Problems and in the log, so a bad file never stops the load in these cases. The
 * tests write JSON into a temporary folder, load it and compare the result with a new GameSettings
 * or with the object that was saved. One test carries a saved rebinding into a driving scene, and
 * the last ones use Bindings and KeyNames directly on a set of their own.
 */
using DigHaul.Content.Vehicles;
using DigHaul.Game.Controls;
using DigHaul.Game.Settings;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Controls;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-settings-").FullName;
    private readonly Logger log = new(null, false);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Writes the text under the settings file's own name and returns the path, ready to hand to
    /// Load as the player's file.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(folder, GameSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Each row holds one bad value beside a good vsync and height, which must survive it. The
    /// second string is how the problem has to start: the dotted path of the value, in some rows
    /// followed by the value itself. A bad value can have the right type, as with the frame cap of
    /// 45 or the volume of 3.
    /// </summary>
    [Theory]
    [InlineData("""{ "window": { "width": "wide", "height": 900 }, "vsync": true }""", "\"window.width\" \"wide\"")]
    [InlineData("""{ "frame_cap": 45, "vsync": true, "window": { "height": 900 } }""", "\"frame_cap\" 45")]
    [InlineData("""{ "volume": { "master": 3, "music": 0.5 }, "vsync": true, "window": { "height": 900 } }""", "\"volume.master\" 3")]
    [InlineData("""{ "controls": "joystick", "vsync": true, "window": { "height": 900 } }""", "\"controls\" \"joystick\"")]
    [InlineData("""{ "quality": "ultra", "vsync": true, "window": { "height": 900 } }""", "\"quality\" \"ultra\"")]
    [InlineData("""{ "bindings": { "truck_forward": { "keys": ["Up", "Banana"] } }, "vsync": true, "window": { "height": 900 } }""", "\"bindings.truck_forward.keys\"")]
    [InlineData("""{ "bindings": { "fly": { "keys": ["Up"] } }, "vsync": true, "window": { "height": 900 } }""", "\"bindings.fly\"")]
    public void A_bad_value_is_dropped_by_name_and_the_other_values_are_kept(string json, string named)
    {
        var s = GameSettings.Load(null, Write(json), log);
        var problem = Assert.Single(s.Problems);
        Assert.StartsWith(named, problem, StringComparison.Ordinal);
        Assert.Contains(log.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
        Assert.True(s.VSync);
        Assert.Equal(900, s.Height);
        // The dropped value keeps its default.
        var defaults = new GameSettings();
        Assert.Equal(defaults.Width, s.Width);
        Assert.Equal(defaults.FrameCap, s.FrameCap);
        Assert.Equal(defaults.Quality, s.Quality);
        // In the row with "Banana" the good "Up" beside it is dropped too: the list is refused as
        // a whole and the first key stays the default S.
        Assert.Equal(defaults.Bindings.KeyFor(PlayerAction.TruckForward), s.Bindings.KeyFor(PlayerAction.TruckForward));
    }

    /// <summary>
    /// The rows are valid JSON of the wrong kind, a JSON null and a text cut off halfway. Each must
    /// give a single problem and the default width, not an exception.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{ \"window\": ")]
    public void A_file_that_is_not_a_settings_object_gives_the_defaults_and_one_line(string json)
    {
        var s = GameSettings.Load(null, Write(json), log);
        Assert.Single(s.Problems);
        Assert.Equal(1280, s.Width);
    }

    [Fact]
    public void The_shipped_defaults_give_the_links_and_the_players_file_goes_over_them()
    {
        var shipped = Path.Combine(folder, "shipped.json");
        File.WriteAllText(shipped, """{ "links": { "store": "https://a.example/store", "facebook": "https://a.example/f" }, "frame_cap": 30 }""");
        // The merge goes link by link: the player's store link replaces the shipped one, while the
        // facebook link and the frame cap of 30 remain because the player's file does not mention
        // them.
        var s = GameSettings.Load(shipped, Write("""{ "links": { "store": "https://b.example/store" } }"""), log);
        Assert.Equal("https://b.example/store", s.Links["store"]);
        Assert.Equal("https://a.example/f", s.Links["facebook"]);
        Assert.Equal(30, s.FrameCap);
    }

    [Fact]
    public void Everything_saved_reads_back_the_same_and_the_write_leaves_no_temporary_file()
    {
        // A frame cap of 0 has to load without a problem, unlike the 45 refused above.
        var s = new GameSettings { WindowMode = WindowMode.Borderless, Width = 1600, Height = 900, FrameCap = 0, MusicVolume = 0.25f, Controls = "touch", CameraEasing = 2f, Quality = "high" };
        s.Bindings.SetKey(PlayerAction.ArmUp, 1, Key.I);
        s.Bindings.SetPad(PlayerAction.CameraView, PadControl.DpadUp);
        s.Bindings.WDrivesForward = true;
        // The "deep" folder does not exist yet, so Save has to create it. It then holds nothing
        // but the settings file, which is how a leftover temporary file would show.
        var path = Path.Combine(folder, "deep", GameSettings.FileName);
        s.Save(path, log);
        Assert.Equal([GameSettings.FileName], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        var back = GameSettings.Load(null, path, log);
        Assert.Empty(back.Problems);
        Assert.Equal(s.ToString(), back.ToString());
        Assert.Equal(Key.W, back.Bindings.KeyFor(PlayerAction.TruckForward));
        Assert.Equal(Key.S, back.Bindings.KeyFor(PlayerAction.TruckBrake));
    }

    [Fact]
    public void The_config_folder_follows_xdg_unless_a_data_folder_is_given()
    {
        Assert.Equal("/tmp/d", GameSettings.Folder("/tmp/d"));
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The variable counts only when it holds an absolute path: "/x" gives "/x/dighaul", while
        // an empty or relative value falls back to .config in the user's home. The expectation is
        // worked out from the environment, so the test holds on any machine.
        var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "dighaul")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "dighaul");
        Assert.Equal(expected, GameSettings.Folder(null));
    }

    [Fact]
    public void A_rebinding_saved_and_read_back_after_a_restart_drives_the_truck()
    {
        var path = Path.Combine(folder, GameSettings.FileName);
        var first = new GameSettings();
        first.Bindings.SetKey(PlayerAction.TruckForward, 0, Key.I);
        first.Bindings.SetKey(PlayerAction.TruckForward, 1, Key.None);
        first.Save(path, log);

        using var scene = new DrivingScene();
        // The bindings come from the file alone, as after a restart, and are in place before the
        // truck is spawned.
        Bindings.Current = GameSettings.Load(null, path, scene.Engine.Log).Bindings;
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck());
        truck.Driver.Enabled = true;
        scene.Frames(1);

        scene.Press(Key.S);
        Assert.False(truck.Driver.isAccelerate); // S no longer drives
        scene.Release(Key.S);
        scene.Press(Key.I);
        Assert.True(truck.Driver.isAccelerate);
        scene.Seconds(1.5f);
        Assert.True(truck.Body.Velocity.Length() > 0.5f);
        scene.Release(Key.I);
        Assert.False(truck.Driver.isAccelerate);
    }

    [Fact]
    public void Conflicts_are_within_what_is_driven_at_once_and_the_w_switch_swaps_the_truck_pedals()
    {
        var b = new Bindings();
        // The trucks' arrows and the excavator's are never driven at the same time.
        Assert.Empty(b.Conflicts(PlayerAction.TruckForward));
        b.SetKey(PlayerAction.ArmUp, 0, Key.C);
        // C is the camera view's default key, and the camera can be used while the excavator is
        // driven, so this pair does clash.
        Assert.Equal([PlayerAction.CameraView], b.Conflicts(PlayerAction.ArmUp));
        b.WDrivesForward = true;
        // The switch changes only the first key of each pedal; the arrows in the second slot stay.
        Assert.Equal("W / \u2191", b.KeysText(PlayerAction.TruckForward));
        Assert.Equal("S / \u2193", b.KeysText(PlayerAction.TruckBrake));
        b.RestoreDefaults();
        Assert.Equal(Key.R, b.KeyFor(PlayerAction.ArmUp));
        Assert.False(b.WDrivesForward);
    }

    [Fact]
    public void A_level_text_names_the_keys_bound_now_and_leaves_unknown_names_as_written()
    {
        var b = new Bindings();
        const string page = "Stop and press the hand brake ({HandBrake}), then hold {ArmDown}; {Jump} and {5} stay.";
        Assert.Equal("Stop and press the hand brake (H), then hold F; {Jump} and {5} stay.", KeyNames.Fill(page, b));
        b.SetKey(PlayerAction.HandBrake, 0, Key.Space);
        b.SetKey(PlayerAction.ArmDown, 0, Key.Down);
        Assert.Equal("Stop and press the hand brake (Space), then hold \u2193; {Jump} and {5} stay.", KeyNames.Fill(page, b));
        // {5} is left in the text like {Jump}, but it is not reported as an unknown action.
        Assert.Equal(["{Jump}"], KeyNames.UnknownActions(page));
    }
}
