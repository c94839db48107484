using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>
/// The bucket's load in the in-game display: an empty outline or a bucket heaped with sand, with
/// its word beside it. Shown only while the bucket's excavator is the one being driven.
/// </summary>
public sealed class Bucket_Icon : Behaviour
{
    public Crane_Sand_Trigger? Bucket;
    public GameObject Box = null!;
    public Image Picture = null!;
    public Text Label = null!;
    public Texture Empty = null!;
    public Texture Full = null!;
    public Color Empty_Color = Color.White;
    public Color Full_Color = Color.White;

    /// <summary>The icon is up and shows a full bucket.</summary>
    public bool Shows_Full => Box.ActiveSelf && Picture.Sprite == Full;

    /// <summary>The icon is up and shows an empty bucket.</summary>
    public bool Shows_Empty => Box.ActiveSelf && Picture.Sprite == Empty;

    protected override void LateUpdate()
    {
        var driven = Bucket is { IsAlive: true } bucket && bucket.EM is { IsAlive: true, Enabled: true };
        if (Box.ActiveSelf != driven)
            Box.SetActive(driven);
        if (!driven)
            return;
        var full = Bucket!.HasSand;
        Picture.Sprite = full ? Full : Empty;
        Label.Value = full ? "FULL" : "EMPTY";
        Label.Color = full ? Full_Color : Empty_Color;
    }
}
