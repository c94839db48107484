using System.Collections;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Ads;

/// <summary>
/// A picture of another of our games that changes every two seconds (0, 1, 2, 0, ...) and opens
/// that game's page when clicked. The next picture is kept while the object is switched off.
/// </summary>
public sealed class ChangeCpImage : Behaviour
{
    public Image MainImage = null!;
    public Texture[] Images = [];
    public int i;

    protected override void OnEnable() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        yield return new WaitForSeconds(2f);
        // With fewer than three pictures the cycle keeps to the ones there are.
        if (Images.Length > 0)
            MainImage.Sprite = Images[i % Images.Length];
        i = i == 2 ? 0 : i + 1;
        StartCoroutine(Cycle());
    }

    public void CpAd() => Application.OpenUrl(Links.More_Games);

    public void Recursive() => StartCoroutine(Cycle());
}
