using DigHaul.Content.Look;
using DigHaul.Content.Templates;
using DigHaul.Content.Yard;
using DigHaul.Platform;

namespace DigHaul.Content;

/// <summary>Registers every scene and object template of the game with an engine.</summary>
public static class GameContent
{
    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(new SceneDefinition { Name = "empty", Build = static _ => { } });
        TestScenes.Register(engine);
        LookScene.Register(engine);
        CameraRigTemplates.Register(engine);
        YardScene.Register(engine);
    }
}
