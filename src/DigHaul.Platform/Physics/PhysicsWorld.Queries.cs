using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.RayCastFilterPre wheelPre;
    private int rayMask;
    private bool rayTriggers;
    private Jitter2.Dynamics.RigidBody? rayIgnore;

    /// <summary>Ray casts asked of <see cref="Raycast"/> since the world was made (the benchmarks and tests count them).</summary>
    public long RaycastCount { get; private set; }

    /// <summary>
    /// The nearest collider along a ray. Colliders on layers outside <paramref name="layerMask"/>
    /// are skipped, triggers too unless asked for, and so is a collider the ray starts inside.
    /// </summary>
    /// <param name="origin">Where the ray starts, in world space.</param>
    /// <param name="direction">Which way it goes; only its direction counts, and a zero or non-finite one hits nothing.</param>
    /// <param name="hit">The nearest hit, or the default when there is none.</param>
    /// <param name="maxDistance">How far to look; infinity for no limit.</param>
    /// <param name="layerMask">One bit per layer that may be hit.</param>
    /// <param name="includeTriggers">Whether triggers can be hit.</param>
    /// <remarks>Sees the world as of the last physics step, plus colliders enabled since.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        RaycastCount++;
        var length = direction.Length();
        if (!IsFinite(origin) || !float.IsFinite(length) || length < 1e-12f || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        Flush();
        JVector o = origin;
        JVector d = direction / length;
        rayMask = layerMask;
        rayTriggers = includeTriggers;
        LimitTerrainRays(maxDistance);
        var found = CastRay(o, d, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        LimitTerrainRays(float.PositiveInfinity);
        if (!found || proxy is null || Shapes.ColliderOf(proxy) is not { } collider)
            return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Point = origin + (Vector3)d * lambda,
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        var c = Shapes.ColliderOf(proxy);
        if (c is null || (c.IsTrigger && !rayTriggers))
            return false;
        return (rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    /// <summary>A ray that starts inside a shape meets it at once with no normal: that shape is not a hit.</summary>
    private static bool RayAccept(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>A suspension ray: any solid collider but its own body's.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 direction, float length, PhysicsBody self, out Collider? collider,
        out Vector3 point, out Vector3 normal, out float distance, out PhysicsBody? ground)
    {
        collider = null;
        point = normal = Vector3.Zero;
        distance = 0f;
        ground = null;
        if (!IsFinite(origin) || !IsFinite(direction) || !(length > 0f) || !float.IsFinite(length))
            return false;
        rayIgnore = self.Body;
        JVector o = origin;
        JVector d = direction;
        LimitTerrainRays(length);
        var found = CastRay(o, d, length, wheelPre, rayPost, out var proxy, out var n, out var lambda);
        LimitTerrainRays(float.PositiveInfinity);
        rayIgnore = null;
        if (!found || proxy is null || Shapes.ColliderOf(proxy) is not { } c)
            return false;
        collider = c;
        distance = lambda;
        point = origin + direction * lambda;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        ground = c.Attached;
        return true;
    }

    private bool WheelFilter(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => !s.Collider.IsTrigger && !s.Collider.QueryOnly && s.RigidBody != rayIgnore,
        TerrainField => true,
        _ => false,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
