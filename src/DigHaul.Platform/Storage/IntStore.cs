using System.Runtime.InteropServices;
using System.Text.Json;

namespace DigHaul.Platform.Storage;

/// <summary>What the store found at start-up and since, for a notice to the player.</summary>
public enum StoreCondition
{
    /// <summary>The file was read (or there was none) and saving works.</summary>
    Fine,

    /// <summary>The file was damaged: it was kept aside and the progress starts afresh.</summary>
    Reset,

    /// <summary>The file was written by a newer game: it was kept aside untouched and the progress starts afresh.</summary>
    KeptAside,

    /// <summary>The file could not be read, or a damaged one could not be moved: it is left in place and nothing is saved this run.</summary>
    NotSaving,

    /// <summary>A save failed (a read-only or full data folder): the progress of this run may be lost.</summary>
    CannotSave,
}

/// <summary>
/// The persistent store of integer keys. Reads and writes touch a working copy; <see cref="Flush"/>
/// writes it to one JSON file by writing a temporary file, syncing it to disk and renaming it over
/// the old one, so a crash at any moment leaves either the previous file or the new one, never a
/// broken one. A damaged file, or one from a newer game, is kept aside under a new name, logged,
/// and the store starts from the defaults; a file that cannot be read at all is left alone and
/// the store does not save, so nothing the player had is overwritten.
/// </summary>
public sealed partial class IntStore
{
    public const int FormatVersion = 1;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private readonly StoreFiles files;
    private bool dirty;
    private bool saving = true;

    public IntStore(string path, Logger log)
        : this(path, log, StoreFiles.Disk)
    {
    }

    internal IntStore(string path, Logger log, StoreFiles files)
    {
        Path = path;
        this.log = log;
        this.files = files;
        Load();
        if (saving)
            ProbeFolder();
    }

    public string Path { get; }

    /// <summary>Where a damaged or newer file was moved, if one was found at start-up.</summary>
    public string? SetAsidePath { get; private set; }

    public StoreCondition Condition { get; private set; }

    /// <summary>False when this run keeps its progress in memory only (see <see cref="StoreCondition.NotSaving"/>).</summary>
    public bool Saving => saving;

    /// <summary>One or two sentences for the player about <see cref="Condition"/>; null when all is well.</summary>
    public string? Notice { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    /// <summary>Writes the working copy to disk if it changed since the last flush; a failure is logged and noted, never thrown.</summary>
    public void Flush()
    {
        if (!dirty || !saving)
            return;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            files.CreateFolder(folder);
            var temp = Path + ".tmp";
            files.WriteDurably(temp, Serialize());
            files.Move(temp, Path, overwrite: true);
            SyncFolder(folder);
            dirty = false;
            if (Condition == StoreCondition.CannotSave)
            {
                Condition = StoreCondition.Fine;
                Notice = null;
                log.Info($"The game state is saved to {Path} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveFailed(e.Message);
        }
    }

    private void SaveFailed(string reason)
    {
        // Logged once per spell of failures: a failing disk must not fill the log at every flush.
        if (Condition == StoreCondition.CannotSave)
            return;
        log.Error($"Could not save the game state to {Path}: {reason}");
        if (Condition == StoreCondition.Fine)
        {
            Condition = StoreCondition.CannotSave;
            Notice = $"Progress cannot be saved: {System.IO.Path.GetDirectoryName(Path)} cannot be written to.";
        }
    }

    /// <summary>A start-up check that the folder takes files, so the player hears of a read-only folder before playing, not after.</summary>
    private void ProbeFolder()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        try
        {
            files.CreateFolder(folder);
            files.Probe(Path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SaveFailed(e.Message);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!files.Exists(Path))
                return;
            bytes = files.ReadAll(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not damaged, just out of reach: leave it for the player, and do not write over it.
            saving = false;
            Condition = StoreCondition.NotSaving;
            Notice = "Saved progress could not be read, so this game starts afresh and will not be saved. The file was left as it is.";
            log.Error($"The saved game state {Path} could not be read ({e.Message}); it was left in place, the game starts from the defaults and saves nothing this run.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (NewerFormatException e)
        {
            values.Clear();
            SetAside(e.Message, "newer", StoreCondition.KeptAside);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            SetAside(e.Message, "damaged", StoreCondition.Reset);
        }
    }

    private void Parse(byte[] bytes)
    {
        // A file edited by hand may start with a byte-order mark, which the JSON reader refuses.
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith(Utf8Bom))
            text = text[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("it is not a JSON object");
        if (!root.TryGetProperty("format", out var format))
            throw new FormatException("it has no \"format\"");
        if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version < 1)
            throw new FormatException("its \"format\" is not a version number");
        if (version > FormatVersion)
            throw new NewerFormatException($"it has format {version}, newer than this game's {FormatVersion}");
        if (!root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no \"values\" object");
        foreach (var p in map.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
            values[p.Name] = v;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private sealed class NewerFormatException(string message) : Exception(message);

    private void SetAside(string reason, string label, StoreCondition condition)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.{label}-{stamp}";
        try
        {
            for (var n = 2; files.Exists(aside); n++)
                aside = $"{Path}.{label}-{stamp}-{n}";
            files.Move(Path, aside, overwrite: false);
            SetAsidePath = aside;
            Condition = condition;
            var name = System.IO.Path.GetFileName(aside);
            Notice = condition == StoreCondition.KeptAside
                ? $"Saved progress is from a newer version of the game. It was kept as {name}; this game starts afresh."
                : $"Saved progress was damaged and has been reset. The old file was kept as {name}.";
            log.Error($"The saved game state {Path} could not be read ({reason}); it was kept as {aside} and the game starts from the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Saving now would replace the only copy: leave it where it is and keep this run in memory.
            saving = false;
            Condition = StoreCondition.NotSaving;
            Notice = "Saved progress could not be read and could not be moved aside, so this game starts afresh and will not be saved. The file was left as it is.";
            log.Error($"The saved game state {Path} could not be read ({reason}) nor moved aside ({e.Message}); it was left in place, the game starts from the defaults and saves nothing this run.");
        }
    }

    private static void SyncFolder(string folder)
    {
        // The rename is atomic; syncing the folder also makes it survive a power cut.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        try
        {
            var fd = open(folder, 0);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}

/// <summary>The running engine's saved state, for game code: integers by key, flushed on request.</summary>
public static class SavedState
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Engine.Current.Store.SetInt(key, value);

    public static bool HasKey(string key) => Engine.Current.Store.HasKey(key);

    public static void Save() => Engine.Current.Store.Flush();

    /// <summary>What to tell the player about the saved state, or null when all is well.</summary>
    public static string? Notice => Engine.Current.Store.Notice;
}

/// <summary>Where the game keeps its files: the user's data folder, unless overridden.</summary>
public static class DataFolders
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "DigHaul");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "DigHaul");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "dighaul");
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "dighaul");
    }
}
