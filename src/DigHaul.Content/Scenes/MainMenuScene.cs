/*
 * Builds the main menu scene in code: a backdrop, one canvas with a `Main_Menu` component, the
 * main panel, and the level, help and exit panels beside it. `Build` is reached through
 * `Definition`; it creates the component first, because buttons take its methods as click handlers
 * and each builder stores its panel in one of its fields. The panels are siblings on the canvas,
 * so one can be shown while another is hidden. Only layout and wiring happen here; the clicks are
 * answered by the components.
 */
using System.Globalization;
using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Game.Store;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>Scene 1: the main menu with the level selection, help, exit, sound switch and links.</summary>
internal static class MainMenuScene
{
    public static SceneDefinition Definition => new() { Name = "menu", Index = SceneIndex.Main_Menu, Build = Build };

    /// <summary>
    /// The clip is made on the first read of `Value` and then kept for the life of the process, so
    /// building the menu again reuses it.
    /// </summary>
    private static readonly Lazy<AudioClip> Music = new(() => SoundSynth.MenuMusic());

    private static void Build(SceneContext context)
    {
        MenuBackdrop.Build();

        var canvas = UiBuilder.Canvas("Canvas_Menu", 0);
        var menu = canvas.GameObject.AddComponent<Main_Menu>();

        // A bare element without a colour, unlike the shaded panels of the other screens, so the
        // backdrop stays visible behind the buttons.
        var main = UiBuilder.Element("Panel_Main_Menu", canvas, UiLayout.Fill());
        menu.Panel_Main_Menu = main.GameObject;
        // The buttons keep to the left, so the machines in the pit behind show on the right.
        UiBuilder.Panel("Title_Back", main, UiLayout.At(UiAnchor.TopLeft, 40, -30, 560, 130), Palette.Shade);
        UiBuilder.Label("Title", main, UiLayout.At(UiAnchor.TopLeft, 40, -40, 560, 90), "DIG & HAUL", 80, color: Palette.Amber, bold: true);
        UiBuilder.Label("Subtitle", main, UiLayout.At(UiAnchor.TopLeft, 40, -122, 560, 30), "thirty jobs for an excavator and its trucks", 22, color: Palette.Paper, italic: true);
        // On a dark plate like the title's: amber straight on the sky is hard to read.
        UiBuilder.Panel("Coins_Back", main, UiLayout.At(UiAnchor.TopRight, -30, -30, 330, 60), Palette.Shade);
        var coins = UiBuilder.Label("Coins", main, UiLayout.At(UiAnchor.TopRight, -48, -38, 300, 44), "", 30, TextAnchor.MiddleRight, Palette.Amber, bold: true);
        coins.GameObject.AddComponent<ShowCoins>().T = coins;
        Save_Notice.Build(main);

        // The pivot is moved to the centre because the blink below scales the button: at 1.08 the
        // 340 by 96 face grows to about 367 by 104, evenly on all sides.
        var play = UiBuilder.Button("Button_Play", main, UiLayout.At(UiAnchor.Left, 150, 60, 340, 96).WithPivot(new Vector2(0.5f)), "PLAY", menu.OnPlay_Direct, Palette.Amber, fontSize: 48);
        var blink = play.GameObject.AddComponent<Button_Blink>();
        blink.Max_Scale = 1.08f;
        blink.Interval = 0.8f;
        blink.Speed = 4f;
        AddShine(play, delay: 1.5f);
        UiBuilder.Button("Button_Levels", main, UiLayout.At(UiAnchor.Left, 150, -30, 340, 64), "LEVELS", menu.On_Play, Palette.Paper, fontSize: 30);
        UiBuilder.Button("Button_Store", main, UiLayout.At(UiAnchor.Left, 150, -104, 340, 64), "GARAGE", menu.On_Store, Palette.Paper, fontSize: 30);
        // HELP and EXIT share one row: 165 + 10 + 165 makes 340, the width of the buttons above.
        // SETTINGS then starts at 500, another 10 units on.
        UiBuilder.Button("Button_Help", main, UiLayout.At(UiAnchor.Left, 150, -176, 165, 56), "HELP", menu.On_Click_Help, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);
        UiBuilder.Button("Button_Exit", main, UiLayout.At(UiAnchor.Left, 325, -176, 165, 56), "EXIT", menu.On_Click_Exit, Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);
        UiBuilder.Button("Button_Settings", main, UiLayout.At(UiAnchor.Left, 500, -176, 190, 56), "SETTINGS", () => SettingsScreen.Open(), Palette.PanelLight, fontSize: 26, labelColor: Palette.Paper);

        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Music.Value;
        source.Loop = true;
        // The source does not start by itself; playing is left to code that drives it, such as the
        // manager added to the same object.
        source.PlayOnAwake = false;
        source.Channel = AudioChannel.Music;
        var audio = music.AddComponent<Audio_Manager>();
        audio.Audio_ON = Icons.SoundOn;
        audio.Audio_OFF = Icons.SoundOff;
        // The order matters here: the button needs the manager's method as its handler, and the
        // manager then needs the icon made inside that button.
        var sound = UiBuilder.Button("Button_Sound", main, UiLayout.At(UiAnchor.BottomLeft, 30, 30, 72, 72), "", audio.Switch_Audio_Status, Palette.PanelLight);
        audio.Image_Button = UiBuilder.Panel("Icon", sound, UiLayout.Fill(8, 8, 8, 8), Palette.Paper, Icons.SoundOn);

        UiBuilder.Button("Button_Rate", main, UiLayout.At(UiAnchor.BottomLeft, 120, 30, 160, 72), "RATE US", menu.On_Click_Rate_Us, Palette.PanelLight, fontSize: 24, labelColor: Palette.Paper);
        var links = new (string Name, string Label, Action Open)[]
        {
            ("Button_Facebook", "f", menu.FacebookLink),
            ("Button_Twitter", "t", menu.TwitterLink),
            ("Button_Youtube", "YT", menu.YoutubeLink),
            ("Button_Insta", "IG", menu.InstaLink),
        };
        // Placed from the right edge inwards so the last link sits at -30 and the first at -30 - 3
        // * 84 = -282. The 84 step leaves 12 units between 72-wide buttons, and adding a link
        // extends the row to the left.
        for (var i = 0; i < links.Length; i++)
            UiBuilder.Button(links[i].Name, main, UiLayout.At(UiAnchor.BottomRight, -30 - (links.Length - 1 - i) * 84, 30, 72, 72), links[i].Label, links[i].Open, Palette.Blue, fontSize: 28, labelColor: Palette.Paper);

        CrossPromo.Build(main);

        BuildLevelSelection(canvas, menu);
        BuildHelp(canvas, menu);
        BuildExit(canvas, menu);
    }

