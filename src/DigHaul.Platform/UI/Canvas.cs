using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>
/// A layer of interface drawn over the 3D view. Canvases draw in <see cref="SortingOrder"/>
/// (higher on top); within one canvas later siblings and children draw over earlier ones.
/// </summary>
/// <remarks>
/// A top-level canvas covers the window. Its units are reference pixels: the canvas scales
/// with the window to match the window's height against the reference height by default
/// (<see cref="MatchWidthOrHeight"/> 1), so a 1280x720 layout fills a 1920x1080 window at
/// scale 1.5 and, in a wider window, gains room at the sides rather than growing taller.
/// When the canvas's object has no parent, the canvas places its own transform at the window's
/// centre with the scale factor, so world positions of its elements are window pixels with
/// y up. A canvas inside another canvas lays out as an element of it; with
/// <see cref="OverrideSorting"/> it draws by its own sorting order, else as part of the outer
/// one. A disabled canvas draws nothing of what lies under it and takes no pointer.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [NotCopied] internal int Sequence = -1;

    public int SortingOrder { get; set; }

    /// <summary>
    /// Whether the arrow keys and the pad may move the focus onto this canvas's buttons. Off for
    /// what is on screen while driving, whose keys steer the vehicle instead.
    /// </summary>
    public bool KeyboardFocus { get; set; } = true;

    /// <summary>The layout size at scale 1.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 matches the window's width, 1 its height; between, a blend of the two on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>A nested canvas with this set draws in its own sorting order instead of its outer canvas's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The top-level canvas this one lies in (itself when it is top-level).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>Window pixels per reference pixel, for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
                return RootCanvas.ScaleFactor;
            return ScaleFor(WindowSize, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas's size in reference pixels.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The sorting order this canvas's graphics draw in: its own, or its outer canvas's unless it overrides.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (IsRootCanvas || OverrideSorting)
                return SortingOrder;
            return Transform.Parent!.GameObject.GetComponentInParent<Canvas>()!.EffectiveSortingOrder;
        }
    }

    private Vector2 WindowSize => GameObject.Owner.Input.WindowSize;

    /// <summary>The canvas rectangle in its own units, pivot at the centre.</summary>
    internal UiRect CanvasRect
    {
        get
        {
            if (!IsRootCanvas)
                return GameObject.GetComponent<RectTransform>()?.Rect ?? default;
            var size = WindowSize / ScaleFor(WindowSize, ReferenceResolution, MatchWidthOrHeight);
            return new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>From a top-level canvas's units to window pixels with y up.</summary>
    internal Matrix4x4 ScreenMatrix
    {
        get
        {
            var window = WindowSize;
            var s = ScaleFor(window, ReferenceResolution, MatchWidthOrHeight);
            return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(window.X * 0.5f, window.Y * 0.5f, 0f);
        }
    }

    internal static float ScaleFor(Vector2 window, Vector2 reference, float match)
    {
        if (window.X <= 0 || window.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            return 1f;
        var m = Math.Clamp(match, 0f, 1f);
        var byWidth = MathF.Log(window.X / reference.X);
        var byHeight = MathF.Log(window.Y / reference.Y);
        return MathF.Exp(byWidth + (byHeight - byWidth) * m);
    }

    /// <summary>A top-level canvas object puts its transform over the window, so its elements' world positions are window pixels.</summary>
    internal void ApplyScreenPose()
    {
        if (Transform.Parent is not null)
            return;
        var window = WindowSize;
        var s = ScaleFor(window, ReferenceResolution, MatchWidthOrHeight);
        var position = new Vector3(window.X * 0.5f, window.Y * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalPosition != position)
            Transform.LocalPosition = position;
        if (Transform.LocalScale != scale)
            Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity)
            Transform.LocalRotation = Quaternion.Identity;
    }

    protected internal override void Awake()
    {
        GameObject.Owner.GetSystem<UiSystem>().Register(this);
        ApplyScreenPose();
    }
}

/// <summary>Lets the pointer reach the graphics of the canvas on its object; disabled, the canvas takes no taps.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>Opacity and interactability of an element and everything under it.</summary>
/// <remarks>
/// Alpha multiplies the colours of all graphics under the group. A group that is not
/// interactable, or does not block raycasts, takes its elements out of the pointer's reach:
/// a press there goes to whatever lies beneath. Groups nest by multiplying alpha and and-ing
/// the flags, unless a group ignores the groups above it. A disabled group has no effect.
/// </remarks>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
