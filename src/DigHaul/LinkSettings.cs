using DigHaul.Game.Flow;
using DigHaul.Game.Settings;

namespace DigHaul;

/// <summary>The addresses the game opens, from the settings ("links"); one left out opens nothing.</summary>
internal static class LinkSettings
{
    public static void Apply(GameSettings settings)
    {
        string Read(string name) => settings.Links.GetValueOrDefault(name, "");
        Links.Store = Read("store");
        Links.Facebook = Read("facebook");
        Links.Twitter = Read("twitter");
        Links.YouTube = Read("youtube");
        Links.Instagram = Read("instagram");
        Links.More_Games = Read("more_games");
    }
}
