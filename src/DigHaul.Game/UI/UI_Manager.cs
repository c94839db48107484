using System.Globalization;
using DigHaul.Game.Controls;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>
/// The level's screens on the main camera's object: in-game display, controls, pause, win and
/// lose panels; pays the reward, raises the progress and sends the player on through the loader.
/// </summary>
public sealed class UI_Manager : Behaviour
{
    // A scene with vehicles but no mission (the yard) has none of the panels; the screens that
    // are missing are skipped there, while every level's registrars hand them all over.
    public GameObject? Canvas_In_Game;
    public GameObject? Canvas_Controls;
    public GameObject? Canvas_Pause;
    public GameObject? Canvas_Win;
    public GameObject? Canvas_Lose;
    public GameObject? Canvas_Loading;
    public Text? T_Current_Reward;
    public int Level_Number;
    public int Reward_Win;
    public int Reward_Lose = 200;
    public Rate_us_check? RUC;

    /// <summary>The level's briefing, which takes Space while it is up.</summary>
    public Missions.Mission_Brief? Brief;
    private bool spaceFromBrief;

    /// <summary>The Space key now held was the briefing's: it wins nothing until let go.</summary>
    public void Ignore_Space_Until_Released() => spaceFromBrief = true;

    /// <summary>False in a level of the player's own file: it pays nothing and unlocks nothing, and Next goes to the menu.</summary>
    public bool Records_Progress = true;
    private bool isWon;
    private bool wasFocused = true;

    /// <summary>The level is being driven: the in-game display is up and no panel covers it.</summary>
    private bool Playing => Canvas_In_Game is { ActiveSelf: true } && Canvas_Pause is { ActiveSelf: false } && !isWon && Canvas_Lose is not { ActiveSelf: true };

    /// <summary>The pause panel is up.</summary>
    public bool Paused => Canvas_Pause is { ActiveSelf: true };

    protected override void Start()
    {
        Canvas_In_Game?.SetActive(false);
        Canvas_Controls?.SetActive(false);
        Canvas_Loading?.SetActive(false);
        Clock.TimeScale = 1;
        Log.Info("Scene : " + Engine.Current.Scenes.ActiveName);
        RUC = GameObject.Instantiate(ObjectNames.Canvas_Rate_Us)?.GetComponent<Rate_us_check>();
    }

    protected override void Update()
    {
        // A shortcut for trying levels: holding Space wins. Space also works the briefing, so a
        // press made while it is up does not count until the key has been let go.
        var space = Keyboard.GetKey(Key.Space);
        if (Brief is { IsAlive: true, GameObject.ActiveInHierarchy: true })
            spaceFromBrief = space;
        else if (spaceFromBrief)
            spaceFromBrief = space;
        else if (space)
            On_Win();
        // The pause key opens the pause panel and closes it again; the game also pauses when the
        // player switches to another window, and waits there for the player to resume.
        var focused = Engine.Current.Input.WindowFocused;
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        var pauseKey = Bindings.Current.Down(PlayerAction.Pause) && !Engine.Current.GetSystem<UiSystem>().CancelHandled;
        // The briefing shown again in play (the "?" button) is closed by the key, as any panel on top is.
        if (pauseKey && !Paused && Brief is { IsAlive: true, GameObject.ActiveInHierarchy: true, Mission_Started: true } brief)
        {
            brief.Close();
            return;
        }
        if (Paused && pauseKey)
            On_Resume();
        else if (Playing && (pauseKey || lostFocus))
            On_Pause();
    }

    public void On_Pause()
    {
        DistanceCalculator.Instance?.SetCurrentLayer(0);
        Canvas_In_Game?.SetActive(false);
        Canvas_Controls?.SetActive(false);
        Canvas_Pause?.SetActive(true);
        Clock.TimeScale = 0;
    }

    public void On_Resume()
    {
        DistanceCalculator.Instance?.SetCurrentLayer(4);
        Canvas_In_Game?.SetActive(true);
        Canvas_Controls?.SetActive(true);
        Canvas_Pause?.SetActive(false);
        Clock.TimeScale = 1;
    }

    public void On_Win()
    {
        if (isWon)
            return;
        isWon = true;
        Log.Info("On Win");
        Canvas_In_Game?.SetActive(false);
        Canvas_Controls?.SetActive(false);
        Canvas_Win?.SetActive(true);
        if (!Records_Progress)
        {
            T_Current_Reward?.Value = "Your own level: no reward  ";
            GetComponent<Level_Result>()?.Won();
            return;
        }
        if (SaveKeys.Levels() < Level_Number)
            SavedState.SetInt(SaveKeys.Total_Levels, Math.Min(Level_Number, SaveKeys.LevelCount));
        SaveKeys.AddCoins(Reward_Win);
        // One flush for the progress and the coins together.
        SavedState.Save();
        T_Current_Reward?.Value = "Mission Reward : $" + Reward_Win.ToString(CultureInfo.InvariantCulture) + "  ";
        GetComponent<Level_Result>()?.Won();
        RUC?.CheckNow();
    }

    public void On_Lose()
    {
        Canvas_In_Game?.SetActive(false);
        Canvas_Controls?.SetActive(false);
        Canvas_Lose?.SetActive(true);
        if (!Records_Progress)
        {
            T_Current_Reward?.Value = "Your own level: no reward";
            GetComponent<Level_Result>()?.Lost();
            return;
        }
        SaveKeys.WriteAndSave(SaveKeys.Current_Money, SaveKeys.CoinsPlus(Reward_Lose));
        T_Current_Reward?.Value = "Mission Reward : $" + Reward_Lose.ToString(CultureInfo.InvariantCulture);
        GetComponent<Level_Result>()?.Lost();
    }

    public void On_Restart() => Go(Engine.Current.Scenes.ActiveIndex, 1.5f, true);

    public void On_Main_Menu() => Go(SceneIndex.Main_Menu, 0.1f, false);

    public void On_Next() => Go(Records_Progress ? SceneIndex.Level(Level_Number + 1) : SceneIndex.Main_Menu, Records_Progress ? 1.5f : 0.1f, Records_Progress);

    public void On_Store() => Go(SceneIndex.Store, 0.1f, false);

    /// <summary>Every way out of a level first undoes a pause, so the loader's delay runs.</summary>
    private static void Go(int scene, float delay, bool showBlack)
    {
        Clock.TimeScale = 1;
        GameObject.FindObjectOfType<Loading_Manager>()!.Load_Level(scene, delay, showBlack);
    }
}
