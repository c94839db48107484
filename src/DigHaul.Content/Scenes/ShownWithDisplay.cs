using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Shows its canvas only while the in-game display is up, as if it were part of it: the offers
/// of help live on a canvas of their own so the keys and the pad reach their buttons.
/// </summary>
internal sealed class ShownWithDisplay : Behaviour
{
    public GameObject? Display;

    private CanvasGroup group = null!;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        var shown = Display is { IsAlive: true, ActiveInHierarchy: true };
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
