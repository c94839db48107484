namespace DigHaul.Game;

/// <summary>
/// The object and template names that game code looks for or makes by name, in one place: the
/// scenes build objects with these names and the components find them by the same constants.
/// </summary>
public static class ObjectNames
{
    /// <summary>The ground: the bucket fills on it and carried machinery that touches it has fallen.</summary>
    public const string Terrain = "Terrain";

    /// <summary>A sand receiver (a truck bed or a standing dumpster).</summary>
    public const string Dumpster = "Dumpster";

    /// <summary>A trailer's hitch collider.</summary>
    public const string Trailer = "Trailer";

    /// <summary>Part of a vehicle's name that marks the dozer, a special machine.</summary>
    public const string Doser = "Doser";

    /// <summary>Part of a vehicle's name that marks the forklift, a special machine.</summary>
    public const string Forklift = "Forklift";

    /// <summary>The scene's sun, which the follow camera takes along.</summary>
    public const string Directional_Light = "Directional light";

    // The driving buttons of a control canvas.
    public const string Accelerator = "Accelerator";
    public const string Brake = "Brake";
    public const string Left = "Left";
    public const string Right = "Right";

    // The canvases whose drawing order the camera controller sets.
    public const string Canvas_Controls = "Canvas_Controls";
    public const string Canvas_InGameUI = "Canvas_InGameUI";
    public const string Canvas_Brief = "Canvas_Brief";

    // The briefing's children.
    public const string Text_Description = "Text_Description";
    public const string Text_Touch = "Text_Touch";

    // Object templates made by name.
    public const string Canvas_Video_Prompts = "Canvas_Video_Prompts";
    public const string Canvas_Rate_Us = "Canvas_Rate_Us";
    public const string Triangle = "triangle";
    public const string CameraCanvas = "CameraCanvas";
    public const string DualTouchControls = "DualTouchControls";
    public const string FreeLookCameraRig = "FreeLookCameraRig";
}
