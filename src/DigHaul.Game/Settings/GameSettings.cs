/*
 * Holds the player's choices in memory and moves them to and from JSON. Load starts from the
 * property initialisers and reads up to two files over them, the player's last, so a later file
 * changes just the values it names. Read parses a file and hands the root object to a Reader,
 * which checks each value and either assigns it or passes a reason to Drop, which records it in
 * Problems and the log. Saving goes the other way: ToJson builds the tree, using the same key
 * names and words the Reader accepts, and Save writes it out.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DigHaul.Game.Controls;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Settings;

public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>
/// The player's settings, kept as JSON in the config folder. Every value has a default; a value
/// the file gets wrong is dropped with a log line naming it, and the others are kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private static readonly EngineStatic<GameSettings?> current = new(null);

    /// <summary>The running game's settings (null in tests that set none).</summary>
    public static GameSettings? Current { get => current.Value; set => current.Value = value; }

    /// <summary>Where these settings are saved; null keeps them in memory only.</summary>
    public string? FilePath { get; set; }

    /// <summary>Saves to <see cref="FilePath"/>, if there is one.</summary>
    public void Save(Logger log)
    {
        if (FilePath is not null)
            Save(FilePath, log);
    }

    /// <summary>
    /// The initialisers from here on are the bottom layer that Load builds on. A property added
    /// here also needs a line in ToJson and one in Reader.Apply, or its value is lost between a
    /// save and the next load.
    /// </summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Frames a second: 30, 60, or 0 for no cap.</summary>
    public int FrameCap { get; set; } = 60;
    public bool VSync { get; set; }
    /// <summary>
    /// The setter takes any number; the 0 to 1 range is checked only on reading. Code that sets 1.2
    /// here would save it, and the next load would drop it.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Hands the three volumes to the sound system: master over everything, music and effects each over their own sources.</summary>
    public void ApplyVolumes(DigHaul.Platform.Audio.AudioSystem audio)
    {
        audio.PlayerVolume = MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }

    /// <summary>"auto", "keys" or "touch".</summary>
    public string Controls { get; set; } = "auto";

    /// <summary>How quickly the follow camera catches up, times its own speed (0.25 to 4).</summary>
    public float CameraEasing { get; set; } = 1f;

    /// <summary>"auto" (measured at start), "low", "medium" or "high": the shadows and the particles.</summary>
    public string Quality { get; set; } = "auto";
    public Bindings Bindings { get; set; } = new();

    /// <summary>The addresses the link buttons open, by name ("store", "facebook", ...).</summary>
    public Dictionary<string, string> Links { get; } = new(StringComparer.Ordinal);

    /// <summary>The values dropped by the last read, each with its reason (also logged).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// The link names looked up in a file's "links" section. An entry under another name is passed
    /// over without a log line and does not reach Links.
    /// </summary>
    public static readonly string[] LinkNames = ["store", "facebook", "twitter", "youtube", "instagram", "more_games"];

    /// <summary>
    /// The settings folder: <paramref name="dataDir"/> when one was given on the command line, else
    /// $XDG_CONFIG_HOME/dighaul, else ~/.config/dighaul, where an installed game may write.
    /// </summary>
    public static string Folder(string? dataDir)
    {
        // An empty argument counts as none given.
        if (!string.IsNullOrEmpty(dataDir))
            return dataDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is ignored, since it would make the folder depend on the
        // directory the game was started from.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "dighaul");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "dighaul");
    }

    /// <summary>
    /// The defaults, then the file shipped with the build (<paramref name="defaults"/>, may be null),
    /// then the player's file over them. Nothing here throws: an unreadable file is logged and skipped.
    /// </summary>
    public static GameSettings Load(string? defaults, string path, Logger log)
    {
        var s = new GameSettings();
        if (defaults is not null)
            s.Read(defaults, log);
        // Clears what the shipped file added, so Problems lists only the player's own bad values;
        // those of the shipped file remain in the log.
        s.Problems.Clear();
        s.Read(path, log);
        return s;
    }

    /// <summary>Reads <paramref name="path"/> over the current values.</summary>
    public void Read(string path, Logger log)
    {
        // A missing file is normal, as on a first run, so it is neither logged nor listed as a
        // problem.
        if (!File.Exists(path))
            return;
        JsonNode? root;
        try
        {
            // Comments and trailing commas are accepted for the sake of hand-edited files. The
            // parsed tree does not keep them, so the next save writes the file without them.
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Drop(log, path, "the file", $"cannot be read ({e.Message}); using the defaults");
            return;
        }
        // A file holding just the word null parses to a null node and ends here too, along with
        // arrays and bare values.
        if (root is not JsonObject o)
        {
            Drop(log, path, "the file", "does not hold a settings object; using the defaults");
            return;
        }
        var reader = new Reader(this, log, path);
        reader.Apply(o);
    }

    /// <summary>Writes the settings to <paramref name="path"/> through a temporary file, so a crash mid-write keeps the old file whole.</summary>
    public void Save(string path, Logger log)
    {
        try
        {
            // The path is made full first because a bare file name has an empty directory part,
            // which CreateDirectory refuses with an exception the catch below does not cover.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The temporary file sits beside the real one, so the move stays within one folder and
            // is a rename, not a copy that could stop halfway.
            var temp = path + ".tmp";
            File.WriteAllText(temp, ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // Without overwrite the move would fail as soon as a settings file exists, and only
            // the first save would ever succeed.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save is only logged; the values stay in memory and play goes on.
            log.Warning($"{path}: the settings cannot be saved ({e.Message}).");
        }
    }

    /// <summary>
    /// The result has to pass the Reader's checks when it is loaded again. That is why a frame cap
    /// of 0 is written as "off": the number 0 would be rejected there.
    /// </summary>
    public JsonObject ToJson()
    {
        var bindings = new JsonObject();
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var keys = new JsonArray();
            for (var i = 0; i < Bindings.KeySlots; i++)
            {
                // Empty slots are left out of the list instead of being written as None; the
                // reader fills the slots after the last listed key with Key.None.
                if (Bindings.StoredKey(action, i) is not Key.None and var k)
                    keys.Add(k.ToString());
            }
            bindings[Name(action)] = new JsonObject { ["keys"] = keys, ["pad"] = Bindings.PadFor(action).ToString() };
        }
        var links = new JsonObject();
        foreach (var (name, url) in Links)
            links[name] = url;
        return new JsonObject
        {
            ["window"] = new JsonObject { ["mode"] = WindowMode == WindowMode.Borderless ? "borderless" : "windowed", ["width"] = Width, ["height"] = Height },
            ["frame_cap"] = FrameCap == 0 ? "off" : FrameCap,
            ["vsync"] = VSync,
            ["volume"] = new JsonObject { ["master"] = MasterVolume, ["music"] = MusicVolume, ["effects"] = EffectsVolume },
            ["controls"] = Controls,
            ["camera_easing"] = CameraEasing,
            ["quality"] = Quality,
            ["w_drives_forward"] = Bindings.WDrivesForward,
            ["bindings"] = bindings,
            ["links"] = links,
        };
    }

    /// <summary>An action's name in the file: "truck_forward".</summary>
    public static string Name(PlayerAction action)
    {
        // An underscore goes before each capital except a leading one, where the builder is still
        // empty: TruckForward gives "truck", then "_f" at the second capital, and so
        // "truck_forward". Renaming an action therefore changes its key in the file, and bindings
        // saved under the old name are reported as unknown.
        var text = action.ToString();
        var sb = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (char.IsUpper(c) && sb.Length > 0)
                sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The path goes only into the log line; the entry in Problems names just the value and the
    /// reason.
    /// </summary>
    private void Drop(Logger log, string path, string what, string reason)
    {
        var line = $"{what} {reason}";
        Problems.Add(line);
        log.Warning($"{path}: {line}.");
    }

    /// <summary>Applies one file's values, each checked on its own.</summary>
    private sealed class Reader(GameSettings s, Logger log, string path)
    {
        /// <summary>
        /// Each check is a function that returns null once it has stored the value, or the reason
        /// it refused it. One bad value therefore never stops the ones after it.
        /// </summary>
        public void Apply(JsonObject o)
        {
            if (Section(o, "window") is { } window)
            {
                Text(window, "window.mode", "mode", v => v switch
                {
                    "windowed" => Set(() => s.WindowMode = WindowMode.Windowed),
                    "borderless" => Set(() => s.WindowMode = WindowMode.Borderless),
                    _ => "is not windowed or borderless",
                });
                // The whole-number test comes before the cast, so nothing is cut off silently:
                // 1280.0 is taken as 1280, while 1280.5 is refused.
                Number(window, "window.width", "width", v => v is >= 320 and <= 16384 && v == Math.Floor(v) ? Set(() => s.Width = (int)v) : "is not a width from 320 to 16384");
                Number(window, "window.height", "height", v => v is >= 240 and <= 16384 && v == Math.Floor(v) ? Set(() => s.Height = (int)v) : "is not a height from 240 to 16384");
            }
            if (o["frame_cap"] is { } cap)
            {
                // This value may be a text or a number, so it is matched by kind here instead of
                // going through Text or Number. Unlike the other words, "off" must be in lower
                // case without spaces around it.
                string? problem = cap.GetValueKind() switch
                {
                    JsonValueKind.String when cap.GetValue<string>() == "off" => Set(() => s.FrameCap = 0),
                    JsonValueKind.Number when cap.GetValue<double>() is 30 or 60 => Set(() => s.FrameCap = (int)cap.GetValue<double>()),
                    _ => "is not 30, 60 or \"off\"",
                };
                Report("frame_cap", cap, problem);
            }
            Flag(o, "vsync", v => s.VSync = v);
            if (Section(o, "volume") is { } volume)
            {
                Number(volume, "volume.master", "master", v => v is >= 0 and <= 1 ? Set(() => s.MasterVolume = (float)v) : "is not a volume from 0 to 1");
                Number(volume, "volume.music", "music", v => v is >= 0 and <= 1 ? Set(() => s.MusicVolume = (float)v) : "is not a volume from 0 to 1");
                Number(volume, "volume.effects", "effects", v => v is >= 0 and <= 1 ? Set(() => s.EffectsVolume = (float)v) : "is not a volume from 0 to 1");
            }
            // Text has already trimmed and lower-cased the value, so " Keys " matches "keys" and
            // is stored in that form.
            Text(o, "controls", "controls", v => v is "auto" or "keys" or "touch" ? Set(() => s.Controls = v) : "is not auto, keys or touch");
            Number(o, "camera_easing", "camera_easing", v => v is >= 0.25 and <= 4 ? Set(() => s.CameraEasing = (float)v) : "is not a speed from 0.25 to 4");
            Text(o, "quality", "quality", v => v is "auto" or "low" or "medium" or "high" ? Set(() => s.Quality = v) : "is not auto, low, medium or high");
            Flag(o, "w_drives_forward", v => s.Bindings.WDrivesForward = v);
            if (Section(o, "bindings") is { } bindings)
                Bindings(bindings);
            if (Section(o, "links") is { } links)
            {
                // Addresses keep their letter case, because the part after the host can depend on
                // it.
                foreach (var name in LinkNames)
                    Text(links, "links." + name, name, v => Set(() => s.Links[name] = v), lower: false);
            }
        }

        private void Bindings(JsonObject bindings)
        {
            // Maps file names back to actions with the same Name that ToJson uses. No two actions
            // may give the same name, since ToDictionary throws on a duplicate key.
            var names = Enum.GetValues<PlayerAction>().ToDictionary(Name);
            foreach (var (name, node) in bindings)
            {
                var where = "bindings." + name;
                if (!names.TryGetValue(name, out var action))
                {
                    Report(where, node, "is not an action");
                    continue;
                }
                if (node is not JsonObject b)
                {
                    Report(where, node, "is not an object with keys and pad");
                    continue;
                }
                // Keys and pad are checked apart: leaving one out, or getting it wrong, does not
                // affect the other.
                if (b["keys"] is { } keysNode)
                {
                    // The type is written with its namespace because plain Bindings means this
                    // method here. Too long a list turns into null as a whole, and an entry that
                    // is not a text becomes a null element.
                    var keys = keysNode is JsonArray a && a.Count <= DigHaul.Game.Controls.Bindings.KeySlots
                        ? a.Select(k => k?.GetValueKind() == JsonValueKind.String ? KeyNames.ParseKey(k.GetValue<string>()) : null).ToList()
                        : null;
                    // A single bad name rejects the whole list, so an action never ends up with
                    // half of the new keys mixed with the old ones.
                    if (keys is null || keys.Any(k => k is null))
                        Report(where + ".keys", keysNode, $"is not a list of up to {DigHaul.Game.Controls.Bindings.KeySlots} key names");
                    else
                    {
                        // Every slot is written, not just the listed ones, so keys from an earlier
                        // layer do not linger. A list of one key sets slot 0 and clears the rest,
                        // and an empty list unbinds them all.
                        for (var i = 0; i < DigHaul.Game.Controls.Bindings.KeySlots; i++)
                            s.Bindings.SetKey(action, i, i < keys.Count ? keys[i]!.Value : Key.None);
                    }
                }
                Text(b, where + ".pad", "pad", v => KeyNames.ParsePad(v) is { } p ? Set(() => s.Bindings.SetPad(action, p)) : "is not a pad control", lower: false);
            }
        }

        /// <summary>
        /// Lets a switch arm or conditional store a value and yield null, the sign of success, in
        /// one expression.
        /// </summary>
        private static string? Set(Action a)
        {
            a();
            return null;
        }

        private JsonObject? Section(JsonObject o, string name)
        {
            // A JSON null also comes back as a null node, so "window": null is treated like a
            // missing section, without a report.
            if (o[name] is null)
                return null;
            if (o[name] is JsonObject section)
                return section;
            Report(name, o[name], "is not an object");
            return null;
        }

        private void Number(JsonObject o, string where, string name, Func<double, string?> apply)
        {
            if (o[name] is not { } node)
                return;
            Report(where, node, node.GetValueKind() == JsonValueKind.Number ? apply(node.GetValue<double>()) : "is not a number");
        }

        private void Text(JsonObject o, string where, string name, Func<string, string?> apply, bool lower = true)
        {
            if (o[name] is not { } node)
                return;
            Report(where, node, node.GetValueKind() == JsonValueKind.String ? apply(lower ? node.GetValue<string>().Trim().ToLowerInvariant() : node.GetValue<string>()) : "is not a text");
        }

        /// <summary>
        /// Both booleans are valid, so the action has no reason to return, unlike those given to
        /// Number and Text.
        /// </summary>
        private void Flag(JsonObject o, string name, Action<bool> apply)
        {
            if (o[name] is not { } node)
                return;
            var kind = node.GetValueKind();
            if (kind is JsonValueKind.True or JsonValueKind.False)
                apply(kind == JsonValueKind.True);
            else
                Report(name, node, "is not true or false");
        }

        /// <summary>
        /// Callers pass on the outcome of every check, and a null problem means the value was
        /// stored.
        /// </summary>
        private void Report(string where, JsonNode? node, string? problem)
        {
            if (problem is null)
                return;
            // Long values are cut to 40 characters plus dots to keep the log line readable.
            var shown = node?.ToJsonString() ?? "null";
            if (shown.Length > 40)
                shown = shown[..40] + "...";
            // A master volume of 1.5 gives: "volume.master" 1.5 is not a volume from 0 to 1; it
            // keeps its default. The value kept is the one that stood before this file was read.
            s.Drop(log, path, $"\"{where}\" {shown}", problem + "; it keeps its default");
        }
    }

    public override string ToString() => ToJson().ToJsonString();

    /// <summary>A volume for a readout: "80 %".</summary>
    public static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
}
