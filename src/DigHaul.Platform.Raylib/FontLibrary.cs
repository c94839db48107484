using System.Diagnostics;
using System.Numerics;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// The interface's fonts: a TrueType family found on the machine (well-known paths first, then
/// fontconfig), loaded once per pixel size and style so text is drawn from an atlas made at the
/// size it shows, which keeps it sharp. With no TrueType font raylib's own font is used, scaled.
/// Also measures text the way it will be drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const float LineSpacing = 1.2f;

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation", "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/noto", "/usr/share/fonts/truetype/freefont", "/usr/local/share/fonts",
        "/System/Library/Fonts/Supplemental", "/Library/Fonts", @"C:\Windows\Fonts",
    ];

    // Per style: file names of families that read well on screen, in order of preference.
    private static readonly string[][] FileNames =
    [
        ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf"],
        ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf"],
        ["DejaVuSans-Oblique.ttf", "LiberationSans-Italic.ttf", "NotoSans-Italic.ttf", "FreeSansOblique.ttf", "Arial Italic.ttf", "ariali.ttf", "segoeuii.ttf"],
        ["DejaVuSans-BoldOblique.ttf", "LiberationSans-BoldItalic.ttf", "NotoSans-BoldItalic.ttf", "FreeSansBoldOblique.ttf", "Arial Bold Italic.ttf", "arialbi.ttf", "segoeuiz.ttf"],
    ];

    private static readonly string[] FontconfigStyles = ["Regular", "Bold", "Italic", "Bold Italic"];

    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly string?[] files = new string?[4];
    private readonly Dictionary<(int Style, int Size), Font> loaded = new();
    private readonly Logger? log;

    public FontLibrary(Logger? log = null)
    {
        this.log = log;
        for (var style = 0; style < 4; style++)
            files[style] = Find(style);
        // Without a regular face there is nothing to fall back on but the built-in font.
        if (files[0] is null)
            log?.Warning("No TrueType font was found (install fonts-dejavu-core); the interface uses the built-in pixel font.");
    }

    /// <summary>The regular face in use, or null for the built-in font.</summary>
    public string? RegularFile => files[0];

    /// <summary>True when bold text has a bold face of its own (else it is drawn twice, a pixel apart).</summary>
    public bool HasBoldFace => files[1] is not null;

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    private static string? Find(int style)
    {
        foreach (var folder in FontFolders)
        {
            foreach (var name in FileNames[style])
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                    return path;
            }
        }
        return AskFontconfig(style);
    }

    private static string? AskFontconfig(int style)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{style}");
            start.ArgumentList.Add("sans-serif:style=" + FontconfigStyles[style]);
            using var p = Process.Start(start);
            if (p is null)
                return null;
            var answer = p.StandardOutput.ReadToEnd().Split('\n');
            if (!p.WaitForExit(2000) || answer.Length < 2)
                return null;
            var (path, found) = (answer[0].Trim(), answer[1]);
            // fontconfig offers its nearest face; a regular one is no answer for bold or italic.
            var bold = found.Contains("Bold", StringComparison.OrdinalIgnoreCase);
            var slanted = found.Contains("Italic", StringComparison.OrdinalIgnoreCase) || found.Contains("Oblique", StringComparison.OrdinalIgnoreCase);
            var fits = style switch { 1 => bold && !slanted, 2 => slanted && !bold, 3 => bold && slanted, _ => true };
            // raylib reads TrueType outlines only.
            return fits && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font for a style at a size in pixels; the boolean says whether bold must be faked.</summary>
    public (Font Font, bool FakeBold) Get(float size, bool bold, bool italic)
    {
        var px = Math.Clamp((int)MathF.Round(size), 6, 256);
        var style = (bold ? 1 : 0) + (italic ? 2 : 0);
        // Fall back through the styles: bold italic to bold (or italic), to regular.
        while (style > 0 && files[style] is null)
            style = style == 3 ? (files[1] is not null ? 1 : 2) : 0;
        if (files[style] is not { } file)
            return (RL.GetFontDefault(), bold);
        var fakeBold = bold && style is 0 or 2;
        if (loaded.TryGetValue((style, px), out var font))
            return (font, fakeBold);
        font = RL.LoadFontEx(file, px, Codepoints, Codepoints.Length);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            log?.Warning($"The font {file} could not be read; the interface uses the built-in pixel font for it.");
            files[style] = null;
            return Get(size, bold, italic);
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphPictures(font);
        loaded[(style, px)] = font;
        return (font, fakeBold);
    }

    /// <summary>
    /// Text is drawn from the font's atlas; the copy of each glyph's picture that the loader also
    /// keeps (for drawing text into pictures, which the game never does) goes, a few megabytes
    /// over the interface's sizes. Unloading the font later frees nothing twice.
    /// </summary>
    private static unsafe void DropGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public static float LineHeight(float size) => MathF.Round(size * LineSpacing);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0, LineHeight(fontSize));
        var (font, fake) = Get(fontSize, bold, italic: false);
        var px = MathF.Round(fontSize);
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            widest = Math.Max(widest, LineWidth(font, line, px) + (fake ? 1 : 0));
            lines++;
        }
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    public static float LineWidth(Font font, string line, float px) =>
        line.Length == 0 ? 0 : RL.MeasureTextEx(font, line, px, Spacing(font, px)).X;

    /// <summary>raylib's own font needs a pixel between letters; TrueType advances already hold it.</summary>
    public static float Spacing(Font font, float px) => font.Texture.Id == RL.GetFontDefault().Texture.Id ? Math.Max(1f, px / 10f) : 0f;

    public void Dispose()
    {
        foreach (var f in loaded.Values)
            RL.UnloadFont(f);
        loaded.Clear();
    }
}
