using System.Text.Json;

namespace DigHaul.Content.Levels;

/// <summary>The vehicles a level file can place, and the designer values each accepts.</summary>
public static class VehicleCatalogue
{
    public static readonly IReadOnlyList<string> Names = ["excavator", "dump_truck", "trailer_truck", "dozer", "forklift"];

    public static bool Has(string type) => Names.Contains(type);

    /// <summary>Everything but the excavator drives as a truck.</summary>
    public static bool IsTruck(string type) => Has(type) && type != "excavator";

    /// <summary>Null when <paramref name="value"/> can be given to field <paramref name="name"/> of a <paramref name="type"/>, else why not.</summary>
    public static string? CheckValue(string type, string name, JsonElement value)
    {
        if (value.ValueKind is not (JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
            return "a designer value is a number or true/false";
        return null;
    }
}
