using System.Numerics;

namespace DigHaul.Platform.UI;

// Pointer routing. Each pointer (the mouse or primary pointer, and every touch point the
// platform reports) has its own press. At a press the topmost graphic under it that takes
// the pointer is found (see Raycast), and for each kind of event the nearest
// object at or above that graphic with an enabled handler of the kind: it gets the
// pointer-down now, the pointer-up when this pointer is lifted wherever that is, the drag
// events while it moves, and the click only when the pointer is lifted over a graphic whose
// nearest click handler is that same object. In one frame: moves and drags first, then
// presses, then releases; a press and release in the same frame is a tap.
public sealed partial class UiSystem
{
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<int> lifted = new();

    /// <summary>Window pixels a pointer must move from where it went down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 2f;

    /// <summary>
    /// The object of the topmost graphic at <paramref name="windowPixel"/> (top-left origin) that
    /// takes the pointer, or null: an enabled graphic with <see cref="Graphic.RaycastTarget"/> on,
    /// in an enabled canvas with an enabled <see cref="GraphicRaycaster"/>, whose canvas groups are
    /// interactable and block raycasts. Canvases are tried from the highest sorting order down,
    /// and within a canvas later siblings and children before earlier ones.
    /// </summary>
    public GameObject? Raycast(Vector2 windowPixel)
    {
        if (layoutStale)
            Layout();
        var p = new Vector2(windowPixel.X, WindowSize.Y - windowPixel.Y);
        for (var k = drawOrder.Count - 1; k >= 0; k--)
        {
            var node = nodes[drawOrder[k]];
            var s = node.State;
            if (!s.Raycastable || !s.Interactable || !s.BlocksRaycasts)
                continue;
            if (!node.Object.ActiveInHierarchy || !HasRaycastTarget(node.Object))
                continue;
            if (UiSpace.TryToLocal(node.ToWindow, p, out var local) && node.Rect.Contains(local))
                return node.Object;
        }
        return null;
    }

    /// <summary>True when an element of the interface would take a press at <paramref name="windowPixel"/>.</summary>
    public bool IsPointerOverUi(Vector2 windowPixel) => Raycast(windowPixel) is not null;

    /// <summary>True while the pointer <paramref name="pointerId"/> is held down on an object that took its press.</summary>
    public bool IsPressHeld(int pointerId = PointerEventData.PrimaryPointerId) =>
        pointers.TryGetValue(pointerId, out var s) && s.Down && s.Data.PointerPress is not null;

