using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using DigHaul.Platform.Assets;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A collider attached to an object. It belongs to the nearest enabled <see cref="RigidBody"/> on
/// its object or a parent, and is static without one. The object carries the name, tag and layer
/// that ray casts and callbacks report.
/// </summary>
/// <remarks>
/// A collider joins the physics world when it is enabled on an active object and leaves it when
/// disabled, deactivated or destroyed. Its size follows the object's scale as it is when the
/// collider joins (or when one of its own settings changes); a child collider that code moves
/// relative to its body (a bucket on a boom) is followed every physics step.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private bool queryOnly;

    [NotCopied] internal int Id;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal PhysicsBody? Attached;
    [NotCopied] internal ColliderShape? Shape;
    [NotCopied] internal bool Queued;
    [NotCopied] internal int SeenVersion = -1;
    [NotCopied] internal Matrix4x4 Relative;
    [NotCopied] internal Matrix4x4 ShapeLocal;

    /// <summary>A trigger reports enters and exits and takes no part in contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>
    /// A shape only ray casts see: it takes no part in contacts, wheels and triggers pass it by,
    /// and it adds nothing to its body's inertia (a silhouette for others to look at).
    /// </summary>
    public bool QueryOnly
    {
        get => queryOnly;
        set
        {
            if (queryOnly == value)
                return;
            queryOnly = value;
            Changed();
        }
    }

    /// <summary>The other collider's object, as callbacks hand it on.</summary>
    [SuppressMessage("Naming", "CA1720", Justification = "The game's collision code reads other.Object, the scene object, not System.Object.")]
    public GameObject Object => GameObject;

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedBody => Attached is { } a ? a.Component : IsTerrain ? null : PhysicsWorld.FindBody(GameObject);

    /// <summary>Terrain is always static, whatever its parents carry.</summary>
    internal virtual bool IsTerrain => false;

    /// <summary>The convex shape in its own frame, and the frame's place in the object's unscaled space.</summary>
    internal abstract RigidBodyShape BuildShape(out Matrix4x4 shapeToObject);

    /// <summary>A setting that changes the shape was written: the collider is rebuilt before the next query or step.</summary>
    protected void Changed() => World?.Rebuild(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(Owner ?? Engine.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    internal static float Positive(float value, float least = 1e-3f) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), least) : least;
}

/// <summary>A box around <see cref="Center"/>, <see cref="Size"/> across, in the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override RigidBodyShape BuildShape(out Matrix4x4 shapeToObject)
    {
        shapeToObject = Matrix4x4.CreateTranslation(center);
        return new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z));
    }
}

/// <summary>A sphere around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    internal override RigidBodyShape BuildShape(out Matrix4x4 shapeToObject)
    {
        shapeToObject = Matrix4x4.CreateTranslation(center);
        return new SphereShape(Positive(radius));
    }
}

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> from end to end (caps included)
/// along the object's axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            Changed();
        }
    }

    internal override RigidBodyShape BuildShape(out Matrix4x4 shapeToObject)
    {
        var r = Positive(radius);
        var length = MathF.Max(0f, (float.IsFinite(height) ? MathF.Abs(height) : 0f) - 2f * r);
        // The shape's own axis is Y; turn it onto X or Z.
        var axis = direction switch
        {
            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        shapeToObject = axis * Matrix4x4.CreateTranslation(center);
        return new CapsuleShape(r, length);
    }
}

/// <summary>The convex hull of a mesh's vertices (concave meshes are filled in).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; Changed(); }
    }

    /// <summary>Always true: only the hull of a mesh collides.</summary>
    public bool Convex => true;

    internal override RigidBodyShape BuildShape(out Matrix4x4 shapeToObject)
    {
        shapeToObject = Matrix4x4.Identity;
        if (mesh is null)
            throw new InvalidOperationException($"The mesh collider on \"{Name}\" has no mesh.");
        var distinct = new HashSet<Vector3>();
        var points = new List<JVector>();
        foreach (var p in mesh.Positions)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && distinct.Add(p))
                points.Add(p);
        }
        var size = mesh.BoundsMax - mesh.BoundsMin;
        if (points.Count < 4 || size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw new InvalidOperationException($"The mesh collider on \"{Name}\": mesh \"{mesh.Name}\" is flat or has fewer than 4 vertices, so it has no hull.");
        return new PointCloudShape(points);
    }
}

/// <summary>
/// A static surface from a height grid, in the object's space (normally an unmoved object, so the
/// grid's origin is in world units). Always static, even under a rigid body.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightGrid? heightGrid;

    public HeightGrid? HeightGrid
    {
        get => heightGrid;
        set { heightGrid = value; Changed(); }
    }

    internal override bool IsTerrain => true;

    /// <summary>
    /// The heights of samples <paramref name="x0"/>..<paramref name="x1"/>, <paramref name="z0"/>..<paramref name="z1"/>
    /// of the grid changed: the triangles around them follow in place (the rest of the terrain is
    /// not rebuilt), and bodies resting there wake to fall onto the new surface.
    /// </summary>
    public void Refresh(int x0, int z0, int x1, int z1) => World?.RefreshTerrain(this, x0, z0, x1, z1);

    internal override RigidBodyShape BuildShape(out Matrix4x4 shapeToObject) =>
        throw new InvalidOperationException("A terrain is built from triangles, not one shape.");
}
