namespace DigHaul.Platform.UI;

/// <summary>The tints a control lays over its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control the player presses: interactable or not (its own flag and its canvas groups), and
/// tinting its target graphic while pressed or when it cannot be used.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private readonly HashSet<int> pressedBy = new();

    /// <summary>The control's own flag; see <see cref="IsInteractable"/> for the groups' say.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Some pointer is held down on the control.</summary>
    public bool IsPressed => pressedBy.Count > 0;

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroups.AllowInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            pressedBy.Add(eventData.PointerId);
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressedBy.Remove(eventData.PointerId);
        RefreshTint();
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        pressedBy.Clear();
        if (TargetGraphic is { } g)
            g.Tint = Color.White;
    }

    /// <summary>Sets the target graphic's tint for the control's state.</summary>
    internal void RefreshTint() => RefreshTint(CanvasGroups.AllowInteraction(GameObject));

    internal void RefreshTint(bool groupsAllow)
    {
        if (TargetGraphic is not { } g)
            return;
        if (!Interactable || !groupsAllow)
            g.Tint = Colors.Disabled;
        else
            g.Tint = IsPressed ? Colors.Pressed : Colors.Normal;
    }
}

/// <summary>A control that calls its listeners when clicked (pressed and released over it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Button() => OnClick = new UiEvent(this, nameof(OnClick));

    public UiEvent OnClick { get; }

    /// <summary>Escape (or the pad's B) presses this button while it can be reached: "Back", "No", "Close".</summary>
    public bool IsCancel { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }

    protected internal override void OnCloned(Component original) => OnClick.CopyFrom(((Button)original).OnClick);
}

internal static class CanvasGroups
{
    /// <summary>False when an enabled canvas group at or above the object is not interactable.</summary>
    public static bool AllowInteraction(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true, Destroyed: false } g)
                    continue;
                if (!g.Interactable)
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
