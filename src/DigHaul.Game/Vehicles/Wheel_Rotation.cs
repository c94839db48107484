using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Vehicles;

/// <summary>Spins a visible wheel mesh at the rate of the wheel collider it belongs to.</summary>
public sealed class Wheel_Rotation : Behaviour
{
    public WheelCollider Relevent_WC = null!;
    public float Multiplier = -1f;

    // Revolutions per minute times 6 is degrees per second.
    protected override void Update() =>
        Transform.Rotate(new Vector3(Relevent_WC.Rpm * 6f * Multiplier * Clock.DeltaTime, 0f, 0f));
}