    private static bool HasRaycastTarget(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, Destroyed: false, RaycastTarget: true })
                return true;
        }
        return false;
    }

    private void RoutePointers()
    {
        var input = Engine.Input;
        var primary = State(PointerEventData.PrimaryPointerId);
        if (primary.Down)
            Move(primary, input.PointerPosition);
        if (input.PointerPressed)
        {
            if (primary.Down)
                Release(primary, input.PointerPosition);
            Press(primary, input.PointerPosition);
        }
        if (input.PointerReleased && primary.Down)
            Release(primary, input.PointerPosition);

        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var s = State(touch.Id);
            s.Seen = true;
            if (s.Down)
                Move(s, touch.Position);
            if (touch.Down && !s.Down)
                Press(s, touch.Position);
            else if (!touch.Down && s.Down)
                Release(s, touch.Position);
        }
        // A touch that is no longer reported was lifted where it was last seen.
        lifted.Clear();
        foreach (var (id, s) in pointers)
        {
            if (id == PointerEventData.PrimaryPointerId)
                continue;
            if (!s.Seen && s.Down)
                Release(s, s.Data.Position);
            if (!s.Seen || !s.Down)
                lifted.Add(id);
            s.Seen = false;
        }
        foreach (var id in lifted)
        {
            if (!pointers[id].Down)
                pointers.Remove(id);
        }
    }

    private PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var s))
        {
            s = new PointerState();
            s.Data.PointerId = id;
            pointers[id] = s;
        }
        return s;
    }

    private void Press(PointerState s, Vector2 position)
    {
        var data = s.Data;
        s.Down = true;
        s.Dragging = false;
        data.Dragging = false;
        data.Delta = Vector2.Zero;
        data.Position = position;
        data.PressPosition = position;
        var hit = Raycast(position);
        data.Hovered = hit;
        s.DownTarget = Handler(hit, PointerEventKind.PointerDown);
        s.UpTarget = Handler(hit, PointerEventKind.PointerUp);
        s.ClickTarget = Handler(hit, PointerEventKind.PointerClick);
        s.DragTarget = Handler(hit, PointerEventKind.Drag) ?? Handler(hit, PointerEventKind.BeginDrag) ?? Handler(hit, PointerEventKind.EndDrag);
        data.PointerPress = s.DownTarget ?? s.UpTarget ?? s.ClickTarget;
        data.PointerDrag = s.DragTarget;
        Deliver(s.DownTarget, PointerEventKind.PointerDown, data);
    }

    private void Move(PointerState s, Vector2 position)
    {
        var data = s.Data;
        var delta = position - data.Position;
        if (delta == Vector2.Zero)
            return;
        data.Delta = delta;
        data.Position = position;
        if (s.DragTarget is null)
            return;
        if (!s.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            s.Dragging = true;
            data.Dragging = true;
            data.Hovered = Raycast(position);
            Deliver(s.DragTarget, PointerEventKind.BeginDrag, data);
        }
        if (s.Dragging)
            Deliver(s.DragTarget, PointerEventKind.Drag, data);
    }

    private void Release(PointerState s, Vector2 position)
    {
        var data = s.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        s.Down = false;
        var hit = Raycast(position);
        data.Hovered = hit;
        Deliver(s.UpTarget, PointerEventKind.PointerUp, data);
        if (s.ClickTarget is not null && Handler(hit, PointerEventKind.PointerClick) == s.ClickTarget)
            Deliver(s.ClickTarget, PointerEventKind.PointerClick, data);
        if (s.Dragging)
        {
            s.Dragging = false;
            Deliver(s.DragTarget, PointerEventKind.EndDrag, data);
            data.Dragging = false;
        }
        s.DownTarget = s.UpTarget = s.ClickTarget = s.DragTarget = null;
    }

    /// <summary>The nearest object at or above <paramref name="hit"/> with an enabled handler of <paramref name="kind"/>.</summary>
    private static GameObject? Handler(GameObject? hit, PointerEventKind kind)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            // By index: through the read-only list a foreach boxes its enumerator, every pointer event.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Handles(components[i], kind))
                    return t.GameObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, PointerEventKind kind)
    {
        if (c.Destroyed || (c is Behaviour b && !b.IsActiveAndEnabled))
            return false;
        if (c is EventTrigger trigger)
            return trigger.Handles(kind);
        return kind switch
        {
            PointerEventKind.PointerDown => c is IPointerDownHandler,
            PointerEventKind.PointerUp => c is IPointerUpHandler,
            PointerEventKind.PointerClick => c is IPointerClickHandler,
            PointerEventKind.BeginDrag => c is IBeginDragHandler,
            PointerEventKind.Drag => c is IDragHandler,
            PointerEventKind.EndDrag => c is IEndDragHandler,
            _ => false,
        };
    }

    /// <summary>Gives the event to every enabled handler of its kind on <paramref name="target"/>, each inside the guard.</summary>
    private void Deliver(GameObject? target, PointerEventKind kind, PointerEventData data)
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy)
            return;
        foreach (var c in target.Components.ToArray())
        {
            if (!Handles(c, kind))
                continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.PointerDown:
                        ((IPointerDownHandler)c).OnPointerDown(data);
                        break;
                    case PointerEventKind.PointerUp:
                        ((IPointerUpHandler)c).OnPointerUp(data);
                        break;
                    case PointerEventKind.PointerClick:
                        ((IPointerClickHandler)c).OnPointerClick(data);
                        break;
                    case PointerEventKind.BeginDrag:
                        ((IBeginDragHandler)c).OnBeginDrag(data);
                        break;
                    case PointerEventKind.Drag:
                        ((IDragHandler)c).OnDrag(data);
                        break;
                    case PointerEventKind.EndDrag:
                        ((IEndDragHandler)c).OnEndDrag(data);
                        break;
                }
            }
            catch (Exception e)
            {
                Engine.ReportError(c, "On" + kind, e);
            }
        }
        // A handler may have shown, hidden or moved elements: the next ray cast lays out afresh.
        layoutStale = true;
    }

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Down;
        public bool Seen;
        public bool Dragging;
        public GameObject? DownTarget;
        public GameObject? UpTarget;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
    }
}
