using System.Numerics;
using System.Reflection;
using System.Text.Json;
using DigHaul.Content.Haulage;
using DigHaul.Content.Levels;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>One vehicle of a level as the mission pieces need it.</summary>
internal sealed class LevelVehicle
{
    public required string Id { get; init; }
    public required GameObject Root { get; init; }
    public Truck_Simulator? Truck { get; init; }
    public Excavator_Movement? Excavator { get; init; }
    public Crane_Sand_Trigger? Bucket { get; init; }

    /// <summary>A dump truck's receiving volume, named "Dumpster", a direct child of the truck.</summary>
    public GameObject? Bed { get; init; }

    /// <summary>The load model in the bed.</summary>
    public GameObject? BedSand { get; init; }

    public required GameObject Controls { get; init; }

    /// <summary>The objects its model became (decks and hitches are found by their anchors).</summary>
    public ModelObjects? Model { get; init; }

    /// <summary>Where the follow camera sits for this vehicle.</summary>
    public Transform Cam_Position => Excavator?.Cam_Position ?? Truck!.Cam_Position;
}

/// <summary>The vehicles of a level, by the ids the level file gives them.</summary>
internal sealed class LevelVehicles
{
    private readonly Dictionary<string, LevelVehicle> byId = new(StringComparer.Ordinal);

    public LevelVehicle this[string id] => byId[id];

    public IEnumerable<LevelVehicle> All => byId.Values;

    public LevelVehicle Starter { get; private set; } = null!;

    private static readonly Lazy<VehicleModel> Excavator = new(() => ModelShading.Shaded(ExcavatorModel.Build()));
    private static readonly Lazy<VehicleModel> DumpTruck = new(() => ModelShading.Shaded(DumpTruckModel.Build()));
    private static readonly Lazy<VehicleModel> Tractor = new(() => ModelShading.Shaded(TrailerTruckModel.Build()));
    private static readonly Lazy<VehicleModel> DeckTruck = new(() => ModelShading.Shaded(FlatbedModel.Build()));
    private static readonly Lazy<VehicleModel> Dozer = new(() => ModelShading.Shaded(DozerModel.Build()));
    private static readonly Lazy<VehicleModel> Forklift = new(() => ModelShading.Shaded(ForkliftModel.Build()));

    /// <summary>Names a special machine must carry for the driving model to treat it as one.</summary>
    private static readonly Dictionary<string, string> ObjectNames = new(StringComparer.Ordinal)
    {
        ["excavator"] = "Excavator",
        ["dump_truck"] = "Dump_Truck",
        ["trailer_truck"] = "Trailer_Truck",
        ["flatbed"] = "Flatbed_Truck",
        ["dozer"] = Game.ObjectNames.Doser,
        ["forklift"] = Game.ObjectNames.Forklift,
    };

