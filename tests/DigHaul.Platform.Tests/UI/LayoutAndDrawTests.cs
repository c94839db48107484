/*
 * Checks what the UI puts in its draw list: rectangles, order, alpha, fill, rotation, text size
 * and tint. Tests build a hierarchy through the fixture, change it if needed, then read the
 * resulting draw commands, mostly finding them by a marker colour. Layout is written in reference
 * pixels for a 720-high window with y up, while drawn rectangles are window pixels with y down, so
 * most expected values apply both a scale and a flip.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.UI;

public sealed class LayoutAndDrawTests : UiFixture
{
    /// <summary>
    /// The index sits in the red channel as i/100, which lets a test pick out one command by colour
    /// or turn a command back into its number. Indexes must differ within a test, and stay at 100
    /// or less to keep red within 1.
    /// </summary>
    private static Color Marker(int i) => new(i / 100f, 0.5f, 0.25f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // wider: the extra width goes to the sides
    [InlineData(960, 720)]
    public void Rectangles_follow_their_anchors_and_scale_with_the_window_height(int width, int height)
    {
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            UiBuilder.Panel("Pedal", canvas, UiLayout.At(UiAnchor.BottomRight, -40, 40, 160, 100), Marker(1));
            UiBuilder.Panel("Bar", canvas, UiLayout.Fill(left: 10, bottom: 20, right: 30, top: 40), Marker(2));
            var box = UiBuilder.Panel("Box", canvas, UiLayout.At(UiAnchor.TopLeft, 100, -50, 200, 100), Marker(3));
            UiBuilder.Panel("Inner", box, UiLayout.Fraction(new Vector2(0.5f, 0f), new Vector2(1f, 0.5f)), Marker(4));
        }, width, height);
        // Width plays no part in the scale. At 1920x1080 s is 1.5, so the pedal lands at x = 1920
        // - 300 = 1620, y = 1080 - 210 = 870 and measures 240x150.
        var s = height / 720f;
        AssertRect(new Vector4(width - 200 * s, height - 140 * s, 160 * s, 100 * s), DrawnAs(Marker(1)).Rect);
        // Left and right margins take 10 + 30 from the width, top and bottom 40 + 20 from the
        // height. The y position comes from the top margin because drawn y runs downwards.
        AssertRect(new Vector4(10 * s, 40 * s, width - 40 * s, height - 60 * s), DrawnAs(Marker(2)).Rect);
        AssertRect(new Vector4(100 * s, 50 * s, 200 * s, 100 * s), DrawnAs(Marker(3)).Rect);
        // The fractions are of the parent box with y up, so 0.5 to 1 across and 0 to 0.5 up is its
        // lower right quarter: x = 100 + 100, y = 50 + 50.
        AssertRect(new Vector4(200 * s, 100 * s, 100 * s, 50 * s), DrawnAs(Marker(4)).Rect);
    }

    [Fact]
    public void The_draw_list_goes_by_sorting_order_then_hierarchy_and_leaves_out_what_is_hidden()
    {
        Canvas off = null!;
        Build(() =>
        {
            var high = UiBuilder.Canvas("High", 2);
            var panel = UiBuilder.Panel("P5", high, UiLayout.Fill(), Marker(5));
            UiBuilder.Panel("P6", panel, UiLayout.Fill(), Marker(6));
            // Its order of 1 counts by itself, not within its parent's 2. P3 is therefore drawn
            // before P5 and P6, although they were created earlier in the enclosing canvas.
            var nested = UiBuilder.SubCanvas("Nested", high, UiLayout.Fill(), 1);
            UiBuilder.Panel("P3", nested, UiLayout.Fill(), Marker(3));
            UiBuilder.Panel("P7", high, UiLayout.Fill(), Marker(7));
            UiBuilder.Panel("Hidden", high, UiLayout.Fill(), Marker(90)).GameObject.SetActive(false);
            UiBuilder.Panel("Disabled", high, UiLayout.Fill(), Marker(91)).Enabled = false;

            var low = UiBuilder.Canvas("Low", 0);
            UiBuilder.Panel("P1", low, UiLayout.Fill(), Marker(1));
            UiBuilder.Panel("P2", low, UiLayout.Fill(), Marker(2));
            off = UiBuilder.Canvas("Off", 1);
            UiBuilder.Panel("Off", off, UiLayout.Fill(), Marker(92));
            off.Enabled = false;
        });
        // Red times 100 gives back the marker index. Rounding is needed because i/100f is not
        // exact. Markers 90 to 92 must be missing: an inactive object, a disabled graphic and a
        // disabled canvas.
        var order = Ui.BuildDrawList().Select(c => (int)MathF.Round(c.Color.R * 100)).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7 }, order);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy_unless_a_group_ignores_its_parents()
    {
        CanvasGroup outer = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var holder = UiBuilder.Panel("Holder", canvas, UiLayout.Fill(), Marker(1));
            outer = UiBuilder.Group(holder, alpha: 0.5f);
            // The graphic's own alpha joins the product with both groups: 0.8 * 0.5 * 0.6 = 0.24.
            var button = UiBuilder.Panel("ButtonDouble", holder, UiLayout.Fill(), Marker(2) with { A = 0.8f });
            UiBuilder.Group(button, alpha: 0.6f);
            var own = UiBuilder.Panel("Own", holder, UiLayout.Fill(), Marker(3));
            // Cuts the chain at this group, so the panel is drawn at 0.9 instead of 0.9 * 0.5 =
            // 0.45.
            UiBuilder.Group(own, alpha: 0.9f).IgnoreParentGroups = true;
        });
        Assert.Equal(0.5f, DrawnAs(Marker(1) with { A = 0.5f }).Color.A);
        Assert.Equal(0.8f * 0.5f * 0.6f, DrawnAs(Marker(2) with { A = 0.8f * 0.5f * 0.6f }).Color.A, 5);
        Assert.Equal(0.9f, DrawnAs(Marker(3) with { A = 0.9f }).Color.A, 5);

        // A disabled group drops out of the product, so the holder returns to its own alpha of 1.
        outer.Enabled = false;
        Assert.Equal(1f, DrawnAs(Marker(1)).Color.A);
    }

    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.7f, 0.7f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, -0.2f, 0f)] // a wrecked truck's damage bar
    [InlineData(ImageType.Filled, FillMethod.Vertical, 4f, 1f)] // a danger meter past full
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, 1f)]
    public void Fill_amounts_reach_the_draw_list_kept_within_0_and_1(ImageType type, FillMethod method, float set, float drawn)
    {
        Image image = null!;
        Build(() => image = UiBuilder.Panel("Health_Bar", UiBuilder.Canvas("Canvas"), UiLayout.Centered(300, 30), Marker(1)));
        // The type is set before the amount, and the drawn result depends on both: a filled image
        // passes on its clamped amount, a simple one is drawn whole.
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = 1;
        image.FillAmount = set;
        var c = DrawnAs(Marker(1));
        Assert.Equal(type == ImageType.Filled, c.Filled);
        Assert.Equal(method, c.FillMethod);
        Assert.Equal(1, c.FillOrigin);
        Assert.Equal(drawn, c.FillAmount, 5);
        // A simple image reports 1 in the draw list but keeps the amount it was given: setting 0.3
        // draws 1 and still reads back 0.3.
        Assert.Equal(type == ImageType.Filled ? drawn : Math.Clamp(set, 0f, 1f), image.FillAmount, 5);
    }

    [Fact]
    public void Local_scale_grows_an_element_about_its_pivot_and_a_turned_element_is_drawn_and_hit_turned()
    {
        Image pedal = null!, needle = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            pedal = UiBuilder.Panel("Accelerator", canvas, UiLayout.Centered(100, 100, -300, 0), Marker(1));
            // A needle pivoting at its lower end, as a fuel gauge's.
            needle = UiBuilder.Panel("Fuel_Hand", canvas, UiLayout.Centered(20, 200).WithPivot(new Vector2(0.5f, 0f)), Marker(2));
            UiBuilder.Trigger(needle).PointerDown.AddListener(() => Events.Add("needle"));
        });
        pedal.Transform.LocalScale = new Vector3(1.2f);
        // The pivot is the centre at x = 640 - 300 = 340. The 100-pixel side becomes 120, so 60
        // pixels lie on either side of it.
        AssertRect(new Vector4(340 - 60, 360 - 60, 120, 120), DrawnAs(Marker(1)).Rect);

        // Pivot at (640, 460); a +90 degree local turn lays the needle to the left.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = DrawnAs(Marker(2));
        // The sign flips because local angles turn with y up and drawn angles with y down.
        Assert.Equal(-90f, c.Rotation, 3);
        // The origin is the pivot measured from the rectangle's top left corner: half of 20 across
        // and the full 200 down, the needle's lower end.
        Assert.True(Vector2.Distance(new Vector2(10, 200), c.Origin) < 0.01f);
        // The rectangle stays unturned, 20 wide and ending at y = 460. Rotation and origin carry
        // the turn separately, so a renderer has to apply them.
        AssertRect(new Vector4(630, 260, 20, 200), c.Rect);
        // This point is 80 pixels left of the pivot, on the turned needle only. The next is 80
        // above it, inside the unturned rectangle only, so a single event proves that hits follow
        // the turn.
        Tap(560, 460);
        Tap(640, 380);
        Assert.Equal(new[] { "needle" }, Events);
    }

    [Fact]
    public void A_transform_moved_by_code_stays_where_it_was_put_and_keeps_its_anchors_when_the_window_changes()
    {
        RectTransform left = null!, shine = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var button = UiBuilder.Panel("Button", canvas, UiLayout.At(UiAnchor.TopRight, -20, -20, 300, 80), Marker(1));
            left = UiBuilder.Element("PosLeft", button, UiLayout.At(UiAnchor.Left, 0, 0, 10, 10));
            shine = UiBuilder.Panel("ImShine", button, UiLayout.At(UiAnchor.Right, 0, 0, 40, 80), Marker(2)).RectTransform;
        });
        // World positions of a top-level canvas are window pixels with y up.
        Assert.Equal(new Vector3(1280 - 320, 720 - 60, 0), left.Transform.Position);

        shine.Transform.Position = left.Transform.Position + new Vector3(5, 0, 0);
        Host.RunFrames(2);
        Assert.Equal(1280 - 315, shine.Transform.Position.X, 3);
        // The pivot is on the right edge, so the 40-pixel width extends left from x = 965, giving
        // 925.
        AssertRect(new Vector4(1280 - 315 - 40, 20, 40, 80), DrawnAs(Marker(2)).Rect);
        // Setting a world position is stored as an offset from the anchor, here the button's right
        // edge: 965 - 1260 = -295. That offset is what survives a window change.
        Assert.Equal(new Vector2(-295, 0), shine.AnchoredPosition);

        Host.Input.WindowSize = new Vector2(1920, 1080);
        Host.RunFrames(1);
        // The left edge was 315 + 40 = 355 reference pixels from the window's right side, which at
        // scale 1.5 is 532.5, so x = 1387.5.
        AssertRect(new Vector4(1920 - 1.5f * 355, 30, 60, 120), DrawnAs(Marker(2)).Rect);

        // A label placed by world position before it has a rectangle keeps that place.
        var label = new GameObject("Helper", shine.Transform.Parent);
        // The position must be set before the Text is added, since this checks that gaining a
        // rectangle does not move the object.
        label.Transform.Position = new Vector3(300, 600, 0);
        var text = label.AddComponent<Text>();
        text.Value = "Press Hand Brake To Activate Brake";
        text.Color = Marker(3);
        text.RectTransform.SizeDelta = new Vector2(100, 30);
        Host.RunFrames(1);
        // The size is 100x30 times 1.5, centred on the world point. Flipping y gives 1080 - 600 =
        // 480, less half the height of 45.
        AssertRect(new Vector4(300 - 75, 1080 - 600 - 22.5f, 150, 45), DrawnAs(Marker(3)).Rect);
    }

    [Fact]
    public void Texts_scale_with_the_window_wrap_to_their_width_and_best_fit_sizes_between_the_limits()
    {
        Text fixedSize = null!, fit = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            fixedSize = UiBuilder.Label("T_Current_Reward", canvas, UiLayout.Centered(220, 200, 0, 200), "Mission Reward : $500  and more", 20, color: Marker(1));
            fit = UiBuilder.Label("Helper", canvas, UiLayout.Centered(100, 30), "Press Hand Brake To Activate Brake", 40,
                color: Marker(2), bold: true, italic: true, bestFit: true);
            fit.BestFitMinSize = 4;
        }, 1920, 1080);

        // 20 reference pixels at scale 1.5; 11 characters of 16.5 pixels fit the 330-pixel width.
        var wrapped = DrawnAs(Marker(1));
        Assert.Equal(30f, wrapped.FontSize);
        Assert.All(wrapped.Text!.Split('\n'), line => Assert.True(line.Length * 16.5f <= 330f, line));
        // Wrapping may only swap a space for a line break. Joining the lines with spaces must
        // return the full text, with its double space intact.
        Assert.Equal("Mission Reward : $500  and more", wrapped.Text.Replace("\n", " "));

        // Bold characters are 0.6 of the size wide and lines 1.2 high in the stand-in measurer: at
        // size 9 (13.5 pixels) the hint takes two lines in 150x45 pixels, at 10 it needs three.
        var hint = DrawnAs(Marker(2));
        Assert.True(hint.Bold && hint.Italic);
        // The longer line has 17 characters. At 13.5 pixels it takes 17 * 8.1 = 137.7 of the 150
        // available; at 15 pixels it would need 153 and break again, and three lines of 18 exceed
        // the height of 45.
        Assert.Equal(13.5f, hint.FontSize);
        Assert.Equal("Press Hand Brake\nTo Activate Brake", hint.Text);

        // Short text grows to the largest size; text that cannot fit takes the smallest.
        fit.Value = "OK";
        fit.BestFitMaxSize = 12;
        // The limits are reference sizes, so a maximum of 12 is drawn at 12 * 1.5 = 18.
        Assert.Equal(18f, DrawnAs(Marker(2)).FontSize);
        fit.Value = string.Concat(Enumerable.Repeat("Brake ", 40));
        // At size 5, or 7.5 pixels, five words fit a line and the forty words need at least eight
        // lines of 9 pixels, 72 against a height of 45. That leaves the minimum, 4 * 1.5 = 6.
        Assert.Equal(6f, DrawnAs(Marker(2)).FontSize);
    }

    [Fact]
    public void A_button_tints_its_graphic_while_pressed_and_when_it_cannot_be_used()
    {
        Button button = null!;
        Build(() => button = RecordingButton("Im_HandBrake", UiBuilder.Canvas("Canvas"), UiLayout.Centered(100, 100)));
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(1, 0, 0);
        // Builds a fresh list on each call, so it sees the current state. Index 0 is enough
        // because the button's image is the first thing drawn in this scene.
        Color Drawn() => Ui.BuildDrawList()[0].Color;

        Assert.Equal(new Color(1, 0, 0), Drawn());
        Down(640, 360);
        // The tint multiplies the graphic's colour and leaves image.Color alone, which is why the
        // release brings back plain red.
        Assert.Equal(new Color(1, 0, 0) * button.Colors.Pressed, Drawn());
        Up(640, 360);
        Assert.Equal(new Color(1, 0, 0), Drawn());

        UiBuilder.Group(button, interactable: false, alpha: 0.6f);
        var greyed = new Color(1, 0, 0) * button.Colors.Disabled;
        // One group causes both effects: not being interactable selects the disabled tint, and its
        // alpha then scales the tinted alpha.
        Assert.Equal(greyed with { A = greyed.A * 0.6f }, Drawn());
    }

    [Fact]
    public void A_raw_image_draws_its_texture()
    {
        var minimap = new Texture("minimap", 4, 4);
        Build(() => UiBuilder.RawImage("Minimap", UiBuilder.Canvas("Canvas"), UiLayout.At(UiAnchor.TopRight, -10, -10, 200, 200), minimap));
        var c = Assert.Single(Ui.BuildDrawList());
        Assert.Same(minimap, c.Texture);
        // x is 1280 - 10 - 200 = 1070. The -10 in y points down from the top anchor, so it becomes
        // 10 in drawn coordinates.
        AssertRect(new Vector4(1070, 10, 200, 200), c.Rect);
    }
}
