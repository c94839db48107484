using System.Runtime.InteropServices;
using System.Text.Json;

namespace DigHaul.Platform.Storage;

/// <summary>
/// The persistent store of integer keys. Reads and writes touch a working copy; <see cref="Flush"/>
/// writes it to one JSON file by writing a temporary file, syncing it to disk and renaming it over
/// the old one, so a crash at any moment leaves either the previous file or the new one, never a
/// broken one. A file that cannot be read is kept aside under a new name, logged, and the store
/// starts from the defaults.
/// </summary>
public sealed partial class IntStore
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private bool dirty;

    public IntStore(string path, Logger log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    /// <summary>Where a damaged file was moved, if one was found at start-up.</summary>
    public string? SetAsidePath { get; private set; }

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

    /// <summary>Writes the working copy to disk if it changed since the last flush.</summary>
    public void Flush()
    {
        if (!dirty)
            return;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(folder);
        var temp = Path + ".tmp";
        var bytes = Serialize();
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            SyncFolder(folder);
            dirty = false;
        }
        catch (IOException e)
        {
            log.Error($"Could not save the game state to {Path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            log.Error($"Could not save the game state to {Path}: {e.Message}");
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
        if (!File.Exists(Path))
            return;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"values\" object");
            foreach (var p in map.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new FormatException($"the value of \"{p.Name}\" is not a 32-bit integer");
                values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(Path, aside);
            SetAsidePath = aside;
            log.Error($"The saved game state {Path} could not be read ({reason}); it was kept as {aside} and the game starts from the defaults.");
        }
        catch (IOException e)
        {
            log.Error($"The saved game state {Path} could not be read ({reason}) nor moved aside ({e.Message}); the game starts from the defaults.");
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
