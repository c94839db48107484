using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Paths;

namespace DigHaul.Game.Traffic;

/// <summary>Spins an AI car's wheel mesh about its own X axis in step with the car's path speed.</summary>
public sealed class AI_Wheel_Rotate : Behaviour
{
    public PathAnimator SA = null!;

    public float Multiplier = 1f;

    // A speed of 0.001 of the path a second turns the wheel 40 degrees a second, times the multiplier.
    protected override void Update()
    {
        var degrees = SA.Speed * 40000f * Clock.DeltaTime * Multiplier;
        if (degrees != 0f)
            Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * EulerMath.Deg2Rad);
    }
}
