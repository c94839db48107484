using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The main camera's object with the level-wide components the vehicles need (follow camera,
/// fuel, damage, the mission and interface managers, camera switching), the minimap camera,
/// the in-game display and the controls canvas.
/// </summary>
public sealed class LevelHub
{
    /// <summary>Where the minimap camera hangs above the main camera.</summary>
    public const float MinimapHeight = 400f;

    /// <summary>Layer of the ground in detail, which the main camera draws and the minimap leaves out.</summary>
    public const int GroundLayer = 11;

    /// <summary>Frames between redraws of the minimap: at its 6 units a pixel a vehicle moves well under a pixel in that time.</summary>
    public const int MinimapInterval = 2;

    public required GameObject Hub { get; init; }
    public required Camera Camera { get; init; }
    public required Camera_Follower Follower { get; init; }
    public required Fuel_Manager Fuel { get; init; }
    public required Health_Manager Health { get; init; }
    public required Game_Manager Game { get; init; }
    public required UI_Manager Interface { get; init; }
    public required CameraController Cameras { get; init; }
    public required Map_Follower Minimap { get; init; }
    public required DistanceCalculator Distance { get; init; }
    public required Canvas Controls { get; init; }
    public required InGameDisplay.Parts Display { get; init; }

    /// <summary>
    /// Builds the hub. Call it while the scene is being built, before the vehicles (they find
    /// the managers on the main camera when they wake).
    /// </summary>
    public static LevelHub Create(int levelNumber = 0, string? extraHelp = null, Vector3? cameraAt = null)
    {
        var mapTexture = new RenderTexture("Minimap", 256, 256) { UpdateInterval = MinimapInterval };
        var display = InGameDisplay.Create(extraHelp, mapTexture);
        var controls = ControlsCanvas.Create();
        controls.GameObject.GetComponent<ControlsLayout>()!.Place(display.Help.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, InGameDisplay.HelpInKeysLook, InGameDisplay.HelpInTouchLook);

        var hub = new GameObject("Main Camera") { Tag = "MainCamera" };
        hub.Transform.Position = cameraAt ?? new Vector3(0, 8, -20);
        var camera = hub.AddComponent<Camera>();
        camera.Depth = 1;
        camera.CullingMask = -1025;
        camera.FieldOfView = 60f;
        camera.FarClip = 1500f;
        // The hub's first audio source is the level's ambience (none in the yard), which the damage manager turns down.
        hub.AddComponent<AudioSource>().PlayOnAwake = false;
        var crash = hub.AddComponent<AudioSource>();
        crash.Clip = Sounds.Crash;
        crash.PlayOnAwake = false;

        var follower = hub.AddComponent<Camera_Follower>();
        follower.Speed_Movement = 3.5f;
        follower.Speed_Rotation = 3f;

        var fuel = hub.AddComponent<Fuel_Manager>();
        fuel.Fuel_Hand = display.Fuel_Hand;
        fuel.BS = display.Fuel_Blink;

        var health = hub.AddComponent<Health_Manager>();
        health.Health_Bar = display.Health_Bar;
        health.BS = display.Health_Blink;
        health.Sound_Crash = crash;
        // Four knocks wreck a vehicle: 40 x 0.75 = 30 a knock.
        health.Damage_Amount = 40f;

        var game = hub.AddComponent<Game_Manager>();
        var ui = hub.AddComponent<UI_Manager>();
        ui.Level_Number = levelNumber;
        var cameras = hub.AddComponent<CameraController>();

        var mapObject = new GameObject("Minimap Camera");
        var mapCamera = mapObject.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.Depth = -1;
        mapCamera.TargetTexture = mapTexture;
        mapCamera.CullingMask = ~(1 << GroundLayer);
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.ClearColor = new Color(0.2f, 0.24f, 0.2f);
        mapCamera.FarClip = MinimapHeight + 200f;
        // The ground, roads and buildings are drawn once into a picture; each redraw adds the markers.
        mapCamera.KeepsStaticPicture = true;
        var map = mapObject.AddComponent<Map_Follower>();
        map.Height = MinimapHeight;
        MinimapMarkers.Create(hub);

        var distance = new GameObject("Canvas_Distance").AddComponent<DistanceCalculator>();

        return new LevelHub
        {
            Hub = hub,
            Camera = camera,
            Follower = follower,
            Fuel = fuel,
            Health = health,
            Game = game,
            Interface = ui,
            Cameras = cameras,
            Minimap = map,
            Distance = distance,
            Controls = controls,
            Display = display,
        };
    }
}
