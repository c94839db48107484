using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Store;

/// <summary>Paints a player's excavator with the colour selected in the garage when the level starts.</summary>
public sealed class Set_Color_Excavator : Behaviour
{
    public MeshRenderer Excavator_1 = null!;

    /// <summary>A second renderer whose third material takes the colour; none on our model.</summary>
    public MeshRenderer? Excavator_2;

    /// <summary>The level's own colours, used until the garage has been opened in this run.</summary>
    public List<Color> Col_Excavator = new();

    protected override void Start()
    {
        if (Loading_Manager.Instance is { Col_Excavator.Count: > 0 } loader)
            Col_Excavator = loader.Col_Excavator;
        Excavator_1.SharedMaterial!.Color = Col_Excavator[SaveKeys.Finish(SaveKeys.Selected_Excavator)];
        if (Excavator_2 is { MaterialCount: > 2 } second)
            second.SharedMaterials[2].Color = Col_Excavator[SaveKeys.Finish(SaveKeys.Selected_Excavator)];
    }
}
