using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Yard;

/// <summary>The yard's digging spot: while the excavator stands in it, its hand-brake button and hint are shown.</summary>
public sealed class Yard_Work_Zone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Excavator_Movement>() is { } excavator)
            Show(excavator, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Excavator_Movement>() is { } excavator)
            Show(excavator, false);
    }

    private static void Show(Excavator_Movement excavator, bool shown)
    {
        excavator.Im_HandBrake!.GameObject.SetActive(shown);
        excavator.HandPicker.SetActive(shown);
    }
}
