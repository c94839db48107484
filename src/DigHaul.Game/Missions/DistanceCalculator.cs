using System.Globalization;
using DigHaul.Game.Cameras;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>
/// The distance readout to the route's current target, the danger meter of carried machinery,
/// the release of that machinery, and the button that re-opens the mission briefing.
/// </summary>
public sealed class DistanceCalculator : Behaviour
{
    private static readonly SingleInstance<DistanceCalculator> Registered = new();

    /// <summary>The latest readout to start.</summary>
    public static DistanceCalculator? Instance => Registered.Value;

    public Text DistanceText = null!;
    public Image DangerImage = null!;
    public GameObject? DangerImageObject;
    private Arrow_Targets? Targets;
    private Camera_Follower MainCamera = null!;
    private float Distance;
    private float ShownMetres = float.NaN;
    private Machinary_Drop[] HandlingObjects = [];
    private GameObject? BriefingPanel;

    protected override void Start()
    {
        Registered.RegisterLatest(this);
        var hub = GameObject.MainCamera!;
        Targets = hub.GetComponent<Arrow_Targets>();
        MainCamera = hub.GetComponent<Camera_Follower>()!;
        HandlingObjects = GameObject.FindObjectsOfType<Machinary_Drop>().ToArray();
        if (HandlingObjects.Length == 0)
        {
            DangerImageObject?.SetActive(false);
        }
        else
        {
            foreach (var machinery in HandlingObjects)
                machinery.KinematicStatus(true);
        }
        BriefingPanel = GameObject.FindObjectOfType<Mission_Brief>()?.GetComponentInParent<Canvas>()?.GameObject;
    }

    protected override void Update()
    {
        // A scene with vehicles but no route (the yard) has nothing to measure.
        if (MainCamera.Target is not { } target || Targets is null)
            return;
        // From the vehicle that carries the camera anchor, along the ground: measured from the anchor itself (13.5
        // behind and 7 above the excavator) the figure never came down to 0 at the target and changed with the view.
        var from = (target.Parent ?? target).Position;
        var to = Targets.Targets[Targets.Current_Target].Position;
        Distance = System.Numerics.Vector2.Distance(new System.Numerics.Vector2(to.X, to.Z), new System.Numerics.Vector2(from.X, from.Z));
        // The readout shows whole metres: a new string only when that figure changes, not every frame.
        var metres = MathF.Round(Distance, MidpointRounding.ToEven);
        if (metres == ShownMetres)
            return;
        ShownMetres = metres;
        DistanceText.Value = Format_Distance(Distance);
    }

    /// <summary>Whole units, an exact half going to the even neighbour (12.5 reads "12 m", 13.5 "14 m").</summary>
    public static string Format_Distance(float distance) =>
        MathF.Round(distance, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + " m";

    public void ActivateHandlingObjects()
    {
        foreach (var machinery in HandlingObjects)
            machinery.KinematicStatus(false);
    }

    public void SetDistance(float DangerValue) => DangerImage.FillAmount = Math.Clamp(DangerValue / 100f, 0f, 1f);

    public void SetCurrentLayer(int Layer) => GetComponent<Canvas>()!.SortingOrder = Layer;

    public void ShowInstruction()
    {
        Log.Info("Show Instructions");
        BriefingPanel!.SetActive(true);
    }
}
