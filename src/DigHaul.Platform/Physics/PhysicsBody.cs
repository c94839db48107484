using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DigHaul.Platform.Physics;

/// <summary>
/// One body of the Jitter world: a <see cref="RigidBody"/> component's, or the static holder of
/// one static collider. The Jitter body's origin is the centre of mass; the object's pose is that
/// minus the centre-of-mass offset.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, GameObject owner, RigidBody? component)
    {
        Body = body;
        Object = owner;
        Component = component;
        body.Tag = this;
    }

    public JBody Body { get; }

    /// <summary>The object whose transform the body moves (or, for a static holder, the collider's object).</summary>
    public GameObject Object { get; }

    /// <summary>The rigid body component; null for a static holder.</summary>
    public RigidBody? Component { get; }

    public bool IsStatic => Component is null;

    public bool IsDynamic => Component is { IsKinematic: false };

    public readonly List<Collider> Colliders = new(2);
    public readonly List<WheelCollider> Wheels = new(0);

    /// <summary>The centre-of-mass offset the shapes are built around.</summary>
    public Vector3 Com;

    /// <summary>The transform's version after the world last wrote or read it.</summary>
    public int SeenVersion = -1;

    public int Depth;

    /// <summary>Set when the mass or the solid shapes changed: mass and inertia are recomputed before the next step.</summary>
    public bool MassDirty = true;

    /// <summary>Joined, moved or changed shape since the last trigger pass: its trigger pairs are tested even if it sleeps.</summary>
    public bool Fresh = true;

    /// <summary>For a kinematic body carried by a moving body (machinery on a truck): that body, found each step.</summary>
    public PhysicsBody? Carrier;

    // Object poses at the ends of the last two steps, for drawing in between.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;
    public bool HasDrawCorrection;
    public Matrix4x4 DrawCorrection = Matrix4x4.Identity;

    /// <summary>The frame end the draw correction was worked out for.</summary>
    public int DrawFrame;

    public TerrainCollider? Terrain;

    /// <summary>A terrain's grid in the tree.</summary>
    public TerrainField? Field;

    public Vector3 ObjectPosition => (Vector3)Body.Position - Vector3.Transform(Com, (Quaternion)Body.Orientation);

    /// <summary>The collider of one of this body's shapes, by shape id.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Field is not null)
            return Field.Owns(shapeId) ? Terrain : null;
        for (var i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i].Shape is { } s && s.ShapeId == shapeId)
                return Colliders[i];
        }
        return null;
    }

    public override string ToString() => $"{Object.Name} ({(IsStatic ? "static" : IsDynamic ? "dynamic" : "kinematic")})";
}

/// <summary>A collider's convex shape, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}

internal static class Shapes
{
    /// <summary>The collider a tree proxy belongs to, or null for a proxy of no collider.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape c => c.Collider,
        TerrainField t => t.Collider,
        _ => null,
    };
}
