/*
 * Start gives the panel to UI_Manager and the continue button to Game_Manager, then hides the
 * panel; the button methods pass each click on.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Missions;
using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>Hands the lose panel to the level interface and forwards its buttons.</summary>
public sealed class ButtonsLose : Behaviour
{
    public GameObject PanelLose = null!;
    public GameObject ButtonContinue = null!;
    private Game_Manager GM = null!;
    private UI_Manager UM = null!;

    protected override void Start()
    {
        UM = GameObject.FindObjectOfType<UI_Manager>()!;
        GM = GameObject.FindObjectOfType<Game_Manager>()!;
        UM.Canvas_Lose = PanelLose;
        GM.ButtonContinue = ButtonContinue;
        PanelLose.SetActive(false);
    }

    public void OnStore() => UM.On_Store();

    public void OnMainMenu() => UM.On_Main_Menu();

    public void OnRestart() => UM.On_Restart();

    /// <summary>
    /// Only requests the video, and does not resume the job itself. The 2 tells this request apart
    /// from the win panel's, which passes 1.
    /// </summary>
    public void OnGameContinue() => AdsIAPBridge.ShowRewardVideo(2);
}
