using DigHaul.Platform;

namespace DigHaul.Game.Flow;

/// <summary>Holds a freshly built scene still behind a black panel until it is told to go.</summary>
public sealed class HideBlackPanel : Behaviour
{
    public GameObject BlackPanel = null!;

    protected override void Start()
    {
        Log.Info(GameObject.Name);
        BlackPanel.SetActive(true);
        Clock.TimeScale = 0;
    }

    public void HideNow()
    {
        BlackPanel.SetActive(false);
        Clock.TimeScale = 1;
    }
}
