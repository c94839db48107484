using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>Shows its object's image exactly while a text is shown and says something: a backdrop that follows its label.</summary>
internal sealed class ShownWithText : Behaviour
{
    public Text? Text;

    /// <summary>A second label that may stand in for the first (the pour counter before the first load).</summary>
    public Text? Also;

    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (image is not null)
            image.Enabled = Says(Text) || Says(Also);
    }

    private static bool Says(Text? text) => text is { IsAlive: true, GameObject.ActiveInHierarchy: true } && !string.IsNullOrEmpty(text.Value);
}
