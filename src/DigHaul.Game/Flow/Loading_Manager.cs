using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>
/// The one scene loader. Only the delayed load that the fuel gauge's menu button uses lives
/// here for now; the loading screens come with the scene flow work.
/// </summary>
public sealed class Loading_Manager : Behaviour
{
    public bool isGameScene;
    public int LvlToLoad;

    public void Load_Level(int LevelNumber, float Delay, bool ShowBlack)
    {
        isGameScene = ShowBlack;
        LvlToLoad = LevelNumber;
        Invoke(nameof(Load_Now), Delay);
    }

    private void Load_Now() => Engine.Current.Scenes.Load(LvlToLoad);
}
