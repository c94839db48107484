using System.Reflection;
using System.Text.Json;
using DigHaul.Game.Vehicles;

namespace DigHaul.Content.Levels;

/// <summary>The vehicles a level file can place, and the designer values each accepts.</summary>
public static class VehicleCatalogue
{
    public static readonly IReadOnlyList<string> Names = ["excavator", "dump_truck", "trailer_truck", "flatbed", "dozer", "forklift"];

    public static bool Has(string type) => Names.Contains(type);

    /// <summary>Everything but the excavator drives as a truck.</summary>
    public static bool IsTruck(string type) => Has(type) && type != "excavator";

    /// <summary>The components whose public fields a level file may set on a vehicle of <paramref name="type"/>.</summary>
    public static IReadOnlyList<Type> ComponentsOf(string type) =>
        type == "excavator" ? [typeof(Excavator_Movement), typeof(Excavator_Simulator)] : [typeof(Truck_Simulator)];

    /// <summary>Null when <paramref name="value"/> can be given to field <paramref name="name"/> of a <paramref name="type"/>, else why not.</summary>
    public static string? CheckValue(string type, string name, JsonElement value)
    {
        var field = ComponentsOf(type)
            .Select(t => t.GetField(name, BindingFlags.Public | BindingFlags.Instance))
            .FirstOrDefault(f => f is not null && (f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool)));
        if (field is null)
            return $"a {type} has no designer value of that name";
        if (field.FieldType == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "expected true or false";
        if (value.ValueKind != JsonValueKind.Number)
            return "expected a number";
        if (field.FieldType == typeof(int) && !value.TryGetInt32(out _))
            return "expected a whole number";
        return float.IsFinite(value.GetSingle()) ? null : "expected a finite number";
    }

    /// <summary>The checked JSON value as the field's own type.</summary>
    public static object Convert(Type fieldType, JsonElement value) =>
        fieldType == typeof(bool) ? value.GetBoolean() : fieldType == typeof(int) ? value.GetInt32() : value.GetSingle();
}
