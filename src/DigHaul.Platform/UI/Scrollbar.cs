using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>Which way a scrollbar's value grows.</summary>
public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A handle sliding along a track, with a value from 0 to 1. The game's spring levers are
/// scrollbars: dragging moves the value, and a pointer-up entry (an <see cref="EventTrigger"/>
/// on the scrollbar's object) puts it back to the centre.
/// </summary>
/// <remarks>
/// The handle lies in its parent (the sliding area); the scrollbar drives the handle's anchors
/// along the axis from the value and <see cref="Size"/>, so a value set by code moves the handle
/// at once. Pressing on the handle grabs it where it was touched; pressing elsewhere on the
/// track brings the handle's centre under the pointer. The handle then follows the pointer that
/// pressed it until that pointer is lifted.
/// </remarks>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float value;
    private float size = 0.2f;
    private ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    private RectTransform? handleRect;
    [NotCopied] private int? dragPointer;
    [NotCopied] private float grabOffset;

    public Scrollbar() => OnValueChanged = new UiEvent<float>(this, nameof(OnValueChanged));

    /// <summary>The handle; its parent's rectangle is the track it slides in.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public ScrollbarDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>0 to 1; setting it moves the handle and, when it changes, calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the track, 0 to 1.</summary>
    public float Size
    {
        get => size;
        set { size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    public UiEvent<float> OnValueChanged { get; }

    /// <summary>A pointer holds the handle.</summary>
    public bool IsDragging => dragPointer is not null;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private bool Vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
            return;
        newValue = Math.Clamp(newValue, 0f, 1f);
        var changed = newValue != value;
        value = newValue;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (handleRect is null || handleRect.Destroyed)
            return;
        var along = Reversed ? 1f - value : value;
        var min = along * (1f - size);
        var max = min + size;
        var (aMin, aMax) = Vertical ? (new Vector2(0f, min), new Vector2(1f, max)) : (new Vector2(min, 0f), new Vector2(max, 1f));
        if (handleRect.AnchorMin != aMin || handleRect.AnchorMax != aMax)
            handleRect.Set(aMin, aMax, handleRect.Pivot, handleRect.AnchoredPosition, handleRect.SizeDelta);
    }

    private RectTransform? Track => handleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();

    /// <summary>Where the pointer is along the track, in the track's units, and the track's start and length.</summary>
    private bool Along(Vector2 windowPixel, out float at, out float start, out float length)
    {
        at = start = length = 0f;
        if (Track is not { } track || !track.ScreenPointToLocal(windowPixel, out var local))
            return false;
        var r = track.Rect;
        at = Vertical ? local.Y : local.X;
        start = Vertical ? r.Y : r.X;
        length = Vertical ? r.Height : r.Width;
        return true;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !Along(eventData.Position, out var at, out var start, out var length))
            return;
        dragPointer = eventData.PointerId;
        var along = Reversed ? 1f - value : value;
        var centre = start + length * (along * (1f - size) + size * 0.5f);
        var onHandle = handleRect is not null && handleRect.ContainsScreenPoint(eventData.Position);
        grabOffset = onHandle ? at - centre : 0f;
        if (!onHandle)
            FollowPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragPointer == eventData.PointerId && IsInteractable())
            FollowPointer(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (dragPointer == eventData.PointerId)
            dragPointer = null;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (dragPointer == eventData.PointerId)
            dragPointer = null;
    }

    private void FollowPointer(Vector2 windowPixel)
    {
        if (!Along(windowPixel, out var at, out var start, out var length))
            return;
        var travel = length * (1f - size);
        if (travel <= 1e-4f)
            return;
        var t = (at - grabOffset - start - length * size * 0.5f) / travel;
        Value = Reversed ? 1f - t : t;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        dragPointer = null;
    }

    protected internal override void OnCloned(Component original) => OnValueChanged.CopyFrom(((Scrollbar)original).OnValueChanged);
}
