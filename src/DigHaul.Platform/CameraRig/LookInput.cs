using System.Numerics;

namespace DigHaul.Platform.CameraRig;

/// <summary>
/// The look axes of the current frame, in window pixels dragged: touch pads add to them, the
/// free-look rig reads them in its late step, and they are cleared when the frame ends.
/// </summary>
public sealed class LookInput : EngineSystem
{
    /// <summary>How far the look input moved in this frame (x right, y down, window pixels).</summary>
    public Vector2 Delta { get; private set; }

    public void Add(Vector2 delta) => Delta += delta;

    public override void FrameEnd() => Delta = Vector2.Zero;

    public override void SceneUnloading() => Delta = Vector2.Zero;
}
