using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Store;

/// <summary>Paints a player's truck with the finish selected in the garage when the level starts.</summary>
public sealed class Set_Color_Truck : Behaviour
{
    public MeshRenderer Obj_Truck = null!;

    /// <summary>The level's own finishes, used until the garage has been opened in this run.</summary>
    public List<Texture> T_Truck = new();

    protected override void Start()
    {
        if (Loading_Manager.Instance is { Col_Truck.Count: > 0 } loader)
            T_Truck = loader.Col_Truck;
        Obj_Truck.Material.MainTexture = T_Truck[SaveKeys.Finish(SaveKeys.Selected_Truck)];
    }
}
