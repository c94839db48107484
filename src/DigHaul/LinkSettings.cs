using System.Text.Json;
using DigHaul.Game.Flow;
using DigHaul.Platform;

namespace DigHaul;

/// <summary>The addresses the game opens, from the settings supplied with the build ("links").</summary>
internal static class LinkSettings
{
    /// <summary>Reads the "links" of <paramref name="path"/> into the game's links; what is missing or unreadable stays empty (and is not opened).</summary>
    public static void Load(string path, Logger log)
    {
        if (!File.Exists(path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("links", out var links) || links.ValueKind != JsonValueKind.Object)
                return;
            string Read(string name) => links.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            Links.Store = Read("store");
            Links.Facebook = Read("facebook");
            Links.Twitter = Read("twitter");
            Links.YouTube = Read("youtube");
            Links.Instagram = Read("instagram");
            Links.More_Games = Read("more_games");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            log.Warning($"{path}: the link settings cannot be read ({e.Message}); the link buttons open nothing.");
        }
    }
}
