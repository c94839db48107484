using System.Text.Json;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;

namespace DigHaul;

/// <summary>The window size from the settings supplied with the build ("window": width and height).</summary>
internal readonly record struct WindowSettings(int Width, int Height)
{
    public static readonly WindowSettings Default = new(1280, 720);

    /// <summary>Reads <paramref name="path"/>; a missing file gives the default, a bad one the default and a log line naming the file.</summary>
    public static WindowSettings Load(string path, Logger log)
    {
        if (!File.Exists(path))
            return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("window", out var window))
                return Default;
            var width = window.TryGetProperty("width", out var w) ? w.GetInt32() : Default.Width;
            var height = window.TryGetProperty("height", out var h) ? h.GetInt32() : Default.Height;
            if (width is < 320 or > 16384 || height is < 240 or > 16384)
            {
                log.Warning($"{path}: window size {width}x{height} is out of range; using {Default.Width}x{Default.Height}.");
                return Default;
            }
            return new WindowSettings(width, height);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            log.Warning($"{path}: the window settings cannot be read ({e.Message}); using {Default.Width}x{Default.Height}.");
            return Default;
        }
    }

    /// <summary>The look of the on-screen controls from <paramref name="path"/> ("controls": "auto", "keys" or "touch"); auto when unset, and auto with a log line when unknown.</summary>
    public static ControlsSetting LoadControls(string path, Logger log)
    {
        if (!File.Exists(path))
            return ControlsSetting.Auto;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("controls", out var value))
                return ControlsSetting.Auto;
            var text = value.GetString();
            if (ControlsLayout.ParseSetting(text) is { } look)
                return look;
            log.Warning($"{path}: controls \"{text}\" is not auto, keys or touch; using auto.");
            return ControlsSetting.Auto;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            log.Warning($"{path}: the controls setting cannot be read ({e.Message}); using auto.");
            return ControlsSetting.Auto;
        }
    }
}
