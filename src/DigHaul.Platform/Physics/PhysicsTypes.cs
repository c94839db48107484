using System.Numerics;

namespace DigHaul.Platform.Physics;

/// <summary>Rotation and position freezes of a rigid body, about and along the world axes.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,

    /// <summary>An impulse, changing the velocity at once by impulse / mass.</summary>
    Impulse,

    /// <summary>A velocity change, at once and whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration, acting over the next physics step whatever the mass.</summary>
    Acceleration,
}

/// <summary>A suspension spring: force = spring × compression beyond the target + damper × compression speed.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;

    /// <summary>Where the suspension rests along its travel: 0 fully compressed, 1 fully extended.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>
/// Tyre grip as a function of slip: it rises from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, falls to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>
/// and stays there; the result is scaled by <see cref="Stiffness"/> and by the wheel's load.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Grip per unit of load at a slip (its sign is ignored); never negative, never NaN.</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        if (!float.IsFinite(s))
            s = float.MaxValue;
        var stiffness = float.IsFinite(Stiffness) ? MathF.Max(0f, Stiffness) : 0f;
        var es = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (s <= es)
            value = ExtremumValue * (s / es);
        else if (AsymptoteSlip > es && s < AsymptoteSlip)
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * ((s - es) / (AsymptoteSlip - es));
        else
            value = AsymptoteSlip > es ? AsymptoteValue : ExtremumValue;
        return float.IsFinite(value) ? MathF.Max(0f, value) * stiffness : 0f;
    }
}

/// <summary>Where a wheel touches the ground, for <see cref="WheelCollider.GetGroundHit"/>.</summary>
public struct WheelHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;

    /// <summary>The suspension's force on the body, in newtons.</summary>
    public float Force;

    /// <summary>(wheel surface speed − ground speed) / max(|ground speed|, 1).</summary>
    public float ForwardSlip;

    /// <summary>The slip angle, radians: positive when the wheel slides to its right.</summary>
    public float SidewaysSlip;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;

    /// <summary>World point of the hit.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float Distance;

    /// <summary>The hit collider's object (its name and tag are what the game tests).</summary>
    public readonly GameObject GameObject => Collider.GameObject;

    /// <summary>The hit collider's rigid body, or null when it is static.</summary>
    public readonly RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>The hit body's transform, or the collider's own when it is static.</summary>
    public readonly Transform Transform => Collider.AttachedBody?.Transform ?? Collider.Transform;
}
