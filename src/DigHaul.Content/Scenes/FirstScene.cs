using DigHaul.Game;
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Scene 0: the splash, its timer that opens the main menu, and the scene loader with its
/// screens, which lives on for the whole run.
/// </summary>
internal static class FirstScene
{
    public static SceneDefinition Definition => new() { Name = "first", Index = SceneIndex.First, Build = Build };

    private static void Build(SceneContext context)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Palette.Night;

        var splash = UiBuilder.Canvas("Canvas_Splash", 10);
        UiBuilder.Panel("Backdrop", splash, UiLayout.Fill(), Palette.Night);
        UiBuilder.Label("Title", splash, UiLayout.Centered(900, 140, 0, 60), "DIG & HAUL", 96, color: Palette.Amber, bold: true);
        UiBuilder.Label("Subtitle", splash, UiLayout.Centered(900, 50, 0, -30), "Excavators, dump trucks and thirty jobs to finish", 28, color: Palette.Paper);
        UiBuilder.Label("Made", splash, UiLayout.At(UiAnchor.Bottom, 0, 40, 900, 40), "A game of our own, built from code", 20, color: Palette.Muted);

        // The advert bootstrap lives for the whole run with the video service, and opens the menu.
        var ads = new GameObject("AdController");
        var controller = ads.AddComponent<AdController>();
        ads.AddComponent<AdmobManager>();
        if (GameContent.DirectLevel is { } level)
        {
            controller.Load_Menu = false;
            splash.GameObject.AddComponent<Direct_Start>().Scene_Index = SceneIndex.Level(level);
        }

        Loader.Build();
    }

    /// <summary>Goes straight to a level through the loader (the executable's --level).</summary>
    internal sealed class Direct_Start : Behaviour
    {
        public int Scene_Index;

        protected override void Start() => Invoke(nameof(Go), 0.1f);

        private void Go() => Loading_Manager.Instance!.Load_Level(Scene_Index, 0f, true);
    }
}
