using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Traffic;

/// <summary>A trigger along a road that starts (<c>ON</c>) or ends (<c>OFF</c>) an AI car's right-turn mode as it passes.</summary>
public sealed class Change_AI_Indicators : Behaviour
{
    public enum Indicator_Status
    {
        ON = 0,
        OFF = 1,
    }

    public Indicator_Status IS = Indicator_Status.ON;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("AI_Vehicle"))
            return;
        var car = other.GameObject.GetComponent<AI_Movement>()!;
        // The same as the car's own operations: right indicators blinking and turn speed, or back to cruise.
        if (IS == Indicator_Status.ON)
            car.Start_Blink_Right();
        else
            car.Stop_Blink_Right();
    }
}
