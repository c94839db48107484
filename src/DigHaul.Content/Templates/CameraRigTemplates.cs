using System.Numerics;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Templates;

/// <summary>The look-around view's three templates: its overlay canvas, its touch pad and the orbiting rig.</summary>
public static class CameraRigTemplates
{
    public static void Register(Engine engine)
    {
        engine.Templates.Register(ObjectNames.CameraCanvas, CameraCanvas);
        engine.Templates.Register(ObjectNames.DualTouchControls, DualTouchControls);
        engine.Templates.Register(ObjectNames.FreeLookCameraRig, FreeLookCameraRig);
    }

    /// <summary>An empty overlay canvas drawn between the controls and the in-game display.</summary>
    public static GameObject CameraCanvas(Transform? parent) => UiBuilder.Canvas(ObjectNames.CameraCanvas, 3, parent).GameObject;

    /// <summary>
    /// A see-through pad over the whole screen, under every other canvas, so a press that no
    /// control takes turns the look-around view.
    /// </summary>
    public static GameObject DualTouchControls(Transform? parent)
    {
        var canvas = UiBuilder.Canvas(ObjectNames.DualTouchControls, -1, parent);
        var pad = UiBuilder.Panel("TouchPad", canvas, UiLayout.Fill(), Color.Clear);
        pad.GameObject.AddComponent<TouchPad>();
        return canvas.GameObject;
    }

    /// <summary>The orbiting rig: root, "Pivot", and a camera that draws over the silenced follow camera.</summary>
    public static GameObject FreeLookCameraRig(Transform? parent)
    {
        var root = new GameObject(ObjectNames.FreeLookCameraRig, parent);
        var rig = root.AddComponent<FreeLookCam>();
        rig.MinTilt = -5f;
        rig.MaxTilt = 60f;
        rig.StartTilt = 18f;
        rig.Distance = 16f;
        rig.PivotHeight = 3f;
        rig.TurnSpeed = 0.3f;
        var pivot = new GameObject("Pivot", root.Transform);
        var eye = new GameObject("Camera", pivot.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 0f, -rig.Distance);
        var camera = eye.AddComponent<Camera>();
        camera.Depth = 0.5f;
        camera.CullingMask = -1025;
        camera.FieldOfView = 60f;
        camera.FarClip = 1500f;
        return root;
    }
}
