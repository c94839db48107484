using System.Numerics;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A collider attached to an object. The physics layer gives the shapes; the object carries the
/// name, tag and layer that ray casts and callbacks report.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enters and exits and takes no part in contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The other collider's object, as callbacks hand it on.</summary>
    public GameObject Object => GameObject;
}

/// <summary>What a collision callback receives: the other collider and where they touched.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Vector3 RelativeVelocity { get; init; }
}
