/*
 * Attaches the components that recolour a vehicle after its model has been built. A truck gets one
 * applier per part wearing the finish material, while the excavator gets a single one on its root.
 */
using DigHaul.Game.Store;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Vehicles;

/// <summary>Puts the garage's finish appliers on a player's vehicles: each painted part of a truck, the excavator's paint.</summary>
public static class VehicleFinishes
{
    public static void ForTruck(ModelObjects model, Material finish)
    {
        // Making the list reads every finish texture now, and all the appliers share this one
        // list.
        var own = Enumerable.Range(0, TextureFactory.TruckFinishCount).Select(Textures.Finish).ToList();
        foreach (var part in model.Parts.Values)
        {
            // Matches by instance, not by name or colour: an equal copy of the finish would match
            // no part and add nothing.
            if (part.GetComponent<MeshRenderer>() is { } renderer && ReferenceEquals(renderer.SharedMaterial, finish))
            {
                var apply = part.AddComponent<Set_Color_Truck>();
                apply.Obj_Truck = renderer;
                apply.T_Truck = own;
            }
        }
    }

    public static void ForExcavator(ModelObjects model)
    {
        var apply = model.Root.AddComponent<Set_Color_Excavator>();
        apply.Excavator_1 = model.Renderer("Body");
        apply.Col_Excavator = TextureFactory.ExcavatorColors.ToList();
    }
}
