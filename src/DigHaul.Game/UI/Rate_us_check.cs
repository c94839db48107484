using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>The rate-the-game prompt, offered on every third win until the player answers yes or no.</summary>
public sealed class Rate_us_check : Behaviour
{
    public Canvas C_RateUs = null!;

    public void CheckNow()
    {
        if (SaveKeys.Read(SaveKeys.Rate_Us_Status) != 0)
            return;
        SaveKeys.WriteAndSave(SaveKeys.Rate_Us_Count, SaveKeys.Read(SaveKeys.Rate_Us_Count) + 1);
        if (SaveKeys.Read(SaveKeys.Rate_Us_Count) >= 3)
        {
            Show(true);
            // Stored by the next flush: a game killed before it offers the prompt again.
            SavedState.SetInt(SaveKeys.Rate_Us_Count, 0);
        }
    }

    public void OnRateUs_Yes()
    {
        SaveKeys.WriteAndSave(SaveKeys.Rate_Us_Status, 1);
        Show(false);
        Application.OpenUrl(Links.Store);
    }

    public void OnRateUs_No()
    {
        SaveKeys.WriteAndSave(SaveKeys.Rate_Us_Status, 1);
        Show(false);
    }

    public void OnRateUs_MayBe()
    {
        SaveKeys.WriteAndSave(SaveKeys.Rate_Us_Status, 0);
        Show(false);
    }

    /// <summary>Whether the prompt is up: its canvas and the canvas's ray-caster together.</summary>
    public bool Is_Shown => C_RateUs.Enabled;

    private void Show(bool shown)
    {
        C_RateUs.Enabled = shown;
        C_RateUs.GetComponent<GraphicRaycaster>()!.Enabled = shown;
    }
}
