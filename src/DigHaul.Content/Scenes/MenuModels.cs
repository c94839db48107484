/*
 * Yields an excavator and a dump truck as plain placed models, both given the same two materials,
 * so a change to either material is meant for both machines.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenes;

/// <summary>The machines parked in the menu's sand pit: models only, nothing that drives.</summary>
internal static class MenuModels
{
    /// <summary>
    /// Being an iterator, this builds nothing until it is enumerated, and each enumeration makes
    /// another pair of machines; loop over the result once.
    /// </summary>
    public static IEnumerable<GameObject> Build()
    {
        var finish = new Material("menu_finish", Color.White, Textures.Finish(0));
        var paint = new Material("menu_paint", TextureFactory.ExcavatorColors[0]);
        yield return Place(ExcavatorModel.Build(), "Menu_Excavator", new Vector3(-3f, 0f, 2f), 150f, finish, paint);
        yield return Place(DumpTruckModel.Build(), "Menu_Truck", new Vector3(9f, 0f, 4f), 230f, finish, paint);
    }

    /// <summary>
    /// Places the root first, turned about the vertical axis only, then has the model's parts built
    /// onto it.
    /// </summary>
    private static GameObject Place(Model model, string name, Vector3 at, float heading, Material finish, Material paint)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        ModelObjects.Build(model, root, ModelObjects.VehicleMaterials(finish, paint), 0);
        return root;
    }
}
