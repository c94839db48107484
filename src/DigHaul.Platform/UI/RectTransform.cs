using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>Which axis of a rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent
/// rectangle, 0,0 lower left), a pivot (fraction of the element's own rectangle), the pivot's
/// offset from the anchors and the size beyond the anchors, in reference pixels with y up.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> stays the one place of truth for rotation and scale (code
/// pulses a button through <c>Transform.LocalScale</c>, turns a needle through its local
/// rotation) and carries the placed position: every change here writes the transform's local
/// x and y at once, and when code moves the transform itself (<c>Transform.Position</c> =
/// another element's position) the move is taken into <see cref="AnchoredPosition"/>. Local
/// positions are in the parent's reference pixels measured from the parent's pivot; on a
/// top-level canvas, world positions are window pixels with y up (see <see cref="Canvas"/>).
/// A new rectangle is 100x100, anchored and pivoted at the parent's centre, and starts where
/// its transform is (a transform placed before the rectangle was added keeps its place).
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local x, y this rectangle last gave its transform: a different one means code moved it.
    private bool placed;
    private Vector2 placedAt;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Absorb(); anchorMin = value; Changed(resized: true); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Absorb(); anchorMax = value; Changed(resized: true); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Absorb(); pivot = value; Changed(resized: true); }
    }

    /// <summary>The pivot's offset from the point between the anchors that the pivot picks, in reference pixels, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get { Absorb(); return anchoredPosition; }
        set { Absorb(); anchoredPosition = value; Changed(resized: false); }
    }

    /// <summary>The size beyond the distance between the anchors (the whole size for point anchors).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Absorb(); sizeDelta = value; Changed(resized: true); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - pivot);
            Changed(resized: true);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            AnchoredPosition += shift * pivot;
            Changed(resized: true);
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot, as laid out now.</summary>
    public UiRect Rect => IsRootCanvasRect(out var canvas) ? canvas.CanvasRect : RectIn(ParentRect(Transform));

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Makes the element <paramref name="size"/> long on one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect(Transform).Size;
        var i = axis == RectAxis.Horizontal ? 0 : 1;
        var d = sizeDelta;
        if (i == 0)
            d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Absorb();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Changed(resized: true);
    }

    /// <summary>The nearest canvas at or above this element.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// Converts a point in window pixels (top-left origin) to this element's own units
    /// (relative to its pivot, y up). False when the element is not under a canvas or is
    /// scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 windowPixel, out Vector2 local)
    {
        local = default;
        if (!UiSpace.TryGetToWindow(Transform, out var toWindow))
            return false;
        var window = GameObject.Owner.Input.WindowSize;
        return UiSpace.TryToLocal(toWindow, new Vector2(windowPixel.X, window.Y - windowPixel.Y), out local);
    }

    /// <summary>True when <paramref name="windowPixel"/> (top-left origin) lies inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 windowPixel) =>
        ScreenPointToLocal(windowPixel, out var local) && Rect.Contains(local);

    /// <summary>The centre of the element's rectangle in window pixels, top-left origin (where a test presses it).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = GetScreenCorners();
            return (c[0] + c[2]) * 0.5f;
        }
    }

    /// <summary>The four corners in window pixels, top-left origin: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var corners = new Vector2[4];
        if (!UiSpace.TryGetToWindow(Transform, out var toWindow))
            return corners;
        var r = Rect;
        var window = GameObject.Owner.Input.WindowSize;
        ReadOnlySpan<Vector2> local = [r.Min, new(r.X, r.Y + r.Height), r.Max, new(r.X + r.Width, r.Y)];
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i], 0f), toWindow);
            corners[i] = new Vector2(p.X, window.Y - p.Y);
        }
        return corners;
    }

    // ---- Layout ----

    /// <summary>Takes a move of the transform made by code into the anchored position.</summary>
    private void Absorb()
    {
        if (Destroyed)
            return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (!placed)
        {
            // First use: the element starts where its transform already is.
            var parent = ParentRect(Transform);
            anchoredPosition = now - (parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot));
            placed = true;
            placedAt = now;
            return;
        }
        if (now == placedAt)
            return;
        anchoredPosition += now - placedAt;
        placedAt = now;
    }

    private void Changed(bool resized)
    {
        if (Destroyed)
            return;
        var rect = Place(ParentRect(Transform));
        if (resized)
            PlaceChildren(Transform, rect);
    }

    /// <summary>Writes the element's local x, y for <paramref name="parent"/> and returns its own rectangle.</summary>
    internal UiRect Place(UiRect parent)
    {
        if (IsRootCanvasRect(out var canvas))
            return canvas.CanvasRect;
        Absorb();
        var at = parent.Min + parent.Size * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != at.X || lp.Y != at.Y)
            Transform.LocalPosition = new Vector3(at.X, at.Y, lp.Z);
        placed = true;
        placedAt = at;
        return RectIn(parent);
    }

    private UiRect RectIn(UiRect parent)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private bool IsRootCanvasRect(out Canvas canvas)
    {
        canvas = GameObject.GetComponent<Canvas>()!;
        return canvas is not null && canvas.IsRootCanvas;
    }

    private static void PlaceChildren(Transform t, UiRect rect)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rt = child.GameObject.GetComponent<RectTransform>();
            PlaceChildren(child, rt is null ? default : rt.Place(rect));
        }
    }

    /// <summary>The rectangle of the element <paramref name="t"/> sits in (zero for one outside any canvas).</summary>
    internal static UiRect ParentRect(Transform t) => t.Parent is { } p ? RectOf(p) : default;

    private static UiRect RectOf(Transform t)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
            return canvas.CanvasRect;
        var rt = t.GameObject.GetComponent<RectTransform>();
        return rt is null ? default : rt.RectIn(ParentRect(t));
    }
}
