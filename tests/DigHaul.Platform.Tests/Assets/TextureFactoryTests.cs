/*
 * Reads pixels back from the textures that TextureFactory builds and checks tiling, seeding,
 * colours and how far variants differ. Luma turns a pixel into one brightness value, and
 * ColumnStep and RowStep average its change between two columns or rows, so the same helpers
 * measure a step inside a texture and the step across its wrap. MeanDifference compares whole
 * textures channel by channel for the truck finishes. The ground theories take their names from
 * Grounds and turn them into textures through Ground.
 */
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Tests.Assets;

public sealed class TextureFactoryTests
{
    private static float Luma(Texture t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
    }

    /// <summary>
    /// Mean absolute brightness change between columns a and b, 0 when they match. Taking the
    /// absolute value per row keeps opposite changes from cancelling: +0.2 in one row and -0.2 in
    /// the next average to 0.2, not 0.
    /// </summary>
    private static float ColumnStep(Texture t, int a, int b)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
            sum += MathF.Abs(Luma(t, a, y) - Luma(t, b, y));
        return sum / t.Height;
    }

    private static float RowStep(Texture t, int a, int b)
    {
        var sum = 0f;
        for (var x = 0; x < t.Width; x++)
            sum += MathF.Abs(Luma(t, x, a) - Luma(t, x, b));
        return sum / t.Width;
    }

    /// <summary>
    /// Averages the red, green and blue differences on a 0 to 1 scale; alpha, the fourth value of
    /// each pixel, is skipped. If each colour value differs by 51, the result is 51 / 255 = 0.2.
    /// The loop is bounded by a alone, so b must hold at least as many values.
    /// </summary>
    private static float MeanDifference(Texture a, Texture b)
    {
        var sum = 0.0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        return (float)(sum / (a.Rgba.Length / 4 * 3 * 255.0));
    }

    public static TheoryData<string> Grounds => new() { "sand", "grass", "gravel", "concrete", "noise" };

    /// <summary>
    /// The last arm takes every name not listed above it, so a new entry in Grounds needs its own
    /// arm or it would silently test noise again.
    /// </summary>
    private static Texture Ground(string name, int seed = 5) => name switch
    {
        "sand" => TextureFactory.Sand(seed),
        "grass" => TextureFactory.Grass(seed),
        "gravel" => TextureFactory.Gravel(seed),
        "concrete" => TextureFactory.Concrete(seed),
        _ => TextureFactory.Noise(64, seed, Color.Black, Color.White),
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Ground_textures_repeat_without_a_visible_seam(string name)
    {
        var t = Ground(name);
        // Across the wrap the step from the last column to the first is no bigger than a typical step inside.
        var inside = Enumerable.Range(0, t.Width - 1).Average(x => ColumnStep(t, x, x + 1));
        // The limit scales with the texture's own roughness: a mean inner step of 0.03 allows 0.08
        // at the wrap. The added 0.02 keeps an almost flat texture, whose mean is near zero, from
        // failing on a tiny step.
        Assert.True(ColumnStep(t, t.Width - 1, 0) <= inside * 2f + 0.02f, $"{name}: seam across u");
        var insideRows = Enumerable.Range(0, t.Height - 1).Average(y => RowStep(t, y, y + 1));
        Assert.True(RowStep(t, t.Height - 1, 0) <= insideRows * 2f + 0.02f, $"{name}: seam across v");
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Seeded_textures_repeat_exactly_and_differ_by_seed(string name)
    {
        // Each call builds the texture anew, and the contents are compared value by value.
        Assert.Equal(Ground(name, 5).Rgba, Ground(name, 5).Rgba);
        Assert.NotEqual(Ground(name, 5).Rgba, Ground(name, 6).Rgba);
    }

    [Fact]
    public void Road_marks_repeat_along_the_road_and_the_tread_scrolls_along_v()
    {
        var road = TextureFactory.RoadAsphalt();
        Assert.True(RowStep(road, road.Height - 1, 0) < 0.1f); // the dash pattern tiles along v
        // The cast cuts the fraction off, so a width of 256 would sample column 14.
        var edgeLine = road.GetPixel((int)(0.055f * road.Width), 5);
        Assert.True(edgeLine.R > 0.8f && edgeLine.G > 0.8f, "white edge line");
        Assert.NotEqual(road.GetPixel(road.Width / 2, road.Height / 4), road.GetPixel(road.Width / 2, road.Height * 7 / 8)); // dash, then gap

        var tread = TextureFactory.TrackTread();
        // Strong contrast along v (the bars) and little across u inside the plate: moving v reads as motion.
        var alongV = Enumerable.Range(0, tread.Height).Select(y => Luma(tread, tread.Width / 2, y)).ToArray();
        // The second argument of Range is a count, so this covers the middle half: columns 16 to
        // 47 for a width of 64. The outer quarters are left out because only the inside of the
        // plate has to be even.
        var acrossU = Enumerable.Range(tread.Width / 4, tread.Width / 2).Select(x => Luma(tread, x, tread.Height / 2)).ToArray();
        Assert.True(alongV.Max() - alongV.Min() > 0.3f);
        Assert.True(acrossU.Max() - acrossU.Min() < 0.1f);
        Assert.True(RowStep(tread, tread.Height - 1, 0) < 0.15f, "tread tiles along v");
    }

    [Fact]
    public void Plain_patterns_put_their_colours_where_asked()
    {
        var checker = TextureFactory.Checker(8, 2, Color.Black, Color.White);
        // Going along the top row changes the colour and going down the last column changes it
        // back, so both axes must alternate.
        Assert.Equal(Color.Black, checker.GetPixel(0, 0));
        Assert.Equal(Color.White, checker.GetPixel(7, 0));
        Assert.Equal(Color.Black, checker.GetPixel(7, 7));
        var stripes = TextureFactory.Stripes(8, 4, Color.Red, Color.Blue, vertical: true);
        Assert.Equal(Color.Red, stripes.GetPixel(0, 3));
        // The colour has already changed at column 1, so with these arguments the first stripe is
        // one pixel wide.
        Assert.Equal(Color.Blue, stripes.GetPixel(1, 3));
        // Maps 0 to 15 onto a 4 by 4 block; 6 becomes pixel (2, 1).
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(Color.Green, TextureFactory.Solid(Color.Green).GetPixel(i % 4, i / 4)));
    }

    [Fact]
    public void The_fifteen_truck_finishes_are_clearly_different()
    {
        var finishes = TextureFactory.AllTruckFinishes();
        Assert.Equal(15, finishes.Count);
        Assert.Equal(15, TextureFactory.TruckFinishNames.Count);
        Assert.All(finishes, f => Assert.True(f.Width is >= 64 and <= 256 && f.Height is >= 64 and <= 256));
        for (var i = 0; i < finishes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no finish with itself: 105 pairs for
            // 15 finishes.
            for (var j = i + 1; j < finishes.Count; j++)
            {
                var d = MeanDifference(finishes[i], finishes[j]);
                // 0.08 of the full range is a mean difference of about 20 levels out of 255 per
                // channel.
                Assert.True(d > 0.08f, $"finishes {i} and {j} differ by only {d:0.000}");
            }
        }
        // Ties the single lookup to the list: index 5 must mean the same finish in both.
        Assert.Equal(finishes[5].Rgba, TextureFactory.TruckFinishes(5).Rgba);
    }

    /// <summary>
    /// These are the nearest values outside the range, so a bound that is off by one at either end
    /// shows up.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    public void A_finish_outside_0_to_14_is_refused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureFactory.TruckFinishes(index));

    [Fact]
    public void The_fifteen_excavator_colours_are_distinct_and_opaque()
    {
        var colours = TextureFactory.ExcavatorColors;
        Assert.Equal(15, colours.Count);
        Assert.Equal(15, TextureFactory.ExcavatorColorNames.Count);
        Assert.All(colours, c => Assert.Equal(1f, c.A));
        for (var i = 0; i < colours.Count; i++)
        {
            for (var j = i + 1; j < colours.Count; j++)
            {
                var a = colours[i];
                var b = colours[j];
                // Straight-line distance in RGB; alpha can be left out because it was just checked
                // to be 1. A gap of 0.1 in two channels gives 0.14 and fails, while 0.1 in all
                // three gives 0.17 and passes.
                var d = MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
                Assert.True(d > 0.15f, $"colours {i} and {j} are too close ({d:0.00})");
            }
        }
    }
}