    /// <summary>Height of the strip at a level button's foot that holds its lock.</summary>
    private const float LockStrip = 40f;

    /// <summary>
    /// Lays out thirty buttons, ten to a row, and collects their locks for the menu. The panel is
    /// left active here, whereas help and exit switch theirs off.
    /// </summary>
    private static void BuildLevelSelection(Canvas canvas, Main_Menu menu)
    {
        var panel = UiBuilder.Panel("Panel_Level_Selection", canvas, UiLayout.Fill(), Palette.Shade);
        menu.Panel_Level_Selection = panel.GameObject;
        UiBuilder.Label("Title", panel, UiLayout.At(UiAnchor.Top, 0, -30, 700, 70), "SELECT LEVEL", 54, color: Palette.Amber, bold: true);
        var content = UiBuilder.Element("Content", panel, UiLayout.Centered(1100, 420, 0, -10));
        menu.ScrollPanel = content.Transform;
        for (var i = 0; i < 30; i++)
        {
            // A fresh variable for each pass, because the click handler captures it. Capturing `i`
            // would give every button the loop's final value, 30.
            var level = i + 1;
            // For level 24, `i` is 23, so column 3 and row 2, which puts the button at x = -495 +
            // 330 = -165 and y = 140 - 280 = -140. Columns run from -495 to 495, centred in the
            // content, with gaps of 14 across and 20 down.
            var (col, row) = (i % 10, i / 10);
            var x = -495 + col * 110;
            var y = 140 - row * 140;
            var button = UiBuilder.Button($"Level_{level}", content, UiLayout.Centered(96, 120, x, y), level.ToString(CultureInfo.InvariantCulture),
                () => menu.On_Level_Clicked(level), Palette.Paper, fontSize: 40);
            // The number keeps the top of the button and the lock sits under it, so a locked level's number still reads.
            var number = button.Transform.Find("Text")!.GetComponent<RectTransform>()!;
            // Takes the 40-unit strip off the label's area, leaving 80 of the button's 120 units
            // for the number.
            UiLayout.Fill(0, LockStrip, 0, 0).ApplyTo(number);
            LevelSelectionNames.Add(button.GameObject, level, LockStrip);
            var lockBack = UiBuilder.Panel("Lock", button, UiLayout.At(UiAnchor.Bottom, 0, 0, 96, LockStrip), new Color(0.1f, 0.1f, 0.12f, 0.85f));
            // The lock must not catch the pointer, or clicks on the strip would miss the button. A
            // locked level therefore still calls `On_Level_Clicked`, as nothing here checks for
            // locks.
            lockBack.RaycastTarget = false;
            UiBuilder.Panel("Icon", lockBack, UiLayout.Centered(32, 32), Palette.Amber, Icons.Lock).RaycastTarget = false;
            // Added in level order, so the lock of level n is at index n - 1.
            menu.Img_Locks.Add(lockBack);
        }
        // The thirty levels fit one page, so every progress value scrolls to the same place.
        var mark = UiBuilder.Element("Pos", panel, UiLayout.Centered(10, 10, 0, -10));
        // Indexes 0 to 30 are valid, one more than there are levels. The 31 is separate from the
        // loop's 30, so a change in the number of levels has to touch both.
        menu.Pos = Enumerable.Repeat(mark.Transform, 31).ToArray();
        UiBuilder.Button("Button_Back", panel, UiLayout.At(UiAnchor.BottomLeft, 30, 30, 200, 64), "BACK", menu.On_Back, Palette.PanelLight, fontSize: 28, labelColor: Palette.Paper).IsCancel = true;
    }

