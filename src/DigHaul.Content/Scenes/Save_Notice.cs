using DigHaul.Platform;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// The menu's word about the saved progress: shown when it was reset, kept aside or cannot be
/// saved, so a player learns of it here and not from a log file they never open.
/// </summary>
internal sealed class Save_Notice : Behaviour
{
    public GameObject Box = null!;
    public Text Message = null!;
    private string? shown;

    /// <summary>Builds the notice, hidden, in the top right under the coin balance.</summary>
    public static Save_Notice Build(Component parent)
    {
        var holder = UiBuilder.Element("Save_Notice", parent, UiLayout.At(UiAnchor.TopRight, -30, -84, 520, 112));
        var box = UiBuilder.Panel("Box", holder, UiLayout.Fill(), Palette.Panel);
        UiBuilder.Panel("Edge", box, UiLayout.At(UiAnchor.Left, 0, 0, 8, 112), Palette.Red);
        var notice = holder.GameObject.AddComponent<Save_Notice>();
        notice.Box = box.GameObject;
        notice.Message = UiBuilder.Label("Text", box, UiLayout.Fill(22, 10, 14, 10), "", 20, TextAnchor.MiddleLeft, Palette.Paper);
        box.GameObject.SetActive(false);
        return notice;
    }

    // A save can start failing while the menu is open, so the notice follows the store.
    protected override void Update()
    {
        var notice = SavedState.Notice;
        if (ReferenceEquals(notice, shown))
            return;
        shown = notice;
        Message.Value = notice ?? "";
        Box.SetActive(notice is not null);
    }
}
