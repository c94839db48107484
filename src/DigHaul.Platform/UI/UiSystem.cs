using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>
/// The interface kit's part of the frame: it lays out every canvas for the window, routes the
/// pointer and touch points to the elements, and makes the draw list the window draws.
/// </summary>
/// <remarks>
/// Runs on the main thread. In the engine's after-input step (before physics and frame steps,
/// also at time scale 0) it delivers pointer events and moves the focus, laying out first when
/// one of them needs it (or the window changed size); <see cref="BuildDrawList"/> lays out
/// again, so what game code changed during the frame is drawn in that frame. A canvas joins
/// when it wakes; the system itself is made by the first canvas.
/// </remarks>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Node> nodes = new();
    private readonly List<Batch> batches = new();
    private readonly List<int> drawOrder = new();
    private readonly List<Pending> pending = new();
    private readonly List<UiDrawCommand> commands = new();
    private int nextSequence;
    private bool layoutStale = true;
    private Vector2 laidOutFor;

    /// <summary>Measures text for wrapping and best fit; the window backend puts in one that matches its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The window's size in pixels, as the last input read it.</summary>
    public Vector2 WindowSize => Engine.Input.WindowSize;

    /// <summary>Every live canvas, in the order they woke.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (canvas.Sequence >= 0 && canvases.Contains(canvas))
            return;
        canvas.Sequence = nextSequence++;
        canvases.Add(canvas);
        layoutStale = true;
    }

    public override void AfterInput()
    {
        // A new window size moves the elements at once, for code that reads where they are. Else
        // the layout waits for its first reader this frame (a press, a drag, a focus key, the draw
        // list), which lays out before it looks: most frames have none, and headless frames never
        // draw, so laying out every canvas here was a fifth of a level's headless frame for nothing.
        if (WindowSize != laidOutFor)
            Layout();
        else
            layoutStale = true;
        RoutePointers();
        RouteFocus();
    }

    public override void SceneUnloading() => layoutStale = true;

    /// <summary>
    /// What to draw over the 3D view, back to front: the enabled canvases of active objects in
    /// sorting order, each in hierarchy order. The list is reused: it is valid until the next call.
    /// </summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList()
    {
        Layout();
        commands.Clear();
        var windowHeight = WindowSize.Y;
        foreach (var index in drawOrder)
        {
            var node = nodes[index];
            var components = node.Object.Components;
            UiDrawPlacement? at = null;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { Enabled: true, Destroyed: false } g)
                    continue;
                at ??= Place(node, windowHeight);
                g.Emit(at.Value, commands);
            }
        }
        EmitFocus(windowHeight);
        return commands;
    }

    private UiDrawPlacement Place(in Node node, float windowHeight)
    {
        var m = node.ToWindow;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var turn = MathF.Atan2(m.M12, m.M11) * EulerMath.Rad2Deg;
        if (MathF.Abs(turn) < 1e-3f)
            turn = 0f;
        var r = node.Rect;
        var origin = new Vector2(-r.X * sx, (r.Y + r.Height) * sy);
        var pivot = new Vector2(m.M41, windowHeight - m.M42);
        var topLeft = pivot - origin;
        return new UiDrawPlacement
        {
            Rect = new Vector4(topLeft.X, topLeft.Y, r.Width * sx, r.Height * sy),
            Origin = origin,
            Rotation = turn == 0f ? 0f : -turn,
            PixelScale = sy,
            Alpha = node.State.Alpha,
            Measurer = TextMeasurer,
        };
    }

    // ---- Layout ----

    /// <summary>
    /// Lays every enabled canvas out for the current window: places the elements' transforms and
    /// works out drawing order, opacity and which elements the pointer can reach.
    /// </summary>
    public void Layout()
    {
        nodes.Clear();
        batches.Clear();
        pending.Clear();
        drawOrder.Clear();
        canvases.RemoveAll(static c => !c.IsAlive);
        // By index: a nested canvas met on the way may join the list.
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsRootCanvas)
                continue;
            canvas.ApplyScreenPose();
            if (!canvas.Enabled || !canvas.GameObject.ActiveInHierarchy)
                continue;
            var matrix = canvas.ScreenMatrix;
            var rect = canvas.CanvasRect;
            var state = new Walk(1f, true, true, false, true).Under(canvas.GameObject, canvas);
            LayOutBatch(canvas, canvas.Transform, matrix, rect, state);
        }
        // Nested canvases that draw in their own order were set aside while walking; they may hold more.
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            LayOutBatch(p.Canvas, p.Canvas.Transform, p.ToWindow, p.Rect, p.State);
        }
        batches.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        foreach (var b in batches)
        {
            for (var k = 0; k < b.Count; k++)
                drawOrder.Add(b.Start + k);
        }
        layoutStale = false;
        laidOutFor = WindowSize;
    }

    private void LayOutBatch(Canvas canvas, Transform top, in Matrix4x4 toWindow, UiRect rect, Walk state)
    {
        var start = nodes.Count;
        AddNode(top.GameObject, toWindow, rect, state);
        Visit(top, toWindow, rect, state);
        batches.Add(new Batch(canvas.SortingOrder, canvas.Sequence, start, nodes.Count - start));
    }

    private void Visit(Transform parent, in Matrix4x4 parentToWindow, UiRect parentRect, Walk parentState)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var o = child.GameObject;
            if (!o.ActiveSelf || !o.IsAlive)
                continue;
            var nested = o.GetComponent<Canvas>();
            if (nested is { Enabled: false })
                continue;
            var rect = o.GetComponent<RectTransform>()?.Place(parentRect) ?? default;
            var toWindow = UiSpace.LocalMatrix(child) * parentToWindow;
            var state = parentState.Under(o, nested);
            if (nested is { OverrideSorting: true })
            {
                if (nested.Sequence < 0)
                    Register(nested);
                pending.Add(new Pending(nested, toWindow, rect, state));
                continue;
            }
            AddNode(o, toWindow, rect, state);
            Visit(child, toWindow, rect, state);
        }
    }

    private void AddNode(GameObject o, in Matrix4x4 toWindow, UiRect rect, Walk state)
    {
        nodes.Add(new Node(o, toWindow, rect, state));
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable { Enabled: true, Destroyed: false } s)
                s.RefreshTint(state.Interactable);
        }
    }

    /// <summary>One laid-out element: where it is in the window and what its groups and canvas allow.</summary>
    private readonly record struct Node(GameObject Object, Matrix4x4 ToWindow, UiRect Rect, Walk State);

    /// <summary>A run of nodes that draws in one sorting order.</summary>
    private readonly record struct Batch(int Order, int Sequence, int Start, int Count);

    private readonly record struct Pending(Canvas Canvas, Matrix4x4 ToWindow, UiRect Rect, Walk State);

    /// <summary>What the canvas groups and ray-casters above an element allow, carried down the hierarchy.</summary>
    private readonly record struct Walk(float Alpha, bool Interactable, bool BlocksRaycasts, bool Raycastable, bool Focusable)
    {
        public Walk Under(GameObject o, Canvas? canvas)
        {
            var focusable = Focusable && canvas is not { KeyboardFocus: false };
            var alpha = Alpha;
            var interactable = Interactable;
            var blocks = BlocksRaycasts;
            var raycastable = Raycastable;
            if (canvas is not null)
            {
                // A canvas's own ray-caster decides for it; a nested one without its own goes by the outer one's.
                var caster = o.GetComponent<GraphicRaycaster>();
                if (caster is not null)
                    raycastable = caster.Enabled;
                else if (canvas.IsRootCanvas)
                    raycastable = false;
            }
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Enabled: true, Destroyed: false } g)
                    continue;
                if (g.IgnoreParentGroups)
                {
                    alpha = g.Alpha;
                    interactable = g.Interactable;
                    blocks = g.BlocksRaycasts;
                }
                else
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
            }
            return new Walk(alpha, interactable, blocks, raycastable, focusable);
        }
    }
}
