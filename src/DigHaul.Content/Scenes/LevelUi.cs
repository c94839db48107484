using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Game.Ads;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>What the level's interface hands to the builder.</summary>
internal sealed class LevelUiParts
{
    public required Mission_Brief Brief { get; init; }
    public GameTutorial? Tutorial { get; init; }
}

/// <summary>
/// The interface of a level scene around the hub's in-game display and controls: the registrars,
/// the mission counter, the pause button, the distance readout, the pause, win and lose panels,
/// the instructions panel, the tutorial and the briefing. The panels are also set on the
/// level's managers here, as scene values, so nothing depends on which starts first.
/// </summary>
internal static class LevelUi
{
    // Drawing order, back to front: the hub's controls draw at 1, its display at 2, the camera's
    // touch area at 3, and the camera switch puts the briefing at 4 when it wakes.
    public const int InstructionsOrder = 3;
    public const int DistanceOrder = 4;
    public const int BriefOrder = 4;
    public const int TutorialOrder = 5;
    public const int ResultOrder = 8;

    // Opaque, so the panels still up in play (instructions, tutorial) do not show through a result.
    private static readonly Color ResultBox = new(0.1f, 0.11f, 0.14f, 1f);

    public static LevelUiParts Build(LevelFile level, LevelHub hub)
    {
        var ui = hub.Interface;
        var game = hub.Game;
        ui.Level_Number = level.Level;
        ui.Reward_Win = level.RewardWin;
        ui.Reward_Lose = level.RewardLose;
        ui.Canvas_Controls = hub.Controls.GameObject;
        game.Total_Dumpsters = level.TotalDumpsters;

        var display = hub.Display.Canvas;
        // While driving the arrow keys steer: they must not wander over the gauges' buttons.
        display.KeyboardFocus = false;
        var assign = display.GameObject.AddComponent<AssignInGameUI>();
        assign.Im_Health = hub.Display.Health_Bar;
        assign.FuelHand = hub.Display.Fuel_Hand;
        ui.Canvas_In_Game = display.GameObject;
        // A dark backdrop behind the mission counter, shown with it, so it reads over a bright sky or the route's marker.
        var notifBack = UiBuilder.Panel("T_Mission_Notif_Back", display, UiLayout.At(UiAnchor.Top, 0, -14, 200, 66), new Color(0.08f, 0.09f, 0.11f, 0.7f));
        notifBack.RaycastTarget = false;
        game.T_Mission_Notif = UiBuilder.Label("T_Mission_Notif", display, UiLayout.At(UiAnchor.Top, 0, -14, 360, 66), "", 26, color: Palette.Amber, bold: true);
        notifBack.GameObject.AddComponent<ShownWithText>().Text = game.T_Mission_Notif;
        var pause = UiBuilder.Button("Button_Pause", display, UiLayout.At(UiAnchor.TopRight, -236, -24, 72, 72), "II", null, Palette.PanelLight, fontSize: 34, labelColor: Palette.Paper);
        pause.OnClick.AddListener(() => GameObject.MainCamera!.GetComponent<UI_Manager>()!.On_Pause());
        // Offers of help with fuel and damage; the rescue offers bring their buttons later.
        // On a canvas of their own that the keys and the pad reach (the display's steer instead), up only with the display.
        var prompts = UiBuilder.Canvas("Canvas_Prompts", display.SortingOrder);
        prompts.GameObject.AddComponent<ShownWithDisplay>().Display = display.GameObject;
        game.Panel_Fuel = Prompt(prompts, "Panel_Fuel", "Running low on fuel!");
        game.Panel_Health = Prompt(prompts, "Panel_Health", "Your machine is badly damaged!");

        // The hub's placeholder readout gives way to the level's own, on a canvas of its own that
        // is up from the level's start (its set-up looks for the briefing, which the tap hides).
        GameObject.Destroy(hub.Distance.GameObject);
        DistanceReadout();

        Pause(ui);
        Results(ui, game, level.ParTime);
        game.Panel_Instructions = Instructions(level.Instructions);
        var tutorial = level.Tutorial.Count > 0 ? Tutorial(display, level.Tutorial) : null;
        var brief = Briefing(level);
        Overlays.Create();
        return new LevelUiParts { Brief = brief, Tutorial = tutorial };
    }

