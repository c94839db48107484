using DigHaul.Platform.Assets;

namespace DigHaul.Platform.UI;

/// <summary>
/// Short ways to build interface scenes: a canvas, panels, texts, buttons with labels and
/// levers, each an object with its rectangle placed by a <see cref="UiLayout"/>. Call them
/// while a scene or template is being built (they make objects in the running engine).
/// </summary>
public static class UiBuilder
{
    public static readonly Color DefaultButtonColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color DefaultTrackColor = new(0.15f, 0.15f, 0.15f, 0.8f);
    public static readonly Color DefaultHandleColor = new(1f, 0.8f, 0.1f);

    /// <summary>A top-level canvas with its ray-caster, drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        if (parent is null)
            canvas.ApplyScreenPose();
        return canvas;
    }

    /// <summary>An empty element (a group, a mark such as a shine's start and end) under <paramref name="parent"/>.</summary>
    public static RectTransform Element(string name, Component parent, UiLayout layout)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<RectTransform>();
        layout.ApplyTo(rect);
        return rect;
    }

    /// <summary>A flat or pictured rectangle.</summary>
    public static Image Panel(string name, Component parent, UiLayout layout, Color color, Texture? sprite = null)
    {
        var image = Element(name, parent, layout).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>An image shown filled to <paramref name="amount"/> (a bar, a gauge, a meter).</summary>
    public static Image FilledImage(string name, Component parent, UiLayout layout, Color color, FillMethod method, float amount = 1f, int origin = 0, Texture? sprite = null)
    {
        var image = Panel(name, parent, layout, color, sprite);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>A picture from a texture (such as a camera's render texture).</summary>
    public static RawImage RawImage(string name, Component parent, UiLayout layout, Texture? texture = null)
    {
        var raw = Element(name, parent, layout).GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        return raw;
    }

    /// <summary>A text; white, centred, and with the pointer passing through to what is under it unless told otherwise.</summary>
    public static Text Label(
        string name, Component parent, UiLayout layout, string value, int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null,
        bool bold = false, bool italic = false, bool bestFit = false, bool raycastTarget = false)
    {
        var text = Element(name, parent, layout).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.Bold = bold;
        text.Italic = italic;
        text.BestFit = bestFit;
        text.RaycastTarget = raycastTarget;
        if (bestFit)
            text.BestFitMaxSize = Math.Max(fontSize, text.BestFitMinSize);
        return text;
    }

    /// <summary>
    /// A button: an image (its tint target) with a label child "Text" filling it.
    /// <paramref name="onClick"/> runs on a click; <paramref name="onPress"/> and
    /// <paramref name="onRelease"/> (pedals, steering) run at the pointer-down and the
    /// pointer-up, through an <see cref="EventTrigger"/> on the button.
    /// </summary>
    public static Button Button(
        string name, Component parent, UiLayout layout, string label = "", Action? onClick = null,
        Color? color = null, Texture? sprite = null, int fontSize = 24, Color? labelColor = null,
        Action? onPress = null, Action? onRelease = null)
    {
        var image = Panel(name, parent, layout, color ?? DefaultButtonColor, sprite);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        if (label.Length > 0)
            Label("Text", image, UiLayout.Fill(), label, fontSize, TextAnchor.MiddleCenter, labelColor ?? Color.Black);
        if (onPress is not null)
            Trigger(button).PointerDown.AddListener(onPress);
        if (onRelease is not null)
            Trigger(button).PointerUp.AddListener(onRelease);
        return button;
    }

    /// <summary>
    /// A spring lever: a scrollbar (track image) with a "Sliding Area" child holding the
    /// "Handle" image, starting at 0.5. <paramref name="onRelease"/> (such as
    /// <c>Release_Arm</c>) is bound to the lever's pointer-up through an <see cref="EventTrigger"/>
    /// on the scrollbar's object, and runs wherever the finger is lifted.
    /// </summary>
    public static Scrollbar Lever(
        string name, Component parent, UiLayout layout, ScrollbarDirection direction = ScrollbarDirection.BottomToTop,
        Action? onRelease = null, float handleSize = 0.25f, float value = 0.5f,
        Color? trackColor = null, Color? handleColor = null, Texture? handleSprite = null)
    {
        var track = Panel(name, parent, layout, trackColor ?? DefaultTrackColor);
        var area = Element("Sliding Area", track, UiLayout.Fill());
        var handle = Panel("Handle", area, UiLayout.Fill(), handleColor ?? DefaultHandleColor, handleSprite);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.TargetGraphic = handle;
        bar.Direction = direction;
        bar.Size = handleSize;
        bar.HandleRect = handle.RectTransform;
        bar.SetValueWithoutNotify(value);
        if (onRelease is not null)
            Trigger(bar).PointerUp.AddListener(onRelease);
        return bar;
    }

    /// <summary>The event trigger on <paramref name="target"/>'s object, added if it has none.</summary>
    public static EventTrigger Trigger(Component target) =>
        target.GameObject.GetComponent<EventTrigger>() ?? target.GameObject.AddComponent<EventTrigger>();

    /// <summary>A canvas group on <paramref name="target"/>'s object (added if it has none), set to the values given.</summary>
    public static CanvasGroup Group(Component target, float alpha = 1f, bool interactable = true, bool blocksRaycasts = true)
    {
        var group = target.GameObject.GetComponent<CanvasGroup>() ?? target.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
        return group;
    }

    /// <summary>A nested canvas that draws in its own sorting order (a briefing over its level canvas).</summary>
    public static Canvas SubCanvas(string name, Component parent, UiLayout layout, int sortingOrder)
    {
        var rect = Element(name, parent, layout);
        var canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        rect.GameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>Sets the layout of an existing element.</summary>
    public static RectTransform Place(Component element, UiLayout layout)
    {
        var rect = element.GameObject.GetComponent<RectTransform>() ?? element.GameObject.AddComponent<RectTransform>();
        layout.ApplyTo(rect);
        return rect;
    }
}
