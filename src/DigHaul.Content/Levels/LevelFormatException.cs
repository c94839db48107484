namespace DigHaul.Content.Levels;

/// <summary>A level file that cannot be played: says which file, which field and what is wrong with it.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, IReadOnlyList<(string Field, string Problem)> problems)
        : base(Describe(file, problems))
    {
        File = file;
        Problems = problems;
    }

    public LevelFormatException()
        : this("(unknown file)", [("$", "the level could not be read")])
    {
    }

    public LevelFormatException(string message)
        : this("(unknown file)", [("$", message)])
    {
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "(unknown file)";
        Problems = [("$", message)];
    }

    /// <summary>The file's name, as the player would find it in the game's folder.</summary>
    public string File { get; }

    /// <summary>Each problem with the field it is about, in file order as far as the reader knows it.</summary>
    public IReadOnlyList<(string Field, string Problem)> Problems { get; }

    /// <summary>The field of the first problem.</summary>
    public string Field => Problems[0].Field;

    private static string Describe(string file, IReadOnlyList<(string Field, string Problem)> problems)
    {
        var lines = problems.Take(8).Select(p => $"{file}: {p.Field}: {p.Problem}");
        var text = string.Join("\n", lines);
        return problems.Count > 8 ? $"{text}\n{file}: and {problems.Count - 8} more problems" : text;
    }
}
