namespace DigHaul.Platform.UI;

/// <summary>A line or block of text, wrapped to its rectangle, optionally sized to fit it.</summary>
/// <remarks>
/// Font sizes are in reference pixels and scale with the canvas. With <see cref="BestFit"/> the
/// size is the largest whole size from <see cref="BestFitMinSize"/> to
/// <see cref="BestFitMaxSize"/> at which the wrapped text fits the rectangle (the minimum when
/// none fits), measured by <see cref="UiSystem.TextMeasurer"/>. Text that does not fit spills
/// out of the rectangle; nothing is cut.
/// </remarks>
public sealed class Text : Graphic
{
    [NotCopied] private LayoutKey cachedKey;
    [NotCopied] private (string Text, float FontPixels) cached;

    public string Value { get; set; } = "";

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;

    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>Break lines at spaces to keep within the rectangle's width (line breaks in the text always break).</summary>
    public bool Wrap { get; set; } = true;

    internal override void Emit(in UiDrawPlacement at, List<UiDrawCommand> into)
    {
        if (string.IsNullOrEmpty(Value))
            return;
        var (text, pixels) = LayOut(at.Rect.Z, at.Rect.W, at.PixelScale, at.Measurer);
        into.Add(Base(UiDrawKind.Text, at, DrawColor(at.Alpha)) with
        {
            Text = text,
            FontSize = pixels,
            Bold = Bold,
            Italic = Italic,
            Alignment = Alignment,
        });
    }

    /// <summary>The wrapped text and its font size in window pixels, for a rectangle of the given pixel size.</summary>
    internal (string Text, float FontPixels) LayOut(float width, float height, float pixelScale, ITextMeasurer measurer)
    {
        var key = new LayoutKey(Value, width, height, pixelScale, measurer, FontSize, Bold, BestFit, BestFitMinSize, BestFitMaxSize, Wrap);
        if (key == cachedKey && cached.Text is not null)
            return cached;
        cachedKey = key;
        cached = BestFit ? Fit(width, height, pixelScale, measurer) : (Break(FontSize * pixelScale, width, measurer), FontSize * pixelScale);
        return cached;
    }

    private (string, float) Fit(float width, float height, float pixelScale, ITextMeasurer measurer)
    {
        var lo = Math.Max(1, Math.Min(BestFitMinSize, BestFitMaxSize));
        var hi = Math.Max(lo, BestFitMaxSize);
        // Fitting only gets harder as the size grows, so search for the last size that fits.
        var best = lo;
        var bestText = Break(lo * pixelScale, width, measurer);
        var low = lo + 1;
        while (low <= hi)
        {
            var mid = (low + hi) / 2;
            var text = Break(mid * pixelScale, width, measurer);
            var size = measurer.Measure(text, mid * pixelScale, Bold);
            if (size.X <= width + 0.5f && size.Y <= height + 0.5f)
            {
                best = mid;
                bestText = text;
                low = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return (bestText, best * pixelScale);
    }

    private string Break(float fontPixels, float width, ITextMeasurer measurer)
    {
        if (!Wrap || Value.Length == 0)
            return Value;
        if (measurer.Measure(Value, fontPixels, Bold).X <= width)
            return Value;
        var lines = new List<string>();
        foreach (var paragraph in Value.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || measurer.Measure(candidate, fontPixels, Bold).X <= width)
                {
                    line = candidate;
                    continue;
                }
                lines.Add(line);
                line = word;
            }
            lines.Add(line);
        }
        return string.Join('\n', lines);
    }

    private readonly record struct LayoutKey(
        string? Value, float Width, float Height, float PixelScale, ITextMeasurer? Measurer,
        int FontSize, bool Bold, bool BestFit, int Min, int Max, bool Wrap);
}
