using System.Numerics;

namespace DigHaul.Platform.Physics;

/// <summary>
/// What a collision callback receives: the other collider and where the two began (or stopped)
/// touching. Made once per event; the receiving side sees the normal pointing towards itself.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other collider's object (its name and tag are what the game tests).</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>A point where the two touch, in world space (zero on an exit).</summary>
    public Vector3 Point { get; init; }

    /// <summary>The contact normal, pointing from the other collider towards the receiver (zero on an exit).</summary>
    public Vector3 Normal { get; init; }

    /// <summary>The receiver's velocity minus the other's at the contact, as they met (zero on an exit).</summary>
    public Vector3 RelativeVelocity { get; init; }
}
