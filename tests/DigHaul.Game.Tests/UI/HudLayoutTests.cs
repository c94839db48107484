using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.UI;

/// <summary>
/// The interface around level 1's work: nothing drawn covers the driven excavator, its bucket,
/// the guidance arrow or the current target, at the window sizes players use; the controls
/// change look with the way the player plays.
/// </summary>
public sealed class HudLayoutTests
{
    private static readonly Vector2[] WindowSizes = [new(1280, 720), new(1600, 900), new(800, 600)];

    [Fact]
    public void Nothing_of_the_interface_covers_the_work_in_level_one_at_three_window_sizes()
    {
        using var game = LevelFixture.Level(1, Data());
        game.StartMission();
        var excavator = game.Excavator!;
        game.Driver.Until(() => excavator.Enabled && game.GM.Panel_Instructions!.ActiveInHierarchy, 3f, "start the excavator with its controls panel up");
        // The controls panel of a first run is up over the start.
        AssertClear(game, "after the start");
        var layout = GameObject.FindObjectOfType<ControlsLayout>()!;

        game.CloseInstructions();
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        var r = dumpster.Transform.Position;
        var park = Driver.ParkBeside(dumpster.Transform, new Vector2(0, 24));
        game.Driver.DriveTo(excavator.Transform, park, 1.2f, 120f, excavator: true);
        game.Driver.Hold(Key.H);
        game.Driver.Let(Key.H);
        game.Host.RunSeconds(1f);
        Assert.True(excavator.Im_HandBrake!.GameObject.ActiveInHierarchy, "the hand-brake button shows in the work zone");
        AssertClear(game, "in the work zone with the hand brake set");
        game.GM.Show_Prompt_Fuel();
        AssertClear(game, "with the low-fuel offer up");
        game.GM.Hide_Prompt_Fuel();

        // The bucket down at the sand, where the player watches it bite.
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        game.Driver.Lever(Key.F, () => bucket.HasSand, 8f);
        AssertClear(game, "with the bucket in the sand");
        var panel = GameObject.Find("Controls_" + excavator.GameObject.Name)!;
        AssertControlsApart(game, panel, "the key strip");
        // The large pads stay low and to the sides too, and clear of each other.
        layout.Show(ControlsLook.Touch);
        AssertClear(game, "with the pads, the bucket in the sand");
        AssertControlsApart(game, panel, "the pads");
        game.Driver.Lever(Key.R, () => false, 2f);
        layout.Show(ControlsLook.Touch);
        AssertClear(game, "with the pads, the bucket raised");
    }

    [Fact]
    public void A_press_on_the_controls_panel_keeps_the_key_strip()
    {
        using var game = ExcavatorStarted();
        var excavator = game.Excavator!;
        game.Host.Input.WindowSize = WindowSizes[0];
        game.Host.RunFrames(2);
        var layout = GameObject.FindObjectOfType<ControlsLayout>()!;
        var words = ScreenRect(game.GM.Panel_Instructions!.Transform.Find("Text")!.GetComponent<RectTransform>()!);
        Assert.Equal(ControlsLook.Keys, layout.Look);

        // Reading the controls, the player clicks on their words: the panel takes the press, and it
        // is not a wish for the pads (a press on the open view behind it would be).
        var at = new Vector2(words.X + words.Z / 2f, words.Y + words.W / 2f);
        game.Host.Input.PointerDown(at);
        game.Host.RunFrames(1);
        game.Host.Input.PointerUp(at);
        game.Host.RunFrames(2);
        Assert.Equal(ControlsLook.Keys, layout.Look);
    }

