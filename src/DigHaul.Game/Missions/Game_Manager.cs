/*
 * Routes the outcome of a mission to the UI_Manager on the same object and applies the two video
 * rewards. Fuel and health failures store their reason before the lose screen opens, and a later
 * continue reads it to decide what to refill. The reward buttons only request a video through
 * AdsIAPBridge; coins and refills are given in the GiveReward methods. Start also creates the
 * video prompt canvas and hands it the managers it works with.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>
/// The level's mission manager on the main camera's object: where a mission is won or lost, the
/// owner of the double reward and of the continue after a failure.
/// </summary>
public sealed class Game_Manager : Behaviour
{
    /// <summary>Why the last fuel or damage failure happened.</summary>
    public enum Lose_Reason
    {
        None = 0,
        Fuel = 1,
        Health = 2,
    }

    public GameObject? Panel_Instructions;
    public GameObject Panel_Fuel = null!;
    public GameObject Panel_Health = null!;
    public GameObject? Reward_Fuel;
    public GameObject? Reward_Health;
    public Text? T_Mission_Notif;
    public Blink_Script? BS;
    /// <summary>
    /// Dumpster_Sand_Trigger lowers this one second after a plain receiver fills. With 2, the first
    /// full receiver leaves 1 and nothing more happens; the second reaches 0 and wins, or releases
    /// the truck when Multiple_Trailers is set.
    /// </summary>
    public int Total_Dumpsters;
    private GameObject? GO;

    private static readonly SingleInstance<Game_Manager> Registered = new();

    /// <summary>The registered manager: the first live one, which the video rewards reach.</summary>
    public static Game_Manager? instance => Registered.Value;

    public Lose_Reason LoseReason;
    public GameObject ButtonDoubleR = null!;
    public GameObject ButtonContinue = null!;

    protected override void Awake()
    {
        // Registered in Awake, so the instance is already there when Start methods run.
        Registered.RegisterFirstLive(this);
        Disable_Panel();
    }

    protected override void Start()
    {
        GO = GameObject.Instantiate(ObjectNames.Canvas_Video_Prompts);
        var popup = GO!.GetComponent<RewardedVideo_Popup>()!;
        popup.GM = this;
        popup.HM = GetComponent<Health_Manager>()!;
        popup.FM = GetComponent<Fuel_Manager>()!;
        popup.UM = GetComponent<UI_Manager>()!;
    }

    public void Disable_Panel() => Panel_Instructions?.SetActive(false);

    public void Check_End_Fuel()
    {
        // Set before On_Lose, because GiveReward_GameContinue picks what to restore from it.
        LoseReason = Lose_Reason.Fuel;
        GetComponent<UI_Manager>()!.On_Lose();
    }

    public void Check_End_Health()
    {
        LoseReason = Lose_Reason.Health;
        GetComponent<UI_Manager>()!.On_Lose();
    }

    public void Mission_Completed() => GameObject.MainCamera!.GetComponent<UI_Manager>()!.On_Win();

    public void Show_Prompt_Fuel() => Panel_Fuel.SetActive(true);

    public void Hide_Prompt_Fuel() => Panel_Fuel.SetActive(false);

    public void Show_Prompt_Health() => Panel_Health.SetActive(true);

    public void Hide_Prompt_Health() => Panel_Health.SetActive(false);

    public void Show_Video_Ad()
    {
        Hide_Prompt_Fuel();
        Hide_Prompt_Health();
    }

    public void DoubleReward() => AdsIAPBridge.ShowRewardVideo(1);

    public void ContinueFromFail() => AdsIAPBridge.ShowRewardVideo(2);

    public void WatchVideo_DoubleReward()
    {
    }

    public void WatchVideo_Continue()
    {
    }

    public void GiveReward_DoubleReward()
    {
        Grey_Out(ButtonDoubleR);
        var ui = GetComponent<UI_Manager>()!;
        // Adds Reward_Win once, while the label below shows twice that: with a reward of 500 the
        // balance grows by 500 here and the text reads $1000. CoinsPlus caps the balance at
        // MaxCoins, and the write is flushed at once.
        SaveKeys.WriteAndSave(SaveKeys.Current_Money, SaveKeys.CoinsPlus(ui.Reward_Win));
        ui.T_Current_Reward!.Value = "Mission Reward : $" + (2 * ui.Reward_Win).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GiveReward_GameContinue()
    {
        Grey_Out(ButtonContinue);
        var ui = GetComponent<UI_Manager>()!;
        // The driving canvases replace the lose canvas before the cause of the loss is undone.
        ui.Canvas_In_Game!.SetActive(true);
        ui.Canvas_Controls!.SetActive(true);
        ui.Canvas_Lose!.SetActive(false);
        switch (LoseReason)
        {
            case Lose_Reason.Health:
                var health = GetComponent<Health_Manager>()!;
                health.Health = 100;
                // Time scale is set back to 1 so that play runs at normal speed again.
                Clock.TimeScale = 1;
                health.Health_Bar.FillAmount = 1;
                health.BS.Stop_Blink();
                break;
            case Lose_Reason.Fuel:
                var fuel = GetComponent<Fuel_Manager>()!;
                fuel.Fuel_Amount = 120;
                // Unlike the health case, the fuel component itself must be switched on as well as
                // refilled.
                fuel.Enabled = true;
                Clock.TimeScale = 1;
                fuel.BS.Stop_Blink();
                break;
        }
    }

    /// <summary>A used reward button: dimmed, no longer pressable, its shine off.</summary>
    private static void Grey_Out(GameObject button)
    {
        var group = button.GetComponent<CanvasGroup>()!;
        group.Alpha = 0.6f;
        group.Interactable = false;
        button.GetComponent<ShineScript>()!.Enabled = false;
    }
}