    /// <summary>
    /// A panel low on the right, over the key strip and under the minimap's readouts, about a
    /// third of the window wide: clear of the driven vehicle in the middle at any window size.
    /// </summary>
    private static UiLayout SidePanel(float height) =>
        new(new Vector2(0.64f, 0f), new Vector2(0.985f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(0f, height));

    private static GameObject Prompt(Canvas canvas, string name, string text)
    {
        // Low on the right like the controls panel, so the vehicle still shows while the player decides.
        var panel = UiBuilder.Panel(name, canvas, SidePanel(170), Palette.Panel);
        UiBuilder.Label("Text", panel, UiLayout.Fill(12, 84, 12, 12), text, 26, color: Palette.Paper, bold: true, bestFit: true);
        // Refusing the help ends the job: the button closes the panel two levels up and fails the mission.
        var buttons = UiBuilder.Element("Buttons", panel, UiLayout.At(UiAnchor.Bottom, 0, 16, 300, 60));
        UiBuilder.Button("Button_No", buttons, UiLayout.Centered(200, 60), "GIVE UP", null, Palette.Red, fontSize: 26, labelColor: Palette.Paper)
            .GameObject.AddComponent<On_Press_NO>();
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The distance to the current target under the minimap, the danger meter and the briefing button.</summary>
    private static DistanceCalculator DistanceReadout()
    {
        var canvas = UiBuilder.Canvas("Canvas_Distance", DistanceOrder);
        canvas.KeyboardFocus = false;
        var readout = canvas.GameObject.AddComponent<DistanceCalculator>();
        var box = UiBuilder.Panel("Distance_Back", canvas, UiLayout.At(UiAnchor.TopRight, -24, -232, 200, 48), Palette.Panel);
        readout.DistanceText = UiBuilder.Label("DistanceText", box, UiLayout.Fill(), "", 30, color: Palette.Amber, bold: true);
        // No empty dark box before the first distance is known (under the briefing).
        box.GameObject.AddComponent<ShownWithText>().Text = readout.DistanceText;
        var danger = UiBuilder.Panel("Danger", canvas, UiLayout.At(UiAnchor.TopRight, -24, -288, 200, 30), Palette.Panel);
        readout.DangerImage = UiBuilder.FilledImage("DangerImage", danger, UiLayout.Fill(3, 3, 3, 3), Palette.Red, FillMethod.Horizontal, 0f);
        UiBuilder.Label("Label", danger, UiLayout.Fill(), "DANGER", 18, color: Palette.Paper, bold: true);
        readout.DangerImageObject = danger.GameObject;
        UiBuilder.Button("Button_Instructions", canvas, UiLayout.At(UiAnchor.TopRight, -236, -108, 72, 72), "?", readout.ShowInstruction, Palette.PanelLight, fontSize: 38, labelColor: Palette.Paper);
        return readout;
    }

    private static void Pause(UI_Manager ui)
    {
        var canvas = UiBuilder.Canvas("Canvas_Pause", ResultOrder);
        var panel = UiBuilder.Panel("Panel_Pause", canvas, UiLayout.Fill(), Palette.Shade);
        var assign = panel.GameObject.AddComponent<AssignPauseButtons>();
        assign.PausePanel = panel.GameObject;
        ui.Canvas_Pause = panel.GameObject;
        var box = UiBuilder.Panel("Box", panel, UiLayout.Centered(520, 536), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -24, 480, 70), "PAUSED", 52, color: Palette.Amber, bold: true);
        UiBuilder.Button("Button_Resume", box, UiLayout.Centered(360, 64, 0, 108), "RESUME", assign.On_Resume, Palette.Amber, fontSize: 30);
        // The briefing again, as the "?" beside the minimap shows it: the way to it with keys or a pad.
        UiBuilder.Button("Button_Mission", box, UiLayout.Centered(360, 64, 0, 32), "MISSION", () =>
        {
            assign.On_Resume();
            GameObject.FindObjectOfType<DistanceCalculator>()?.ShowInstruction();
        }, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Restart", box, UiLayout.Centered(360, 64, 0, -44), "RESTART", assign.On_Restart, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Menu", box, UiLayout.Centered(360, 64, 0, -120), "MAIN MENU", assign.On_MainMenu, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Store", box, UiLayout.Centered(175, 64, -92, -196), "GARAGE", assign.On_Store, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Settings", box, UiLayout.Centered(175, 64, 92, -196), "SETTINGS", () => SettingsScreen.Open(), Palette.Paper, fontSize: 26);
    }

    private static void Results(UI_Manager ui, Game_Manager game, float parTime)
    {
        // The time against par on both panels, and on the lose panel why and what CONTINUE gives back.
        var result = ui.GameObject.AddComponent<Level_Result>();
        result.Par_Time = parTime;

        var win = UiBuilder.Canvas("Canvas_Win", ResultOrder);
        var buttonsWin = win.GameObject.AddComponent<ButtonsWin>();
        var panelWin = UiBuilder.Panel("Panel_Win", win, UiLayout.Fill(), Palette.Shade);
        buttonsWin.PanelWin = panelWin.GameObject;
        var box = UiBuilder.Panel("Box", panelWin, UiLayout.Centered(680, 480, 0, 30), ResultBox);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -24, 600, 80), "JOB DONE!", 60, color: Palette.Green, bold: true);
        result.T_Time_Win = UiBuilder.Label("T_Time", box, UiLayout.At(UiAnchor.Top, 0, -102, 660, 36), "", 24, color: Palette.Paper, bold: true);
        var doubleR = UiBuilder.Button("Button_DoubleReward", box, UiLayout.Centered(420, 70, 0, 0), "DOUBLE REWARD", buttonsWin.OnDoubleReward, Palette.Amber, fontSize: 30);
        RewardButton(doubleR);
        buttonsWin.ButtonDoubleR = doubleR.GameObject;
        box.GameObject.AddComponent<VideoAd_For_DoubleEarning>().ButtonDouble = doubleR.GameObject;
        game.ButtonDoubleR = doubleR.GameObject;
        ui.Canvas_Win = panelWin.GameObject;
        UiBuilder.Button("Button_Next", box, UiLayout.Centered(420, 64, 0, -90), "NEXT LEVEL", buttonsWin.OnNext, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Home", box, UiLayout.Centered(200, 60, -110, -180), "MENU", buttonsWin.OnHome, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);
        UiBuilder.Button("Button_Store", box, UiLayout.Centered(200, 60, 110, -180), "GARAGE", buttonsWin.OnStore, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);

        var lose = UiBuilder.Canvas("Canvas_Lose", ResultOrder);
        var buttonsLose = lose.GameObject.AddComponent<ButtonsLose>();
        var panelLose = UiBuilder.Panel("Panel_Lose", lose, UiLayout.Fill(), Palette.Shade);
        buttonsLose.PanelLose = panelLose.GameObject;
        var loseBox = UiBuilder.Panel("Box", panelLose, UiLayout.Centered(760, 540, 0, 30), ResultBox);
        UiBuilder.Label("Title", loseBox, UiLayout.At(UiAnchor.Top, 0, -10, 600, 80), "JOB FAILED", 60, color: Palette.Red, bold: true);
        result.T_Reason = UiBuilder.Label("T_Reason", loseBox, UiLayout.At(UiAnchor.Top, 0, -90, 720, 40), "", 28, color: Palette.Paper, bold: true);
        result.T_Time_Lose = UiBuilder.Label("T_Time", loseBox, UiLayout.At(UiAnchor.Top, 0, -134, 640, 34), "", 24, color: Palette.Muted, bold: true);
        var cont = UiBuilder.Button("Button_Continue", loseBox, UiLayout.Centered(420, 70, 0, 0), "CONTINUE", buttonsLose.OnGameContinue, Palette.Amber, fontSize: 30);
        RewardButton(cont);
        cont.OnClick.AddListener(result.ContinueAsked);
        buttonsLose.ButtonContinue = cont.GameObject;
        game.ButtonContinue = cont.GameObject;
        ui.Canvas_Lose = panelLose.GameObject;
        result.T_Continue = UiBuilder.Label("T_Continue", loseBox, UiLayout.Centered(720, 30, 0, -54), "", 20, color: Palette.Amber);
        UiBuilder.Button("Button_Restart", loseBox, UiLayout.Centered(420, 64, 0, -120), "RESTART", buttonsLose.OnRestart, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Menu", loseBox, UiLayout.Centered(200, 60, -110, -210), "MENU", buttonsLose.OnMainMenu, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);
        UiBuilder.Button("Button_Store", loseBox, UiLayout.Centered(200, 60, 110, -210), "GARAGE", buttonsLose.OnStore, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);

        // One reward line for both result panels, drawn over whichever is up; empty during play.
        var line = UiBuilder.Canvas("Canvas_Result", ResultOrder + 1);
        buttonsWin.T_CurrentReward = UiBuilder.Label("T_Current_Reward", line, UiLayout.Centered(600, 50, 0, 100), "", 34, color: Palette.Amber, bold: true);
        ui.T_Current_Reward = buttonsWin.T_CurrentReward;
    }

    /// <summary>A reward button: a canvas group to dim it once used, and a shine that invites a tap.</summary>
    private static void RewardButton(Button button)
    {
        UiBuilder.Group(button);
        MainMenuScene.AddShine(button, delay: 0.6f);
        var blink = button.GameObject.AddComponent<Video_Ad_Button_Blink>();
        blink.Button_Ad = button.Transform;
        blink.Max_Scale = 1.06f;
        blink.Interval = 0.8f;
        blink.Speed = 4f;
    }

    private static GameObject Instructions(string? text)
    {
        var canvas = UiBuilder.Canvas("Canvas_Instructions", InstructionsOrder);
        // Low on the right, between the minimap's readouts and the key strip: the key help, the
        // driven vehicle, its bucket and the targets at the horizon stay in sight while the player reads.
        var panel = UiBuilder.Panel("Panel_Instructions", canvas, SidePanel(330), Palette.Panel);
        UiBuilder.Label("Title", panel, UiLayout.At(UiAnchor.Top, 0, -6, 360, 36), "CONTROLS", 28, color: Palette.Amber, bold: true);
        // As large as the column lets it be: a narrow window gets smaller letters, not lost lines.
        var words = UiBuilder.Label("Text", panel, UiLayout.Fill(16, 62, 12, 44), Game.Controls.KeyNames.Fill(text ?? "", Game.Controls.Bindings.Current), 20, TextAnchor.UpperLeft, Palette.Paper, bestFit: true);
        words.BestFitMinSize = 13;
        UiBuilder.Button("Button_Close", panel, UiLayout.At(UiAnchor.Bottom, 0, 10, 180, 46), "GOT IT", () => panel.GameObject.SetActive(false), Palette.Amber, fontSize: 24).IsCancel = true;
        return panel.GameObject;
    }

    private static GameTutorial Tutorial(Canvas inGame, List<TutorialPage> pages)
    {
        var canvas = UiBuilder.SubCanvas("Canvas_Tutorial", inGame, UiLayout.Fill(), TutorialOrder);
        var tutorial = canvas.GameObject.AddComponent<GameTutorial>();
        // A strip under the mission line and over the key help, so the boom and the bucket in
        // the middle of the view stay in sight while the player follows the steps.
        // It spans what the fuel gauge and the pause and help buttons leave free, so a narrow
        // window squeezes the page (best fit) instead of covering them.
        var strip = new UiLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2((250f - 324f) / 2f, -84f), new Vector2(-(250f + 324f), 66f));
        var panel = UiBuilder.Panel("MsgPanel", canvas, strip, Palette.Panel);
        panel.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        tutorial.MsgPanel = panel.GameObject;
        var list = new List<GameObject>();
        for (var i = 0; i < pages.Count; i++)
        {
            var page = UiBuilder.Label($"Instruction_{i + 1}", canvas, strip with { SizeDelta = strip.SizeDelta - new Vector2(20f, 4f), AnchoredPosition = strip.AnchoredPosition - new Vector2(0f, 2f) }, Game.Controls.KeyNames.Fill(pages[i].Text, Game.Controls.Bindings.Current), 22, color: Palette.Paper, bestFit: true);
            page.BestFitMinSize = 15;
            page.GameObject.SetActive(false);
            list.Add(page.GameObject);
        }
        tutorial.Instruction = list.ToArray();
        return tutorial;
    }

