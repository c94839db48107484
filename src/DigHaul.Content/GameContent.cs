using DigHaul.Content.Look;
using DigHaul.Content.Templates;
using DigHaul.Content.Yard;
using DigHaul.Platform;
using DigHaul.Platform.Ads;

namespace DigHaul.Content;

/// <summary>Registers every scene and object template of the game with an engine.</summary>
public static class GameContent
{
    /// <summary>Set by the executable's --level N: the first scene then goes straight to level N through the loader.</summary>
    public static int? DirectLevel
    {
        get => Direct.Value;
        set => Direct.Value = value;
    }

    private static readonly EngineStatic<int?> Direct = new(null);

    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(new SceneDefinition { Name = "empty", Build = static _ => { } });
        TestScenes.Register(engine);
        Scenes.GameScenes.Register(engine);
        LookScene.Register(engine);
        Sandbox.SandboxScenes.Register(engine);
        CameraRigTemplates.Register(engine);
        YardScene.Register(engine);
        Traffic.TrafficScenes.Register(engine);
        if (engine.Services.Ads is DesktopAdPlatform desktop)
            desktop.Showcase ??= Ads.Showcase_Video.Create;
    }
}
