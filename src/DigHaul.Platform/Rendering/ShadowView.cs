using System.Numerics;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// The sun's view for one frame's shadow map: an orthographic box along the sun's direction round
/// the ground the camera sees out to the shadow distance. Row vectors: clip = world * LightViewProjection,
/// x and y from -1 to 1 across the map, z from -1 nearest the sun to 1 farthest.
/// </summary>
public readonly record struct ShadowFrame(Matrix4x4 LightView, Matrix4x4 LightViewProjection, float Radius, float Depth, float TexelSize);

/// <summary>Fits the shadow map to the camera and picks what casts into it.</summary>
public static class ShadowView
{
    /// <summary>How far towards the sun beyond the fitted sphere casters still count (a tall crane outside the view throws its shadow into it).</summary>
    public const float CasterReach = 40f;

    /// <summary>Renderers wider than this (ground patches, long road slabs) only receive: a caster is a machine, a prop or a building.</summary>
    public const float LargestCaster = 30f;

    /// <summary>
    /// Where a thing that moved from <paramref name="before"/> to <paramref name="now"/> in the
    /// last frame will be after one more such step (a map drawn now is read a frame later).
    /// </summary>
    public static Matrix4x4 Ahead(Matrix4x4 before, Matrix4x4 now)
    {
        if (before == now || !Matrix4x4.Invert(before, out var undo))
            return now;
        // undo * now takes a point from where it was in the world to where it is; then once more.
        return now * undo * now;
    }

    /// <summary>
    /// The sun's view round the part of <paramref name="camera"/>'s view nearer than
    /// <paramref name="distance"/>. The box is a sphere's, so it does not change size as the
    /// camera turns, and its centre moves in whole texels of a <paramref name="mapSize"/> map,
    /// so standing edges do not crawl as the camera moves.
    /// </summary>
    public static ShadowFrame Fit(Camera camera, Vector3 sunDirection, float distance, int mapSize)
    {
        var pose = camera.Transform;
        var eye = pose.Position;
        var forward = pose.Forward;
        var aspect = camera.Aspect;
        var near = Math.Max(camera.NearClip, 0.01f);
        var far = Math.Max(Math.Min(distance, camera.FarClip), near + 0.1f);
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * 0.5f * EulerMath.Deg2Rad);
        // The sphere round the slice of the view from near to far: its centre lies along the view
        // axis where the near and far corners are equally distant.
        var k = tan * tan * (1f + aspect * aspect);
        var along = Math.Min(far, (far + near) * 0.5f * (1f + k));
        var farCorner = far * far * k + (far - along) * (far - along);
        var radius = MathF.Sqrt(farCorner);
        var centre = eye + forward * along;

        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = EulerMath.LookRotation(sun, up) ?? Quaternion.Identity;
        var lightPose = Matrix4x4.CreateFromQuaternion(rotation);
        Matrix4x4.Invert(lightPose, out var lightRotation);

        // Snap the centre to the texel grid in the sun's view.
        var texel = 2f * radius / Math.Max(mapSize, 1);
        var c = Vector3.Transform(centre, lightRotation);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var depth = 2f * radius + CasterReach;
        // Camera space of the sun: x right, y up, z from the box's sun-side face (at 0) away from the sun.
        var view = lightRotation * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z + radius + CasterReach);
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        return new ShadowFrame(view, view * projection, radius, depth, texel);
    }

    /// <summary>
    /// The renderers that cast into <paramref name="frame"/>: a mesh, a layer <paramref name="cullingMask"/>
    /// draws, a lit solid material that casts, and bounds inside the sun's box.
    /// </summary>
    public static void CollectCasters(RenderWorld world, in ShadowFrame frame, int cullingMask, List<DrawItem> into)
    {
        into.Clear();
        var physics = world.Engine?.FindSystem<Physics.PhysicsWorld>();
        var r2 = frame.Radius;
        // By index: a foreach through the read-only list would box its enumerator every frame.
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || ((cullingMask >> r.GameObject.Layer) & 1) == 0 || !Casts(r))
                continue;
            var m = physics is null ? r.Transform.LocalToWorld : physics.DrawMatrix(r.Transform);
            var (centre, radius) = RenderWorld.WorldSphere(mesh, m);
            if (radius > LargestCaster)
                continue;
            var p = Vector3.Transform(centre, frame.LightView);
            if (MathF.Abs(p.X) > r2 + radius || MathF.Abs(p.Y) > r2 + radius || p.Z < -radius || p.Z > frame.Depth + radius)
                continue;
            into.Add(new DrawItem(r, m, p.Z));
        }
    }

    /// <summary>
    /// False when no point of <paramref name="mesh"/> placed by <paramref name="world"/> can read
    /// <paramref name="frame"/>'s map: its box lies wholly beside the map, or wholly beyond its far
    /// side. Lookups start up to <paramref name="margin"/> out along the normal, so the box is
    /// that much larger. Such a thing is lit by the whole sun wherever it stands, as with no map.
    /// </summary>
    public static bool Receives(in ShadowFrame frame, Assets.Mesh mesh, in Matrix4x4 world, float margin)
    {
        var m = world * frame.LightViewProjection;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        var e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        // The box's reach along each of the map's axes, and the margin in the map's units.
        var x = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var y = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var z = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var pad = frame.Radius > 0f ? margin / frame.Radius : 0f;
        var padZ = frame.Depth > 0f ? 2f * margin / frame.Depth : 0f;
        return MathF.Abs(centre.X) - x - pad < 1f && MathF.Abs(centre.Y) - y - pad < 1f && centre.Z - z - padZ <= 1f;
    }

    /// <summary>True when the renderer throws a shadow: its mesh is solid and some slot has a lit, solid material that casts.</summary>
    public static bool Casts(MeshRenderer r)
    {
        if (r.Mesh is { SeeThrough: true })
            return false;
        var any = false;
        for (var i = 0; i < r.MaterialCount; i++)
        {
            var m = r.MaterialAt(i);
            if (m is null)
            {
                any = true;
                continue;
            }
            if (m.Unlit || m.IsTransparent || !m.CastsShadows)
                return false;
            any = true;
        }
        return any;
    }
}
