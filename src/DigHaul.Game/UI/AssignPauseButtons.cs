using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>Hands the pause panel to the level interface and forwards its buttons.</summary>
public sealed class AssignPauseButtons : Behaviour
{
    public GameObject PausePanel = null!;
    private UI_Manager UM = null!;

    protected override void Start()
    {
        UM = GameObject.FindObjectOfType<UI_Manager>()!;
        UM.Canvas_Pause = PausePanel;
        GameObject.SetActive(false);
    }

    public void On_Resume() => UM.On_Resume();

    public void On_Restart() => UM.On_Restart();

    public void On_MainMenu() => UM.On_Main_Menu();

    public void On_Store() => UM.On_Store();
}