    [Fact]
    public void The_key_strip_lights_its_keys_stays_low_and_gives_way_to_the_pads_when_the_pointer_is_used()
    {
        using var game = ExcavatorStarted();
        var excavator = game.Excavator!;
        game.CloseInstructions();
        var layout = GameObject.FindObjectOfType<ControlsLayout>()!;
        var panel = GameObject.Find("Controls_" + excavator.GameObject.Name)!;
        var gas = panel.Transform.Find("Accelerator")!.GameObject;
        Assert.Equal(ControlsLook.Keys, layout.Look);

        foreach (var size in WindowSizes)
        {
            game.Host.Input.WindowSize = size;
            game.Host.RunFrames(2);
            // Every shown control of the key look lies in the bottom 12 % of the window.
            foreach (var rect in Shown(panel).Select(o => ScreenRect(o.GetComponent<RectTransform>()!)))
                Assert.True(rect.Y >= size.Y * 0.88f, $"a key cap reaches {size.Y - rect.Y:0} px up a {size.X}x{size.Y} window");
        }
        game.Host.Input.WindowSize = WindowSizes[0];

        game.Driver.Hold(Key.Up);
        game.Host.RunFrames(2);
        Assert.Equal(ControlsLayout.CapLit, gas.GetComponent<Image>()!.Color);
        game.Driver.Let(Key.Up);
        game.Host.RunFrames(2);
        Assert.Equal(ControlsLayout.CapColor, gas.GetComponent<Image>()!.Color);

        // A press on the open view brings the pads; the pedal keeps its name and its binding there.
        game.Host.Input.PointerDown(new Vector2(1000, 400));
        game.Host.RunFrames(1);
        game.Host.Input.PointerUp(new Vector2(1000, 400));
        game.Host.RunFrames(2);
        Assert.Equal(ControlsLook.Touch, layout.Look);
        Assert.True(ScreenRect(gas.GetComponent<RectTransform>()!).W >= 150f, "the gas pedal is a large pad again");
        var at = ControlsCanvas.ScreenPoint(panel, "Accelerator");
        game.Host.Input.PointerDown(at);
        game.Host.RunFrames(2);
        Assert.True(excavator.isAccelerate, "the pad drives");
        game.Host.Input.PointerUp(at);
        game.Host.RunFrames(2);
        Assert.False(excavator.isAccelerate);

        // A driving key brings the strip back.
        game.Driver.Hold(Key.Left);
        game.Host.RunFrames(2);
        game.Driver.Let(Key.Left);
        game.Host.RunFrames(1);
        Assert.Equal(ControlsLook.Keys, layout.Look);
    }

    [Theory]
    [InlineData(ControlsSetting.Keys, ControlsLook.Keys)]
    [InlineData(ControlsSetting.Touch, ControlsLook.Touch)]
    public void A_fixed_setting_keeps_its_look_whatever_the_player_uses(ControlsSetting setting, ControlsLook look)
    {
        // The setting belongs to the running engine: set it as the command line or the settings file would, before the level.
        using var game = ExcavatorStarted(_ => ControlsLayout.Setting = setting);
        game.CloseInstructions();
        var layout = GameObject.FindObjectOfType<ControlsLayout>()!;
        Assert.Equal(look, layout.Look);
        game.Host.Input.PointerDown(new Vector2(1000, 400));
        game.Host.RunFrames(1);
        game.Host.Input.PointerUp(new Vector2(1000, 400));
        game.Driver.Hold(Key.Up);
        game.Host.RunFrames(3);
        game.Driver.Let(Key.Up);
        game.Host.RunFrames(2);
        Assert.Equal(look, layout.Look);
    }

