using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DigHaul.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
[SuppressMessage("Naming", "CA1711", Justification = "One mode is chosen, none are combined; the scenes and cameras know it by this name.")]
public enum CameraClearFlags
{
    /// <summary>The sky colour of <see cref="RenderSettings"/>, and depth.</summary>
    Skybox,
    /// <summary><see cref="Camera.ClearColor"/>, and depth.</summary>
    SolidColor,
    /// <summary>Depth only: the camera draws over what cameras before it drew.</summary>
    Depth,
    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's transform, looking along forward (+Z) with up (+Y).
/// Cameras draw in order of <see cref="Depth"/>, lowest first, into the window or into their
/// <see cref="TargetTexture"/>; each draws the renderers whose layer is in its culling mask.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Drawing order among cameras: lower first, so a higher one draws over it.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set: layer n is drawn. -1 draws every layer, 0 none (the camera still clears).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// For an orthographic camera looking straight down into a texture (a map): the static
    /// renderers it draws are drawn once, from above, into a picture of the ground they cover,
    /// and each redraw shows that picture with only the rest drawn over it.
    /// </summary>
    public bool KeepsStaticPicture { get; set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? Main => (Engine.CurrentOrNull?.GetSystem<RenderWorld>())?.MainCamera;

    public bool DrawsLayer(int layer) => ((CullingMask >> layer) & 1) != 0;

    /// <summary>The size in pixels of what this camera draws into: its texture, else the window.</summary>
    public Vector2 PixelSize => TargetTexture is { } t
        ? new Vector2(t.Width, t.Height)
        : (Owner ?? Engine.Current).Input.WindowSize;

    public float Aspect
    {
        get
        {
            var s = PixelSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (the camera's own axes, without scale).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors (v * M), with the window's conventions: x to
    /// the right, y up, and z from -w at the near plane to +w at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n = Math.Max(NearClip, 1e-4f);
        var f = Math.Max(FarClip, n + 1e-3f);
        if (Orthographic)
        {
            var h = Math.Max(OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var cot = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * EulerMath.Deg2Rad * 0.5f);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>
    /// Where a world point shows in this camera's picture: x, y in pixels from the top-left
    /// corner, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = PixelSize;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(size.Y > 0 ? size.X / size.Y : 1f));
        var w = Math.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1f) * 0.5f * size.X, (1f - ndc.Y) * 0.5f * size.Y, view.Z);
    }

    /// <summary>The ray from the camera through a pixel (top-left origin): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var size = PixelSize;
        var ndc = new Vector2(pixel.X / size.X * 2f - 1f, 1f - pixel.Y / size.Y * 2f);
        Matrix4x4.Invert(ProjectionMatrix(size.Y > 0 ? size.X / size.Y : 1f), out var inverseProjection);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inverseProjection);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inverseProjection);
        Matrix4x4.Invert(ViewMatrix, out var cameraToWorld);
        var a = Vector3.Transform(new Vector3(near.X, near.Y, near.Z) / near.W, cameraToWorld);
        var b = Vector3.Transform(new Vector3(far.X, far.Y, far.Z) / far.W, cameraToWorld);
        return (a, Vector3.Normalize(b - a));
    }

    protected internal override void OnEnable() => (Owner ?? Engine.Current).GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => (Owner ?? Engine.Current).GetSystem<RenderWorld>().Remove(this);
}
