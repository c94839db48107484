using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>The first scene's timer: opens the main menu after the splash.</summary>
public sealed class Splash_Scene : Behaviour
{
    public int DelayTime = 3;

    protected override void Start() => Invoke(nameof(Load_Now), DelayTime);

    private void Load_Now() => Engine.Current.Scenes.Load(1);
}
