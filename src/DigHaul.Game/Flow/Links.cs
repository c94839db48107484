using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>
/// The addresses the game opens: its app-store page and the maker's pages. They are settings of
/// the build (settings.json beside the executable), read into the running engine; an empty one
/// is simply not opened.
/// </summary>
public static class Links
{
    private static readonly EngineStatic<string> StorePage = new("");
    private static readonly EngineStatic<string> FacebookPage = new("");
    private static readonly EngineStatic<string> TwitterPage = new("");
    private static readonly EngineStatic<string> YouTubePage = new("");
    private static readonly EngineStatic<string> InstagramPage = new("");
    private static readonly EngineStatic<string> MoreGamesPage = new("");

    public static string Store { get => StorePage.Value; set => StorePage.Value = value; }

    public static string Facebook { get => FacebookPage.Value; set => FacebookPage.Value = value; }

    public static string Twitter { get => TwitterPage.Value; set => TwitterPage.Value = value; }

    public static string YouTube { get => YouTubePage.Value; set => YouTubePage.Value = value; }

    public static string Instagram { get => InstagramPage.Value; set => InstagramPage.Value = value; }

    /// <summary>Another game's store page, offered by the reward buttons.</summary>
    public static string More_Games { get => MoreGamesPage.Value; set => MoreGamesPage.Value = value; }
}
