using System.Numerics;

namespace DigHaul.Platform.Physics;

/// <summary>Ray casts and settings of the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>Every layer but layer 2 (the "ignore ray casts" layer).</summary>
    public const int DefaultRaycastLayers = -5;

    public const int AllLayers = -1;

    /// <summary>Layer 2: skipped by the default ray casts.</summary>
    public const int IgnoreRaycastLayer = 2;

    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider along a ray (see <see cref="PhysicsWorld.Raycast"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Whether a ray meets any collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);
}
