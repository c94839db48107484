using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// Draws the interface's draw commands over the 3D view: flat and textured rectangles, images
/// filled horizontally, vertically or radially, and text. Each change of texture between two
/// commands is one more draw for the software renderer (about 10 us each), so a command joins
/// the last earlier run of its texture when nothing drawn since then overlaps it: what covers
/// what stays as the list says, and a panel of buttons and their labels is two draws, not twenty.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly GpuCache cache;
    private readonly FontLibrary fonts;
    private readonly Shader radial;
    private readonly int locRect, locScreenHeight, locStart, locAmount, locClockwise;

    public UiRenderer(GpuCache cache, FontLibrary fonts)
    {
        this.cache = cache;
        this.fonts = fonts;
        // No vertex shader of our own: raylib's default one passes the texture coordinates and colour on.
        var fragment = System.Text.Encoding.UTF8.GetBytes(Shaders.RadialFragment + "\0");
        fixed (byte* fs = fragment)
            radial = RL.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
        if (!RL.IsShaderValid(radial))
            throw new InvalidOperationException("The radial fill shader did not compile.");
        locRect = RL.GetShaderLocation(radial, "rect");
        locScreenHeight = RL.GetShaderLocation(radial, "screenHeight");
        locStart = RL.GetShaderLocation(radial, "startAngle");
        locAmount = RL.GetShaderLocation(radial, "amount");
        locClockwise = RL.GetShaderLocation(radial, "clockwise");
    }

    /// <summary>A run of commands drawn with one texture: the first command, then <see cref="next"/> links.</summary>
    private struct Run
    {
        public long Key;
        public int First;
        public int Last;
    }

    private readonly List<Run> runs = new();
    private int[] next = [];
    private Vector4[] bounds = [];

    /// <summary>The draws of the last call (runs of one texture).</summary>
    public int Runs => runs.Count;

    public void Draw(IReadOnlyList<UiDrawCommand> commands, int screenHeight)
    {
        Plan(commands);
        foreach (var run in runs)
        {
            for (var i = run.First; i >= 0; i = next[i])
            {
                var c = commands[i];
                if (c.Kind == UiDrawKind.Text)
                    DrawText(c);
                else
                    DrawImage(c, screenHeight);
            }
        }
    }

    /// <summary>Puts the visible commands into runs of one texture, each as late in the list as its overlaps allow.</summary>
    private void Plan(IReadOnlyList<UiDrawCommand> commands)
    {
        runs.Clear();
        var n = commands.Count;
        if (next.Length < n)
        {
            next = new int[Math.Max(n, next.Length * 2)];
            bounds = new Vector4[next.Length];
        }
        for (var i = 0; i < n; i++)
        {
            var c = commands[i];
            if (c.Color.A <= 0.001f || c.Rect.Z <= 0 || c.Rect.W <= 0)
                continue;
            next[i] = -1;
            bounds[i] = Bounds(c);
            var key = Key(c);
            var into = -1;
            for (var r = runs.Count - 1; r >= 0; r--)
            {
                if (runs[r].Key == key && key >= 0)
                {
                    into = r;
                    break;
                }
                if (Overlaps(runs[r], bounds[i]))
                    break;
            }
            if (into < 0)
            {
                runs.Add(new Run { Key = key, First = i, Last = i });
            }
            else
            {
                var run = runs[into];
                next[run.Last] = i;
                run.Last = i;
                runs[into] = run;
            }
        }
    }

    private bool Overlaps(in Run run, Vector4 b)
    {
        for (var i = run.First; i >= 0; i = next[i])
        {
            var a = bounds[i];
            if (a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W)
                return true;
        }
        return false;
    }

    /// <summary>The texture a command draws with (-1: a radial fill, which changes the shader and joins nothing).</summary>
    private long Key(in UiDrawCommand c)
    {
        if (c.Kind == UiDrawKind.Text)
            return fonts.Get(c.FontSize, c.Bold, c.Italic).Font.Texture.Id;
        if (c.Filled && c.FillMethod == FillMethod.Radial360 && Math.Clamp(c.FillAmount, 0f, 1f) < 1f)
            return -1;
        // Flat rectangles draw with raylib's shapes texture (id 0 here); pictures with their own.
        return c.Texture is null ? 0 : cache.Texture(c.Texture).Id;
    }

    /// <summary>Where a command may paint, as (left, top, right, bottom), with room for text that runs past its rectangle.</summary>
    private static Vector4 Bounds(in UiDrawCommand c)
    {
        var r = c.Rect;
        if (c.Kind == UiDrawKind.Text)
        {
            // Wrapped to the width, so only a word longer than the rectangle runs past it; lines may run past the height.
            var lines = (c.Text?.AsSpan().Count('\n') ?? 0) + 1;
            var block = lines * FontLibrary.LineHeight(c.FontSize);
            var slack = Math.Max(0f, block - r.W) + c.FontSize;
            return new Vector4(r.X - c.FontSize * 2f, r.Y - slack, r.X + r.Z + c.FontSize * 2f, r.Y + r.W + slack);
        }
        if (c.Rotation != 0f)
        {
            // Turned about its pivot: within the farthest corner's distance of it.
            var pivot = new Vector2(r.X, r.Y) + c.Origin;
            var reach = MathF.Max(MathF.Max(c.Origin.Length(), (c.Origin - new Vector2(r.Z, 0f)).Length()),
                MathF.Max((c.Origin - new Vector2(0f, r.W)).Length(), (c.Origin - new Vector2(r.Z, r.W)).Length()));
            return new Vector4(pivot.X - reach - 1f, pivot.Y - reach - 1f, pivot.X + reach + 1f, pivot.Y + reach + 1f);
        }
        return new Vector4(r.X - 1f, r.Y - 1f, r.X + r.Z + 1f, r.Y + r.W + 1f);
    }

    private void DrawImage(in UiDrawCommand c, int screenHeight)
    {
        var rect = c.Rect;
        var u0 = 0f;
        var v0 = 0f;
        var u1 = 1f;
        var v1 = 1f;
        var amount = c.Filled ? Math.Clamp(c.FillAmount, 0f, 1f) : 1f;
        if (c.Filled && amount <= 0f)
            return;
        var isRadial = c.Filled && c.FillMethod == FillMethod.Radial360 && amount < 1f;
        if (c.Filled && !isRadial && amount < 1f)
        {
            if (c.FillMethod == FillMethod.Horizontal)
            {
                // Origin 0 fills from the left, 1 from the right.
                var w = rect.Z * amount;
                if (c.FillOrigin == 1)
                {
                    rect.X += rect.Z - w;
                    u0 = 1f - amount;
                }
                else
                {
                    u1 = amount;
                }
                rect.Z = w;
            }
            else if (c.FillMethod == FillMethod.Vertical)
            {
                // Origin 0 fills from the bottom, 1 from the top.
                var h = rect.W * amount;
                if (c.FillOrigin == 1)
                {
                    v1 = amount;
                }
                else
                {
                    rect.Y += rect.W - h;
                    v0 = 1f - amount;
                }
                rect.W = h;
            }
        }

        if (isRadial)
            BeginRadial(c, screenHeight, amount);
        var dest = new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        var pivot = Vector2.Zero;
        var turn = 0f;
        if (c.Rotation != 0f && !isRadial)
        {
            // A turned element (the fuel needle) turns about its pivot: raylib places the pivot at dest's corner.
            pivot = c.Origin - new Vector2(rect.X - c.Rect.X, rect.Y - c.Rect.Y);
            dest.X = rect.X + pivot.X;
            dest.Y = rect.Y + pivot.Y;
            turn = c.Rotation;
        }
        var tint = c.Color.ToRaylib();
        if (c.Texture is null)
        {
            if (isRadial)
                RL.DrawTexturePro(cache.White, new Rectangle(0, 0, 1, 1), dest, Vector2.Zero, 0, tint);
            else if (turn != 0f)
                RL.DrawRectanglePro(dest, pivot, turn, tint);
            else
                RL.DrawRectangleRec(dest, tint);
        }
        else
        {
            var texture = cache.Texture(c.Texture);
            var w = texture.Width;
            var h = texture.Height;
            // A render texture holds its rows bottom first: take the rows from the other end, flipped.
            var source = c.Texture is RenderTexture
                ? new Rectangle(u0 * w, (1f - v1) * h, (u1 - u0) * w, -(v1 - v0) * h)
                : new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, (v1 - v0) * h);
            RL.DrawTexturePro(texture, source, dest, pivot, turn, tint);
        }
        if (isRadial)
            RL.EndShaderMode();
    }

    private void BeginRadial(in UiDrawCommand c, int screenHeight, float amount)
    {
        RL.BeginShaderMode(radial);
        var rect = c.Rect;
        RL.SetShaderValue(radial, locRect, rect, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(radial, locScreenHeight, (float)screenHeight, ShaderUniformDataType.Float);
        // Origins: 0 bottom, 1 right, 2 top, 3 left; the fill turns clockwise from there.
        var start = (c.FillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        RL.SetShaderValue(radial, locStart, start, ShaderUniformDataType.Float);
        RL.SetShaderValue(radial, locAmount, amount, ShaderUniformDataType.Float);
        RL.SetShaderValue(radial, locClockwise, 1f, ShaderUniformDataType.Float);
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize < 1f)
            return;
        var (font, fakeBold) = fonts.Get(c.FontSize, c.Bold, c.Italic);
        var px = MathF.Round(c.FontSize);
        var spacing = FontLibrary.Spacing(font, px);
        var lineHeight = FontLibrary.LineHeight(c.FontSize);
        var text = c.Text;
        var lines = text.AsSpan().Count('\n') + 1;
        var rect = c.Rect;
        var block = lines * lineHeight;
        var column = (int)c.Alignment % 3;
        var row = (int)c.Alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.W - block) * 0.5f,
            _ => rect.Y + rect.W - block,
        };
        // Half the gap between the line height and the letters goes above them, so a line sits in the middle of its slot.
        y += (lineHeight - px) * 0.5f;
        var tint = c.Color.ToRaylib();
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0)
                DrawLine(font, fakeBold, line, rect, column, y, px, spacing, tint);
            y += lineHeight;
            if (end < 0)
                break;
            rest = rest[(end + 1)..];
        }
    }

    /// <summary>One line, through a buffer of our own: no string is made for it, so text draws without garbage.</summary>
    private static void DrawLine(Font font, bool fakeBold, ReadOnlySpan<char> line, Vector4 rect, int column, float y, float px, float spacing, Raylib_cs.Color tint)
    {
        var size = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        Span<byte> utf8 = size <= 1024 ? stackalloc byte[size] : new byte[size];
        utf8[System.Text.Encoding.UTF8.GetBytes(line, utf8)] = 0;
        fixed (byte* p = utf8)
        {
            var s = (sbyte*)p;
            // Left-aligned lines start at the edge: only centred and right-aligned ones need measuring.
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Z - RL.MeasureTextEx(font, s, px, spacing).X) * 0.5f,
                _ => rect.X + rect.Z - RL.MeasureTextEx(font, s, px, spacing).X,
            };
            // Whole pixels: an atlas made at this size is sharp only there.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            RL.DrawTextEx(font, s, at, px, spacing, tint);
            if (fakeBold)
                RL.DrawTextEx(font, s, at + Vector2.UnitX, px, spacing, tint);
        }
    }

    public void Dispose() => RL.UnloadShader(radial);
}
