using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>What the game shows instead of a level whose file cannot be played: the problem, and the way back to the menu.</summary>
internal static class ErrorScene
{
    /// <summary>Seconds before the game goes back to the menu by itself.</summary>
    public const float ReturnAfter = 8f;

    public static void Build(LevelFormatException problem)
    {
        Log.Error("The level could not be built: " + problem.Message);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Palette.Night;

        var canvas = UiBuilder.Canvas("Canvas_Error", 20);
        var back = canvas.GameObject.AddComponent<Back_To_Menu>();
        var box = UiBuilder.Panel("Box", canvas, UiLayout.Centered(1040, 520), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -24, 980, 60), "THIS LEVEL CANNOT BE PLAYED", 40, color: Palette.Red, bold: true);
        UiBuilder.Label("Text", box, UiLayout.Fill(36, 110, 36, 100), problem.Message, 22, TextAnchor.UpperLeft, Palette.Paper);
        UiBuilder.Label("Hint", box, UiLayout.At(UiAnchor.Bottom, 0, 100, 980, 30), "Your coins and progress are safe. The game goes back to the menu.", 22, color: Palette.Muted, italic: true);
        UiBuilder.Button("Button_Menu", box, UiLayout.At(UiAnchor.Bottom, 0, 24, 280, 64), "MAIN MENU", back.Go, Palette.Amber, fontSize: 28);
    }

    /// <summary>Returns to the main menu on a tap, or by itself after a while.</summary>
    internal sealed class Back_To_Menu : Behaviour
    {
        private bool gone;

        protected override void Start() => StartCoroutine(Later());

        private System.Collections.IEnumerator Later()
        {
            yield return new WaitForSecondsRealtime(ReturnAfter);
            Go();
        }

        public void Go()
        {
            if (gone)
                return;
            gone = true;
            Clock.TimeScale = 1;
            if (Loading_Manager.Instance is { IsAlive: true } loader)
                loader.Load_Level(SceneIndex.Main_Menu, 0f, false);
            else
                Engine.Current.Scenes.Load(1);
        }
    }
}
