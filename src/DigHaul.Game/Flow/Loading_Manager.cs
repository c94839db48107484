using System.Collections;
using System.Globalization;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Flow;

/// <summary>
/// The scene loader that lives for the whole run: every scene change after the first goes
/// through <see cref="Load_Level"/>. It shows the loading screen with the load's progress, and
/// over a freshly loaded level it steps on by itself to a black screen and then the briefing.
/// </summary>
public sealed class Loading_Manager : Behaviour
{
    private static readonly SingleInstance<Loading_Manager> Registered = new();

    /// <summary>The latest loader to start.</summary>
    public static Loading_Manager? Instance => Registered.Value;

    public SceneLoad? async;
    public GameObject Loading_Screen = null!;
    public GameObject Black_Screen = null!;
    public GameObject Button_Screen = null!;
    public bool isGameScene;
    public int LvlToLoad;
    private bool FromMainMenu;
    public List<Color> Col_Excavator = new();
    public List<Texture> Col_Truck = new();

    /// <summary>The bar on the loading screen that fills with the load's progress.</summary>
    public Image? Loading_Bar;

    /// <summary>Shown instead of a load when the asked-for scene is not in this build yet.</summary>
    public GameObject? Coming_Soon;

    public Text? Coming_Soon_Text;

    /// <summary>Seconds the full bar, then the black screen, stay up over a fresh level (unscaled: a level may start frozen).</summary>
    public float Screen_Step = 0.5f;

    /// <summary>Whether the last request came from the level selection (nothing depends on it).</summary>
    public bool From_Main_Menu => FromMainMenu;

    protected override void Start()
    {
        Registered.RegisterLatest(this);
        Loading_Screen.SetActive(false);
        Engine.Current.Scenes.Loaded += On_Scene_Loaded;
    }

    protected override void OnDestroy() => Engine.CurrentOrNull?.Scenes.Loaded -= On_Scene_Loaded;

    public void Load_Level(int LevelNumber, float Delay, bool ShowBlack)
    {
        isGameScene = ShowBlack;
        LvlToLoad = LevelNumber;
        Show_Loading(0f);
        Invoke(nameof(Load_Now), Delay);
    }

    public void Load_Now()
    {
        if (!Engine.Current.Scenes.Has(LvlToLoad))
        {
            Show_Coming_Soon();
            return;
        }
        StartCoroutine(Load_Routine());
    }

    private IEnumerator Load_Routine()
    {
        async = Engine.Current.Scenes.LoadAsync(LvlToLoad);
        yield break;
    }

    public void FromMainOrNot(bool Signal) => FromMainMenu = Signal;

    public void Show_Ad_Now()
    {
        Loading_Screen.SetActive(false);
        Button_Screen.SetActive(false);
        Black_Screen.SetActive(true);
    }

    public void HideBlackPanel()
    {
        Loading_Screen.SetActive(false);
        Button_Screen.SetActive(false);
        Black_Screen.SetActive(false);
        foreach (var panel in GameObject.FindObjectsOfType<HideBlackPanel>())
            panel.HideNow();
        GameObject.FindObjectOfType<Mission_Brief>()!.StartText();
    }

    protected override void Update()
    {
        if (async is { IsDone: false } load && Loading_Bar is not null)
            Loading_Bar.FillAmount = load.Progress;
    }

    private void On_Scene_Loaded(SceneDefinition scene)
    {
        if (Loading_Bar is not null)
            Loading_Bar.FillAmount = 1f;
        if (!isGameScene)
        {
            Loading_Screen.SetActive(false);
            Button_Screen.SetActive(false);
            return;
        }
        // A scene with no briefing (the message of a level that could not be read) has nothing to wait for.
        if (GameObject.FindObjectOfType<Mission_Brief>() is null)
        {
            Loading_Screen.SetActive(false);
            Button_Screen.SetActive(false);
            return;
        }
        StartCoroutine(Into_Level());
    }

    /// <summary>Full bar, then the black screen, then the briefing starts typing.</summary>
    private IEnumerator Into_Level()
    {
        yield return new WaitForSecondsRealtime(Screen_Step);
        Show_Ad_Now();
        yield return new WaitForSecondsRealtime(Screen_Step);
        HideBlackPanel();
    }

    private void Show_Loading(float progress)
    {
        Loading_Screen.SetActive(true);
        if (Loading_Bar is not null)
            Loading_Bar.FillAmount = progress;
    }

    private void Show_Coming_Soon()
    {
        Log.Info($"Scene {LvlToLoad} is not in this build yet.");
        Loading_Screen.SetActive(false);
        Button_Screen.SetActive(false);
        if (Coming_Soon is null)
            return;
        if (Coming_Soon_Text is not null)
        {
            Coming_Soon_Text.Value = LvlToLoad == SceneIndex.Store
                ? "The garage store is coming soon."
                : $"Level {SceneIndex.LevelOf(LvlToLoad).ToString(CultureInfo.InvariantCulture)} is coming soon.\nWe are still building it.";
        }
        Coming_Soon.SetActive(true);
    }

    /// <summary>The coming-soon panel's button: back to the main menu.</summary>
    public void Close_Coming_Soon()
    {
        Coming_Soon?.SetActive(false);
        Clock.TimeScale = 1;
        if (Engine.Current.Scenes.ActiveIndex != SceneIndex.Main_Menu)
            Load_Level(SceneIndex.Main_Menu, 0.1f, false);
    }
}
