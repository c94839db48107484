using System.Numerics;
using DigHaul.Platform.Input;

namespace DigHaul.Platform.UI;

// Keyboard and pad focus. The elements that can take it are those a click would reach: an
// element with a click handler of its own whose centre is not covered by another element, on
// a canvas that allows focus. The arrows or the d-pad move the focus to the nearest such element
// in that direction, Enter or A presses it as a tap would, Escape or B presses the button marked
// as the way back. The focus frame is drawn once the keys or the pad have been used, and hidden
// again by the pointer.
public sealed partial class UiSystem
{
    private readonly List<(GameObject Object, Vector2 Centre, Vector4 Rect)> focusable = new();
    private readonly PointerEventData focusData = new() { PointerId = -100 };

    /// <summary>The element the keys act on, or null.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>True while the focus frame is shown (after a key or pad move, until the pointer is used).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>This frame's Escape (or B) pressed a way-back button, so nothing else should act on it.</summary>
    public bool CancelHandled { get; private set; }

    /// <summary>
    /// While set the keys and the pad do not move or press the focus (a screen waiting for the
    /// player to press a new key has them); a press of Escape still counts as handled.
    /// </summary>
    public bool FocusPaused { get; set; }

    /// <summary>The elements the focus can reach now, in reading order.</summary>
    public IReadOnlyList<GameObject> FocusTargets()
    {
        GatherFocusable();
        return focusable.Select(static f => f.Object).ToList();
    }

    /// <summary>Puts the focus on <paramref name="target"/> and shows it.</summary>
    public void Focus(GameObject? target)
    {
        Focused = target;
        FocusVisible = target is not null;
    }

    private void RouteFocus()
    {
        CancelHandled = false;
        var input = Engine.Input;
        if (FocusPaused)
        {
            CancelHandled = input.GetKeyDown(Key.Escape) || input.GetPadDown(PadControl.B);
            return;
        }
        if (input.PointerPressed)
            FocusVisible = false;
        var direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadControl.DpadUp) || input.GetPadDown(PadControl.LeftStickUp))
            direction = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadControl.DpadDown) || input.GetPadDown(PadControl.LeftStickDown))
            direction = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadControl.DpadLeft) || input.GetPadDown(PadControl.LeftStickLeft))
            direction = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadControl.DpadRight) || input.GetPadDown(PadControl.LeftStickRight))
            direction = new Vector2(1, 0);
        var press = input.GetKeyDown(Key.Enter) || input.GetPadDown(PadControl.A);
        var cancel = input.GetKeyDown(Key.Escape) || input.GetPadDown(PadControl.B);
        if (direction == Vector2.Zero && !press && !cancel && (Focused is null || Focused.ActiveInHierarchy))
            return;
        GatherFocusable();
        if (focusable.Count == 0)
        {
            Focused = null;
            return;
        }
        var at = focusable.FindIndex(f => f.Object == Focused);
        if (at < 0)
        {
            // The focus left with its panel: start again at the first element of what is shown now.
            Focused = focusable[0].Object;
            at = 0;
            if (direction != Vector2.Zero)
            {
                FocusVisible = true;
                return;
            }
            // Moved on quietly with a new panel: the next arrow shows where the focus is before moving it.
            if (!press && !cancel)
            {
                FocusVisible = false;
                return;
            }
        }
        if (direction != Vector2.Zero)
        {
            if (FocusVisible)
                Focused = Nearest(focusable[at].Centre, direction) ?? Focused;
            FocusVisible = true;
        }
        else if (press)
        {
            FocusVisible = true;
            Tap(focusable[at].Object, focusable[at].Centre);
        }
        else if (cancel)
        {
            foreach (var f in focusable)
            {
                if (f.Object.GetComponent<Button>() is { IsCancel: true })
                {
                    Tap(f.Object, f.Centre);
                    CancelHandled = true;
                    break;
                }
            }
        }
    }

    private GameObject? Nearest(Vector2 from, Vector2 direction)
    {
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var f in focusable)
        {
            var d = f.Centre - from;
            var along = Vector2.Dot(d, direction);
            if (along < 1f)
                continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = f.Object;
            }
        }
        return best;
    }

    /// <summary>A press and release at the element's centre, delivered as a tap would be.</summary>
    private void Tap(GameObject target, Vector2 centre)
    {
        focusData.Position = focusData.PressPosition = centre;
        focusData.Delta = Vector2.Zero;
        focusData.Hovered = target;
        focusData.PointerPress = target;
        Deliver(Handler(target, PointerEventKind.PointerDown), PointerEventKind.PointerDown, focusData);
        Deliver(Handler(target, PointerEventKind.PointerUp), PointerEventKind.PointerUp, focusData);
        Deliver(Handler(target, PointerEventKind.PointerClick), PointerEventKind.PointerClick, focusData);
    }

    private void GatherFocusable()
    {
        if (layoutStale)
            Layout();
        focusable.Clear();
        var height = WindowSize.Y;
        foreach (var index in drawOrder)
        {
            var node = nodes[index];
            var s = node.State;
            if (!s.Focusable || !s.Raycastable || !s.Interactable || !s.BlocksRaycasts || !node.Object.ActiveInHierarchy)
                continue;
            var handles = false;
            var components = node.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (Handles(c, PointerEventKind.PointerClick) && (c is not Selectable sel || sel.IsInteractable()))
                    handles = true;
            }
            if (!handles)
                continue;
            var rect = Place(node, height).Rect;
            var centre = new Vector2(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);
            if (Handler(Raycast(centre), PointerEventKind.PointerClick) != node.Object)
                continue;
            focusable.Add((node.Object, centre, rect));
        }
        focusable.Sort(static (a, b) => MathF.Abs(a.Centre.Y - b.Centre.Y) > 8f ? a.Centre.Y.CompareTo(b.Centre.Y) : a.Centre.X.CompareTo(b.Centre.X));
    }

    private static readonly Color FocusColor = new(1f, 0.82f, 0.2f, 1f);

    private void EmitFocus(float windowHeight)
    {
        if (!FocusVisible || Focused is not { IsAlive: true, ActiveInHierarchy: true })
            return;
        foreach (var index in drawOrder)
        {
            var node = nodes[index];
            if (node.Object != Focused)
                continue;
            var r = Place(node, windowHeight).Rect;
            const float W = 4f;
            Frame(new Vector4(r.X - W, r.Y - W, r.Z + 2 * W, W));
            Frame(new Vector4(r.X - W, r.Y + r.W, r.Z + 2 * W, W));
            Frame(new Vector4(r.X - W, r.Y, W, r.W));
            Frame(new Vector4(r.X + r.Z, r.Y, W, r.W));
            return;
        }
    }

    private void Frame(Vector4 rect) => commands.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = rect, Color = FocusColor, FillAmount = 1f });
}
