/*
 * Start gives the panel and its reward text to UI_Manager and the double-reward button to
 * Game_Manager, then hides the panel; the button methods pass each click on.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>Hands the win panel to the level interface and forwards its buttons.</summary>
public sealed class ButtonsWin : Behaviour
{
    public GameObject ButtonDoubleR = null!;
    public GameObject PanelWin = null!;
    public Text T_CurrentReward = null!;
    private UI_Manager UM = null!;
    private Game_Manager GM = null!;

    protected override void Start()
    {
        UM = GameObject.FindObjectOfType<UI_Manager>()!;
        GM = GameObject.FindObjectOfType<Game_Manager>()!;
        UM.T_Current_Reward = T_CurrentReward;
        UM.Canvas_Win = PanelWin;
        GM.ButtonDoubleR = ButtonDoubleR;
        PanelWin.SetActive(false);
    }

    public void OnStore() => UM.On_Store();

    public void OnNext() => UM.On_Next();

    public void OnHome() => UM.On_Main_Menu();

    /// <summary>
    /// Only requests the video; no coins are added here. The 1 tells this request apart from the
    /// lose panel's 2.
    /// </summary>
    public void OnDoubleReward() => AdsIAPBridge.ShowRewardVideo(1);
}
