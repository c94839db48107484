using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>What a pointer event carries. One object per pointer, reused for each of its events.</summary>
public sealed class PointerEventData
{
    /// <summary>The id of the mouse or primary pointer.</summary>
    public const int PrimaryPointerId = -1;

    /// <summary><see cref="PrimaryPointerId"/> for the mouse, else the platform's touch id.</summary>
    public int PointerId { get; internal set; } = PrimaryPointerId;

    /// <summary>Where the pointer is, in window pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic was topmost under the pointer at this event (null over nothing).</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that got the pointer-down (null if none took it).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True between the begin-drag and the end-drag of this press.</summary>
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Gets the pointer-up of a press that went down on this element, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Gets a click: pressed and released over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The kinds of pointer event the interface delivers.</summary>
public enum PointerEventKind
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
}