    [Fact]
    public void Key_help_shows_only_the_driven_vehicles_keys()
    {
        using var game = ExcavatorStarted();
        game.Host.RunFrames(2);
        var help = GameObject.Find("Help")!.GetComponent<Text>()!;
        Assert.StartsWith("EXCAVATOR", help.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("TRUCK", help.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Key_help_names_the_dozer_it_drives()
    {
        // Level 4 starts in the dozer, which drives on the truck's keys.
        using var game = LevelFixture.Level(4, Data());
        game.StartMission();
        game.Host.RunFrames(2);
        var help = GameObject.Find("Help")!.GetComponent<Text>()!;
        Assert.StartsWith("DOZER", help.Value, StringComparison.Ordinal);
        Assert.DoesNotContain("TRUCK", help.Value, StringComparison.Ordinal);
        Assert.Contains("forward", help.Value, StringComparison.Ordinal);
    }

    private static string Data() => Path.Combine(Path.GetTempPath(), "dighaul-hud-" + Guid.NewGuid().ToString("N"));

    /// <summary>Level 1 past its briefing, with the excavator started.</summary>
    private static LevelFixture ExcavatorStarted(Action<HeadlessHost>? setUp = null)
    {
        var game = LevelFixture.Level(1, Data(), setUp);
        try
        {
            game.StartMission();
            game.Driver.Until(() => game.Excavator!.Enabled, 3f, "start the excavator");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>At each window size: the screen rectangles of the work against every drawn interface rectangle.</summary>
    private static void AssertClear(LevelFixture game, string when)
    {
        var excavator = game.Excavator!;
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var arrow = GameObject.FindObjectOfType<Navigation_Arrow>();
        var route = game.Route;
        var ui = Engine.Current.GetSystem<UiSystem>();
        var camera = game.Hub.GetComponent<Camera>()!;
        foreach (var size in WindowSizes)
        {
            game.Host.Input.WindowSize = size;
            game.Host.RunFrames(2);
            var work = new List<(string What, Vector4 Rect)>
            {
                ("the excavator", Project(camera, excavator.Transform)),
                ("the bucket", Project(camera, boom.Part_Wrist)),
            };
            if (arrow is { Navigate: true })
                work.Add(("the guidance arrow", Project(camera, arrow.Arrow)));
            if (route.Current_Target < route.Targets.Count && camera.WorldToScreenPoint(route.Targets[route.Current_Target].Position) is { Z: > 0 } t)
                work.Add(("the current target", new Vector4(t.X - 4, t.Y - 4, 8, 8)));
            var graphics = GameObject.FindObjectsOfType<Graphic>().Select(g => (g.GameObject.Name, Rect: ScreenRect(g.RectTransform))).ToList();
            var drawn = ui.BuildDrawList().Where(c => c.Color.A > 0.05f).Select(c => (Describe(c, graphics), Bounds(c, ui.TextMeasurer))).ToList();
            foreach (var (what, rect) in work)
            {
                if (rect.Z <= 0)
                    continue;
                var on = drawn.Where(d => Overlap(d.Item2, rect)).Select(d => d.Item1).ToList();
                Assert.True(on.Count == 0, $"{when}, {size.X}x{size.Y}: {what} at {Show(rect)} is covered by {string.Join(", ", on)}");
            }
        }
        game.Host.Input.WindowSize = WindowSizes[0];
        game.Host.RunFrames(2);
    }

    /// <summary>At each window size no two shown controls of a panel (pads, levers, buttons, the look area) lie on each other.</summary>
    private static void AssertControlsApart(LevelFixture game, GameObject panel, string look)
    {
        foreach (var size in WindowSizes)
        {
            game.Host.Input.WindowSize = size;
            game.Host.RunFrames(2);
            var controls = panel.Transform.Children.Select(t => t.GameObject)
                .Where(o => o.ActiveInHierarchy && (o.GetComponent<Selectable>() is not null || o.GetComponent<PointerHandler>() is not null))
                .Select(o => (o.Name, Rect: ScreenRect(o.GetComponent<RectTransform>()!))).ToList();
            Assert.Contains(controls, c => c.Name == "HandBrake");
            for (var i = 0; i < controls.Count; i++)
            {
                for (var j = i + 1; j < controls.Count; j++)
                    Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{look} at {size.X}x{size.Y}: {controls[i].Name} {Show(controls[i].Rect)} lies on {controls[j].Name} {Show(controls[j].Rect)}");
            }
        }
        game.Host.Input.WindowSize = WindowSizes[0];
        game.Host.RunFrames(2);
    }

    /// <summary>The screen rectangle (x, y, width, height, top-left origin) of the meshes under <paramref name="root"/>; empty when none is in front of the camera.</summary>
    private static Vector4 Project(Camera camera, Transform root)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Not what the camera draws: the minimap's own markers.
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
                continue;
            var world = renderer.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = camera.WorldToScreenPoint(Vector3.Transform(local, world));
                if (p.Z <= 0)
                    continue;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        if (min.X > max.X)
            return default;
        // Only the part inside the window counts.
        var size = camera.PixelSize;
        min = Vector2.Clamp(min, Vector2.Zero, size);
        max = Vector2.Clamp(max, Vector2.Zero, size);
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>What a drawn element covers: its rectangle (turned ones by their corners), text by the lines it draws.</summary>
    private static Vector4 Bounds(UiDrawCommand c, ITextMeasurer measurer)
    {
        var r = c.Rect;
        if (c.Kind == UiDrawKind.Text && c.Text is { } text)
        {
            var size = measurer.Measure(text, c.FontSize, c.Bold);
            var column = (int)c.Alignment % 3;
            var row = (int)c.Alignment / 3;
            var x = r.X + (r.Z - size.X) * column * 0.5f;
            var y = r.Y + (r.W - size.Y) * row * 0.5f;
            return new Vector4(x, y, size.X, size.Y);
        }
        if (c.Rotation == 0f)
            return r;
        var turn = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f, new Vector2(r.X, r.Y) + c.Origin);
        var corners = new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Z, r.Y), new Vector2(r.X, r.Y + r.W), new Vector2(r.X + r.Z, r.Y + r.W) }
            .Select(p => Vector2.Transform(p, turn)).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    private static string Describe(UiDrawCommand c, List<(string Name, Vector4 Rect)> graphics)
    {
        var name = graphics.FirstOrDefault(g => Vector4.Distance(g.Rect, c.Rect) < 1.5f).Name ?? "an element";
        return c.Kind == UiDrawKind.Text ? $"{name} \"{c.Text}\"" : $"{name} at {Show(c.Rect)}";
    }

    private static string Show(Vector4 r) => $"({r.X:0},{r.Y:0} {r.Z:0}x{r.W:0})";

    private static IEnumerable<GameObject> Shown(GameObject panel) =>
        panel.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled && g.Transform.Parent == panel.Transform).Select(g => g.GameObject);

    private static Vector4 ScreenRect(RectTransform rect)
    {
        var corners = rect.GetScreenCorners();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
