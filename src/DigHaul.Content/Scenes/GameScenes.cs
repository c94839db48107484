using DigHaul.Game;
using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>The game's own scenes in their fixed order and the templates the mission code makes by name.</summary>
internal static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.SceneCount = SceneIndex.Count;
        engine.Scenes.Register(FirstScene.Definition);
        engine.Scenes.Register(MainMenuScene.Definition);
        LevelScenes.Register(engine);
        engine.Scenes.Register(StoreScene.Definition);
        MissionTemplates.Register(engine);
        DemoScenes.Register(engine);
    }
}
