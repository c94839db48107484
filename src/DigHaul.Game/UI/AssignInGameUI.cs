using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>Hands the in-game display and its gauges to the level's managers when the level starts.</summary>
public sealed class AssignInGameUI : Behaviour
{
    public Image Im_Health = null!;
    public RectTransform FuelHand = null!;

    protected override void Start()
    {
        GameObject.FindObjectOfType<UI_Manager>()!.Canvas_In_Game = GameObject;
        GameObject.FindObjectOfType<Health_Manager>()!.Health_Bar = Im_Health;
        GameObject.FindObjectOfType<Fuel_Manager>()!.Fuel_Hand = FuelHand;
    }
}
