using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Ads;

/// <summary>Greys out a double-earnings button once its reward has been given.</summary>
public sealed class VideoAd_For_DoubleEarning : Behaviour
{
    public GameObject ButtonDouble = null!;

    public void GiveReward()
    {
        var group = ButtonDouble.GetComponent<CanvasGroup>()!;
        group.Interactable = false;
        group.Alpha = 0.6f;
    }
}
