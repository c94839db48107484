using DigHaul.Game.Controls;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Cameras;

/// <summary>
/// Switches between the follow camera and the orbiting look-around rig, and puts the level's
/// canvases into their drawing order.
/// </summary>
public sealed class CameraController : Behaviour
{
    private static readonly SingleInstance<CameraController> Registered = new();

    /// <summary>The first live controller (registered when it wakes).</summary>
    public static CameraController? Instance => Registered.Value;

    public GameObject PrimaryCamera = null!;
    public GameObject? SecondaryCameraObject;
    public GameObject? DualTouchControls;
    public GameObject? SwitchCamera;
    public bool MainActive = true;

    protected override void Awake()
    {
        Registered.RegisterFirstLive(this);
        SwitchCamera = GameObject.Instantiate(ObjectNames.CameraCanvas);
        DualTouchControls = GameObject.Instantiate(ObjectNames.DualTouchControls);
        SecondaryCameraObject = GameObject.Instantiate(ObjectNames.FreeLookCameraRig);
        PrimaryCamera = GameObject.FindObjectOfType<Camera_Follower>()!.GameObject;
        OnSwichCamera(1);
    }

    protected override void OnEnable()
    {
        Sorting_Order(ObjectNames.Canvas_Controls, 1);
        Sorting_Order(ObjectNames.Canvas_InGameUI, 2);
        Sorting_Order(ObjectNames.Canvas_Brief, 4);
    }

    private static void Sorting_Order(string name, int order)
    {
        if (GameObject.Find(name) is { } canvas)
            canvas.GetComponent<Canvas>()!.SortingOrder = order;
    }

    protected override void Start() => Invoke(nameof(SwitchDefault), 0.5f);

    public void OnSwichCamera(int Count)
    {
        if (Count == 2 && MainActive)
        {
            MainActive = false;
            var camera = PrimaryCamera.GetComponent<Camera>()!;
            camera.Depth = 0;
            camera.CullingMask = 0;
            SecondaryCameraObject!.SetActive(true);
            DualTouchControls!.SetActive(true);
        }
        else if (Count == 1 && !MainActive)
        {
            MainActive = true;
            var camera = PrimaryCamera.GetComponent<Camera>()!;
            camera.Depth = 1;
            // Every layer but 10, where the minimap's own markers live.
            camera.CullingMask = -1025;
            SecondaryCameraObject!.SetActive(false);
            DualTouchControls!.SetActive(true);
        }
    }

    public void SetSecondaryTarget(Transform Other) => SecondaryCameraObject!.GetComponent<FreeLookCam>()!.Target = Other;

    public void SwitchDefault()
    {
        MainActive = false;
        OnSwichCamera(1);
    }

    public void SetButton() => OnSwichCamera(1);

    public void EnablePrimary()
    {
    }

    private void CheckForBehindTheVehicle()
    {
        Log.Info("switching");
        OnSwichCamera(1);
    }

    // Back to the follow camera one second after the last release anywhere on the screen.
    protected override void Update()
    {
        if (Keyboard.PointerReleased)
            Invoke(nameof(CheckForBehindTheVehicle), 1f);
        if (Keyboard.PointerPressed)
            CancelInvoke(nameof(CheckForBehindTheVehicle));
        // The look-around key (or pad button) holds the look-around view like a finger on its area.
        var b = Bindings.Current;
        if (b.Down(PlayerAction.LookAround))
        {
            CancelInvoke(nameof(CheckForBehindTheVehicle));
            OnSwichCamera(2);
        }
        if (b.Up(PlayerAction.LookAround))
            Invoke(nameof(CheckForBehindTheVehicle), 1f);
    }
}
