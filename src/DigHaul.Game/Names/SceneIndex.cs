namespace DigHaul.Game;

/// <summary>The game's fixed scene order, in one place: the content registers the scenes at these indices and the loader is asked for them.</summary>
public static class SceneIndex
{
    /// <summary>The first scene, whose start-up objects go on to the main menu.</summary>
    public const int First = 0;

    public const int Main_Menu = 1;

    /// <summary>The garage store, after the last level.</summary>
    public const int Store = 32;

    /// <summary>How many indexed scenes the game has.</summary>
    public const int Count = 33;

    public const int Levels = 30;

    /// <summary>The scene of level <paramref name="level"/> (1 to 30).</summary>
    public static int Level(int level) => level + 1;

    /// <summary>The level of scene <paramref name="scene"/>.</summary>
    public static int LevelOf(int scene) => scene - 1;
}
