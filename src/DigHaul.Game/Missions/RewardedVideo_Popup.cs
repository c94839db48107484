using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>
/// The rescue offers: a fuel refill or a repair in place of losing the mission. The level's
/// manager makes the popup and fills in its references; the popup's own buttons reach the rest.
/// </summary>
public sealed class RewardedVideo_Popup : Behaviour
{
    public GameObject Popup_Fuel = null!;
    public GameObject Popup_Health = null!;
    public UI_Manager UM = null!;
    public Health_Manager HM = null!;
    public Fuel_Manager FM = null!;
    public Game_Manager GM = null!;

    protected override void Start() => GameObject.SetActive(false);

    public void OnFuel_Yes() => Log.Info("Fuel Yes");

    public void OnFuel_NO() => UM.On_Lose();

    public void OnHealth_Yes() => Log.Info("Health Yes");

    public void OnHealth_No() => UM.On_Lose();

    public void GiveReward_Fuel()
    {
        Log.Info("Fuel Given");
        FM.Fuel_Amount = 120;
        FM.Enabled = true;
        Clock.TimeScale = 1;
        FM.BS.Stop_Blink();
        Popup_Fuel.SetActive(false);
    }

    public void GiveReward_Health()
    {
        Log.Info("Health Given");
        HM.Health = 100;
        Clock.TimeScale = 1;
        HM.Health_Bar.FillAmount = 1;
        HM.BS.Stop_Blink();
        Popup_Health.SetActive(false);
    }
}
