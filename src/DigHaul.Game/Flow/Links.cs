namespace DigHaul.Game.Flow;

/// <summary>
/// The addresses the game opens: its app-store page and the maker's pages. They are settings of
/// the build (settings.json beside the executable); an empty one is simply not opened.
/// </summary>
public static class Links
{
    public static string Store { get; set; } = "";

    public static string Facebook { get; set; } = "";

    public static string Twitter { get; set; } = "";

    public static string YouTube { get; set; } = "";

    public static string Instagram { get; set; } = "";

    /// <summary>Another game's store page, offered by the reward buttons.</summary>
    public static string More_Games { get; set; } = "";
}
