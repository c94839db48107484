using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// The level's one fuel tank, shared by every vehicle: burns fuel while enabled, turns the gauge
/// needle, warns when low and reports an empty tank.
/// </summary>
public sealed class Fuel_Manager : Behaviour
{
    /// <summary>The frame rate the generic rate was tuned at: it burns that many times its value a second.</summary>
    public const float GenericFramesPerSecond = 60f;

    public float Fuel_Amount;
    public float Generic_Consumption = 0.001f;
    public float Current_Speed;
    public RectTransform Fuel_Hand = null!;
    private float Vehicle_Consumption = 0.07f;
    public Blink_Script BS = null!;

    // No fuel is burnt until the first vehicle is switched on.
    protected override void Awake()
    {
        Enabled = false;
        Generic_Consumption = 0f;
        Vehicle_Consumption = 0f;
    }

    protected override void Start() => Fuel_Amount = 120f;

    protected override void Update()
    {
        if (Fuel_Amount > 0f)
        {
            // The generic rate is given per frame at 60 frames a second; burnt by the frame's time it
            // costs the same per second of play at any frame rate (a slow window once burnt less).
            Fuel_Amount -= (Generic_Consumption * GenericFramesPerSecond + Current_Speed * Vehicle_Consumption) * Clock.DeltaTime;
            if (Fuel_Amount < 25f)
                BS.Start_Blink();
        }
        else
        {
            Fuel_Amount = 0f;
            GetComponent<Game_Manager>()!.Check_End_Fuel();
            Enabled = false;
        }
        Fuel_Hand.Transform.LocalEulerAngles = new(0f, 0f, Fuel_Amount - 120f);
    }

    public void On_Main_Menu() => GameObject.FindObjectOfType<Loading_Manager>()!.Load_Level(SceneIndex.Main_Menu, 1f, false);
}