    public static LevelVehicles Build(LevelFile level, HeightGrid ground, Canvas controls)
    {
        var made = new LevelVehicles();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var spec in level.Vehicles)
        {
            counts[spec.Type] = counts.GetValueOrDefault(spec.Type) + 1;
            var name = ObjectNames[spec.Type] + (counts[spec.Type] > 1 ? "_" + counts[spec.Type] : "");
            var at = LevelTerrain.At(spec.At);
            var position = new Vector3(at.X, ground.HeightAt(at.X, at.Y) + 0.05f, at.Y);
            var vehicle = spec.Type == "excavator"
                ? SpawnExcavator(spec, name, position, controls)
                : SpawnTruck(spec, name, position, controls, tows: level.Trailers.Exists(t => t.Truck == spec.Id));
            ApplyValues(vehicle.Root, spec);
            made.byId[spec.Id] = vehicle;
            if (spec.Starts)
                made.Starter = vehicle;
        }
        return made;
    }

    private static LevelVehicle SpawnExcavator(VehicleSpec spec, string name, Vector3 position, Canvas controls)
    {
        var model = Excavator.Value;
        var built = VehiclePrefabs.SpawnExcavator(model, name, position, spec.Heading, controls, VehicleDesign.Excavator, TextureFactory.ExcavatorColors[0]);
        VehicleFinishes.ForExcavator(built.Model);
        // The bucket's trigger volume, where the load is taken from the ground and poured.
        var bucketObject = built.Model.Anchor("Bucket").GameObject;
        var volume = bucketObject.GetComponent<BoxCollider>() ?? bucketObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = model.Anchors["Bucket"].Size;
        var bucket = bucketObject.GetComponent<Crane_Sand_Trigger>() ?? bucketObject.AddComponent<Crane_Sand_Trigger>();
        bucket.EM = built.Driver;
        bucket.SandMesh = built.Model.Part("Bucket_Sand");
        return new LevelVehicle { Id = spec.Id, Root = built.Driver.GameObject, Excavator = built.Driver, Bucket = bucket, Controls = built.Controls };
    }

    private static LevelVehicle SpawnTruck(VehicleSpec spec, string name, Vector3 position, Canvas controls, bool tows)
    {
        // A trailer truck with a trailer to hitch is a tractor unit; a trailer truck that is filled
        // has the dump truck's body; the dozer and the forklift drive as themselves.
        var model = spec.Type switch
        {
            "trailer_truck" when tows => Tractor.Value,
            "flatbed" => DeckTruck.Value,
            "dozer" => Dozer.Value,
            "forklift" => Forklift.Value,
            _ => DumpTruck.Value,
        };
        var design = spec.Type is "dozer" or "forklift" ? VehicleDesign.SpecialMachine : VehicleDesign.DumpTruck;
        var built = spec.Type == "forklift"
            ? VehiclePrefabs.SpawnTruck(model, name, position, spec.Heading, controls, design, paintColor: ForkliftModel.Orange)
            : VehiclePrefabs.SpawnTruck(model, name, position, spec.Heading, controls, design);
        if (built.Model.Parts.Values.Select(p => p.GetComponent<MeshRenderer>()?.SharedMaterial).FirstOrDefault(m => m?.Name == name + "_Finish") is { } finish)
            VehicleFinishes.ForTruck(built.Model, finish);
        if (model == Tractor.Value)
            HaulagePrefabs.FitTractor(built.Driver.GameObject);
        else if (model == DeckTruck.Value)
            HaulagePrefabs.FitDeckTruck(built.Driver.GameObject, built.Model);
        GameObject? bed = null;
        GameObject? sand = null;
        if (spec.Type is "dump_truck" or "trailer_truck" && model == DumpTruck.Value)
        {
            // The receiver must be a direct child of the truck: a full bed starts the truck on its parent.
            var anchor = built.Model.Anchor("Dumpster");
            anchor.SetParent(built.Driver.Transform, keepWorldPose: true);
            bed = anchor.GameObject;
            bed.Name = Game.ObjectNames.Dumpster;
            var volume = bed.GetComponent<BoxCollider>() ?? bed.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = model.Anchors["Dumpster"].Size;
            sand = built.Model.Part("Sand");
        }
        return new LevelVehicle { Id = spec.Id, Root = built.Driver.GameObject, Truck = built.Driver, Bed = bed, BedSand = sand, Controls = built.Controls, Model = built.Model };
    }

    /// <summary>Sets the file's designer values on the vehicle's components, by public field name.</summary>
    private static void ApplyValues(GameObject root, VehicleSpec spec)
    {
        foreach (var (name, value) in spec.Values)
        {
            foreach (var type in VehicleCatalogue.ComponentsOf(spec.Type))
            {
                var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || root.GetComponent<Behaviour>() is null)
                    continue;
                var component = root.Components.FirstOrDefault(c => c.GetType() == type);
                if (component is null)
                    continue;
                field.SetValue(component, VehicleCatalogue.Convert(field.FieldType, value));
                break;
            }
        }
    }
}