    private static Mission_Brief Briefing(LevelFile level)
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_Brief, BriefOrder);
        UiBuilder.Panel("Shade", canvas, UiLayout.Fill(), Palette.Shade);
        var frame = UiBuilder.Element("Frame", canvas, UiLayout.Fill());
        var panel = UiBuilder.Panel("Panel", frame, UiLayout.Centered(900, 440), Palette.Panel);
        var brief = panel.GameObject.AddComponent<Mission_Brief>();
        UiBuilder.Label("Title", panel, UiLayout.At(UiAnchor.Top, 0, -20, 860, 60), $"LEVEL {level.Level}: {level.Name.ToUpperInvariant()}", 38, color: Palette.Amber, bold: true);
        UiBuilder.Label(ObjectNames.Text_Description, panel, UiLayout.Fill(40, 110, 40, 90), level.Briefing, 24, TextAnchor.UpperLeft, Palette.Paper);
        UiBuilder.Label(ObjectNames.Text_Touch, panel, UiLayout.At(UiAnchor.Bottom, 0, 24, 600, 40), "Tap to start", 26, color: Palette.Amber, italic: true);
        UiBuilder.Label("Reward", panel, UiLayout.At(UiAnchor.BottomRight, -30, 70, 300, 34), $"Reward: $ {level.RewardWin}", 24, TextAnchor.MiddleRight, Palette.Muted);
        return brief;
    }
}