    private static void BuildHelp(Canvas canvas, Main_Menu menu)
    {
        var panel = UiBuilder.Panel("Panel_Help", canvas, UiLayout.Fill(), Palette.Shade);
        menu.Panel_Help = panel.GameObject;
        var box = UiBuilder.Panel("Box", panel, UiLayout.Centered(1000, 560), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -24, 900, 60), "HOW TO PLAY", 44, color: Palette.Amber, bold: true);
        // Title and button each take 84 units at their edge of the box (24 offset plus 60 height),
        // so the insets of 100 and 96 keep the text clear of both.
        UiBuilder.Label("Text", box, UiLayout.Fill(40, 100, 40, 96), HelpText.Menu, 24, TextAnchor.UpperLeft, Palette.Paper);
        UiBuilder.Button("Button_Back", box, UiLayout.At(UiAnchor.Bottom, 0, 24, 200, 60), "BACK", menu.On_Help_Panel, Palette.Amber, fontSize: 28).IsCancel = true;
        // Hidden only after its contents are made; the menu holds the reference and can show it
        // later.
        panel.GameObject.SetActive(false);
    }

    private static void BuildExit(Canvas canvas, Main_Menu menu)
    {
        var panel = UiBuilder.Panel("Panel_Exit", canvas, UiLayout.Fill(), Palette.Shade);
        menu.Panel_Exit = panel.GameObject;
        var box = UiBuilder.Panel("Box", panel, UiLayout.Centered(600, 260), Palette.Panel);
        UiBuilder.Label("Text", box, UiLayout.At(UiAnchor.Top, 0, -40, 560, 80), "Leave the site for today?", 36, color: Palette.Paper);
        UiBuilder.Button("Button_Yes", box, UiLayout.At(UiAnchor.Bottom, -110, 40, 180, 64), "YES", menu.On_Exit_YES, Palette.Red, fontSize: 30, labelColor: Palette.Paper);
        // The cancel mark is on NO, so backing out of the question keeps the player in the game.
        UiBuilder.Button("Button_No", box, UiLayout.At(UiAnchor.Bottom, 110, 40, 180, 64), "NO", menu.On_Exit_NO, Palette.Green, fontSize: 30, labelColor: Palette.Paper).IsCancel = true;
        panel.GameObject.SetActive(false);
    }

    /// <summary>A shine that sweeps across a button now and then, switched on a little after the menu opens.</summary>
    internal static ShineScript AddShine(Component button, float delay)
    {
        // The marks lie just inside the button's edges: nothing clips the shine, so it must not leave the button.
        var left = UiBuilder.Element("Shine_Left", button, UiLayout.At(UiAnchor.Left, 14, 0, 10, 10));
        var right = UiBuilder.Element("Shine_Right", button, UiLayout.At(UiAnchor.Right, -14, 0, 10, 10));
        // Anchored to the button's left edge and stretched over its height less 8, so on the
        // 96-high PLAY button it is 88 high. At 24 wide and centred on x = 14 it covers 2 to 26,
        // inside the edge.
        var image = UiBuilder.Panel("Shine", button, new UiLayout(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(14f, 0f), new Vector2(24f, -8f)), new Color(1f, 1f, 1f, 0.3f));
        // The shine lies over the button, so it must let clicks through.
        image.RaycastTarget = false;
        var shine = button.GameObject.AddComponent<ShineScript>();
        shine.PosLeft = left;
        shine.PosRight = right;
        shine.ImShine = image.RectTransform;
        shine.Speed = 1.3f;
        // Kept off until its marks and image are set and the wait is over; `Shine_Delay` on the
        // same object carries that wait, 1.5 for PLAY.
        shine.Enabled = false;
        button.GameObject.AddComponent<Shine_Delay>().Delay = delay;
        return shine;
    }
}
