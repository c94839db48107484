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

    /// <summary>The shape ids of a terrain's triangles, rising (other worlds on other threads may take ids in between).</summary>
    public ulong[]? TriangleIds;
    public TerrainCollider? Terrain;

    /// <summary>A terrain's triangles, two a cell row by row, kept so that heights can change in place.</summary>
    public TriangleMesh? TerrainMesh;
    public TerrainTriangle[]? TerrainShapes;

    public Vector3 ObjectPosition => (Vector3)Body.Position - Vector3.Transform(Com, (Quaternion)Body.Orientation);

    /// <summary>The collider of one of this body's shapes, by shape id.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Terrain is not null)
            return Array.BinarySearch(TriangleIds!, shapeId) >= 0 ? Terrain : null;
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

/// <summary>One triangle of a terrain, knowing its collider.</summary>
internal sealed class TerrainTriangle : TriangleShape
{
    public TerrainTriangle(TerrainCollider collider, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Collider = collider;
    }

    public TerrainCollider Collider { get; }

    /// <summary>
    /// Jitter's own test lets a ray that runs exactly along a shared edge slip between the two
    /// triangles (a wheel straight above a grid line would fall through); this one takes the edges
    /// in. Rays from below still pass, as the library's do.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        Vector3 a = vertices[triangle.IndexA];
        Vector3 b = vertices[triangle.IndexB];
        Vector3 c = vertices[triangle.IndexC];
        Vector3 o = origin;
        Vector3 d = direction;
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(d, n) >= 0f)
            return false;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inverse = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inverse;
        const float edge = 1e-5f;
        if (u < -edge || u > 1f + edge)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inverse;
        if (v < -edge || u + v > 1f + edge)
            return false;
        var t = Vector3.Dot(e2, q) * inverse;
        if (!(t >= 0f))
            return false;
        lambda = t;
        normal = Vector3.Normalize(n);
        return true;
    }
}

internal static class Shapes
{
    /// <summary>The collider a tree proxy belongs to, or null for a proxy of no collider.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape c => c.Collider,
        TerrainTriangle t => t.Collider,
        _ => null,
    };
}
