/*
 * Reads the "ads" object of a JSON file and puts its values in force, but only where the engine's
 * advertising service is the desktop one. The two identifiers go straight into AdController's
 * static settings, while the mode and the two times gather in a copy of the platform's settings
 * that is assigned once at the end. Each value is checked by itself, so one bad entry does not
 * cost the others.
 */
using System.Globalization;
using System.Text.Json;
using DigHaul.Game.Ads;
using DigHaul.Platform;
using DigHaul.Platform.Ads;

namespace DigHaul;

/// <summary>
/// The rewarded-video settings supplied with the build ("ads"): the ad-unit and test-device
/// identifiers, and how the desktop's advertising platform answers ("mode": "always_fill",
/// "never_fill" or "fail_to_show"; "load_seconds"; "video_seconds"), so each path can be tried.
/// A bad value is dropped with a log line and the default kept.
/// </summary>
internal static class AdSettingsFile
{
    public static void Load(string path, Engine engine)
    {
        // A missing file or another advertising platform is no error: nothing is logged or
        // changed.
        if (!File.Exists(path) || engine.Services.Ads is not DesktopAdPlatform desktop)
            return;
        var log = engine.Log;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object)
                return;
            if (ads.TryGetProperty("reward_id", out var id) && id.ValueKind == JsonValueKind.String)
                AdController.Reward_Id_Setting = id.GetString()!;
            if (ads.TryGetProperty("test_device", out var device) && device.ValueKind == JsonValueKind.String)
            {
                var value = device.GetString()!;
                // Lower-case digits are refused too: 32 characters with an "a" among them get the
                // warning, and the earlier setting stays.
                if (value.Length == 32 && value.All(c => c is (>= '0' and <= '9') or (>= 'A' and <= 'F')))
                    AdController.Test_Device_Setting = value;
                else
                    log.Warning($"{path}: ads.test_device must be 32 upper-case hexadecimal digits; \"{value}\" is not used.");
            }
            var settings = desktop.Settings;
            if (ads.TryGetProperty("mode", out var mode))
            {
                // A value that is not a string and a word that is not known both end as null, so
                // one warning serves the two.
                AdFillMode? parsed = mode.ValueKind == JsonValueKind.String ? mode.GetString() switch
                {
                    "always_fill" => AdFillMode.AlwaysFill,
                    "never_fill" => AdFillMode.NeverFill,
                    "fail_to_show" => AdFillMode.FailToShow,
                    _ => null,
                } : null;
                if (parsed is { } m)
                    settings = settings with { Mode = m };
                else
                    log.Warning($"{path}: ads.mode must be \"always_fill\", \"never_fill\" or \"fail_to_show\"; it is ignored.");
            }
            if (Seconds(ads, "load_seconds", 0, 30, path, log) is { } load)
                settings = settings with { LoadSeconds = load };
            if (Seconds(ads, "video_seconds", 1, 60, path, log) is { } video)
                settings = settings with { VideoSeconds = (float)video };
            desktop.Settings = settings;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // Reading and parsing come before any assignment, so a file that fails here has
            // changed nothing.
            log.Warning($"{path}: the advert settings cannot be read ({e.Message}); the defaults are used.");
        }
    }

    /// <summary>
    /// Null stands for both an absent entry and a bad one, and the caller then keeps its value;
    /// only the bad one is logged. Both limits are themselves allowed.
    /// </summary>
    private static double? Seconds(JsonElement ads, string name, double min, double max, string path, Logger log)
    {
        if (!ads.TryGetProperty(name, out var v))
            return null;
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var s) && s >= min && s <= max)
            return s;
        log.Warning($"{path}: ads.{name} must be a number of seconds from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; it is ignored.");
        return null;
    }
}
