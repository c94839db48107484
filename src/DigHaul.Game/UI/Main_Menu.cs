/*
 * Switches between the menu's panels and starts levels through Loading_Manager. Total_Levels,
 * refreshed from the save by Check_Levels, decides which locks are hidden, where the level list
 * scrolls to and which level clicks are accepted.
 */
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>The main menu: its panels, the level selection with its locks, and the links.</summary>
public sealed class Main_Menu : Behaviour
{
    public List<Image> Img_Locks = new();
    public int Total_Levels;
    public GameObject Panel_Main_Menu = null!;
    public GameObject Panel_Level_Selection = null!;
    public GameObject Panel_Help = null!;
    public GameObject Panel_Exit = null!;
    public Transform[] Pos = [];
    public Transform ScrollPanel = null!;

    protected override void Start()
    {
        // The time scale is global, so a value left by the previous scene would otherwise carry
        // over into the menu.
        Clock.TimeScale = 1;
        Check_Levels();
        On_Back();
    }

    private void Check_Levels()
    {
        Total_Levels = SaveKeys.Levels();
        // Lock i belongs to level i + 1, and the level after the last counted one is open too: a
        // total of 3 hides locks 0 to 3, opening levels 1 to 4. Locks are only ever hidden here,
        // never shown again.
        for (var i = 0; i < 30; i++)
        {
            if (i <= Total_Levels)
                Img_Locks[i].GameObject.SetActive(false);
        }
        // While a level is still locked, keep looking: the locks follow progress made meanwhile.
        if (Total_Levels <= 29)
            Invoke(nameof(Check_Levels), 0.5f);
    }

    public void OnPlay_Direct()
    {
        // A saved total of 4 starts level 5. The cap keeps n + 1 within LevelCount, so once all
        // are done the last level is played again.
        var n = Math.Min(SaveKeys.Levels(), SaveKeys.LevelCount - 1);
        Total_Levels = n;
        On_Level_Clicked(n + 1);
    }

    public void On_Play()
    {
        Panel_Main_Menu.SetActive(false);
        Panel_Level_Selection.SetActive(true);
        // The clamp keeps the index inside Pos when the total reaches or passes its length.
        ScrollPanel.Position = Pos[Math.Clamp(Total_Levels, 0, Pos.Length - 1)].Position;
    }

    public void On_Back()
    {
        Panel_Main_Menu.SetActive(true);
        Panel_Level_Selection.SetActive(false);
    }

    public void On_Level_Clicked(int level_num)
    {
        // Ignores a click on a locked level: with a total of 3, level 4 loads and level 5 does
        // nothing.
        if (Total_Levels + 1 < level_num)
            return;
        var loader = GameObject.FindObjectOfType<Loading_Manager>()!;
        loader.FromMainOrNot(true);
        loader.Load_Level(SceneIndex.Level(level_num), 0.5f, true);
    }

    public void On_Click_Help()
    {
        Panel_Main_Menu.SetActive(false);
        Panel_Help.SetActive(true);
    }

    public void On_Help_Panel()
    {
        Panel_Help.SetActive(false);
        Panel_Main_Menu.SetActive(true);
    }

    public void On_Click_Exit() => Panel_Exit.SetActive(true);

    public void On_Exit_YES() => Application.Quit();

    public void On_Exit_NO() => Panel_Exit.SetActive(false);

    public void On_Store() => GameObject.FindObjectOfType<Loading_Manager>()!.Load_Level(SceneIndex.Store, 0.5f, false);

    public void On_Click_Rate_Us() => Application.OpenUrl(Links.Store);

    public void FacebookLink() => Application.OpenUrl(Links.Facebook);

    public void TwitterLink() => Application.OpenUrl(Links.Twitter);

    public void YoutubeLink() => Application.OpenUrl(Links.YouTube);

    public void InstaLink() => Application.OpenUrl(Links.Instagram);
}
