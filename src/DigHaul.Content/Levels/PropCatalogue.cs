namespace DigHaul.Content.Levels;

/// <summary>The props a level file can place by model name.</summary>
public static class PropCatalogue
{
    public static readonly IReadOnlyList<string> Names =
        ["cone", "barrier", "crate", "barrel", "rock", "tree", "building", "fence", "pipe", "container", "sand_pile"];

    public static bool Has(string model) => Names.Contains(model);
}
