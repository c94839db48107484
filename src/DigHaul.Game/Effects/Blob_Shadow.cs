using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>
/// A soft dark patch laid on whatever is straight below its target: the ground under a vehicle,
/// or the ground or a receiver under the bucket, so a player can judge how high the bucket is.
/// It grows fainter and wider the higher the target is. One that stands in for the sun's shadow
/// (<see cref="Beyond_Sun_Shadow"/>) shows only where the shadow map does not reach: at a quality
/// with no map, or out past the shadow distance, fading in as the sun's shadow fades out.
/// </summary>
public sealed class Blob_Shadow : Behaviour
{
    public Transform? Target;

    /// <summary>Half width (x) and half length (z) of the patch when its target is on the ground.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Darkness at the centre when the target is on the ground.</summary>
    public float Strength = 0.55f;

    /// <summary>Heights above the patch at which the shadow has faded to a third.</summary>
    public float Fade_Height = 9f;

    /// <summary>The ray starts this far above the target, so a target that dips into the ground still finds it.</summary>
    public float Ray_Start = 0.3f;

    public int Layer_Mask = Physics.DefaultRaycastLayers;

    /// <summary>The patch turns with its target (a vehicle's long shadow); a round one need not.</summary>
    public bool Follow_Yaw = true;

    public MeshRenderer Patch = null!;

    /// <summary>The patch stands in for the sun's shadow, so it keeps off the ground the shadow map covers.</summary>
    public bool Beyond_Sun_Shadow;

    /// <summary>How much of the patch showed this frame (0 where the sun's shadow took over).</summary>
    public float Shown { get; private set; }

    /// <summary>Height of the target above the surface under it, when one was found this frame.</summary>
    public float Height { get; private set; }

    protected override void LateUpdate()
    {
        if (Target is not { IsAlive: true } target || !target.GameObject.ActiveInHierarchy)
        {
            Patch.Enabled = false;
            return;
        }
        Shown = Beyond_Sun_Shadow ? Uncovered(target.Position) : 1f;
        var from = target.Position + new Vector3(0f, Ray_Start, 0f);
        if (Shown <= 0f || !Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f, Layer_Mask))
        {
            Patch.Enabled = false;
            return;
        }
        Patch.Enabled = true;
        Height = MathF.Max(0f, target.Position.Y - hit.Point.Y);
        var lift = Height / Fade_Height;
        var grow = 1f + 0.6f * MathF.Min(lift, 1.5f);
        var normal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var yaw = Follow_Yaw ? target.EulerAngles.Y : 0f;
        var tilt = FromTo(Vector3.UnitY, normal);
        Transform.SetPositionAndRotation(hit.Point + normal * 0.07f, tilt * EulerMath.FromEuler(0f, yaw, 0f));
        Transform.LocalScale = new Vector3(Size.X * grow, 1f, Size.Y * grow);
        Patch.Material.Color = new Color(1f, 1f, 1f, Shown * Strength / (1f + 2f * lift) * 0.999f);
    }

    /// <summary>
    /// 1 where the sun's shadow map does not reach a point, 0 well inside it, and between them
    /// over the map's outer eighth, where the lit shader fades the map's shadows out.
    /// </summary>
    private static float Uncovered(Vector3 at)
    {
        if (Engine.Current.FindSystem<RenderWorld>() is not { } world || world.Quality.ShadowMapSize <= 0 || world.Sun is not { Intensity: > 0f } sun ||
            world.MainCamera is not { Orthographic: false, TargetTexture: null } camera)
            return 1f;
        var frame = ShadowView.Fit(camera, sun.Transform.Forward, world.Quality.ShadowDistance, world.Quality.ShadowMapSize);
        var p = Vector4.Transform(new Vector4(at, 1f), frame.LightViewProjection);
        if (p.Z > 1f)
            return 1f;
        var edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        return 1f - Math.Clamp((1f - edge) * 8f, 0f, 1f);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        var dot = Vector3.Dot(a, b);
        if (axis.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
