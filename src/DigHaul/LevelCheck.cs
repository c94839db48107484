using System.Globalization;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Platform;

namespace DigHaul;

/// <summary>The player's own level files: --check-level, and --level-file's start.</summary>
internal static class LevelCheck
{
    /// <summary>--check-level PATH: 0 and a line about the level when it can be played, 2 and its problems otherwise.</summary>
    public static int Run(string path)
    {
        var problems = UserLevel.Check(path, out var level);
        if (level is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: playable: level {level.Level}, \"{level.Name}\" ({level.Kind}, par {level.ParTime} s)"));
            return 0;
        }
        foreach (var line in problems)
            Console.Error.WriteLine(line);
        return 2;
    }

    /// <summary>
    /// --level-file PATH: the file plays in place of the game's level of its number. A file that
    /// cannot be read has its problems printed; in the window the game then shows them and goes
    /// on to the menu, headless there is nothing to show and the run ends (false).
    /// </summary>
    public static bool Install(Engine engine, string path, bool headless)
    {
        int number;
        try
        {
            number = UserLevel.Read(path).Level;
        }
        catch (LevelFormatException e)
        {
            foreach (var line in UserLevel.Lines(e))
                Console.Error.WriteLine(line);
            if (headless)
                return false;
            // Any level's place will do: what shows there is the problem, then the menu.
            number = 1;
        }
        UserLevel.Install(engine, path, number);
        GameContent.DirectLevel = number;
        return true;
    }
}
