/*
 * Checks which renderers RenderWorld hands a camera to draw, and in what order, without drawing
 * anything. Most tests build a scene inside host.Load with MakeCamera and Box, then Drawn runs
 * Collect and returns the renderer names for comparison. The cameras stay at the origin looking
 * along plus z, so a box's z is its distance ahead. Two tests leave Collect aside and check the
 * order of the cameras and the choice of the main one.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class CullingTests : IDisposable
{
    /// <summary>A unit cube round the origin (only its bounds matter here).</summary>
    internal static readonly Mesh Cube = MakeCube();

    private readonly HeadlessHost host = new();
    private readonly List<DrawItem> drawn = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The bits of i pick the corner: i = 5 is 101 in binary, so x and z are 0.5 and y is -0.5. The
    /// positions double as normals, and one triangle is enough to make a mesh.
    /// </summary>
    private static Mesh MakeCube()
    {
        var p = new Vector3[8];
        for (var i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        return new Mesh("cube", p, p, new Vector2[8], [0, 1, 2]);
    }

    /// <summary>
    /// A mask of -1 has all 32 bits set, so by default the camera draws every layer.
    /// </summary>
    private static Camera MakeCamera(string name, float depth = 0, int mask = -1)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        return c;
    }

    private static MeshRenderer Box(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.SharedMaterial = material ?? new Material();
        return r;
    }

    /// <summary>
    /// Collect replaces what the list held, so one list serves repeated calls in a test. The names
    /// are copied out, so a result survives the next call.
    /// </summary>
    private List<string> Drawn(Camera camera)
    {
        host.Engine.GetSystem<RenderWorld>().Collect(camera, drawn);
        return drawn.Select(d => d.Renderer.Name).ToList();
    }

    /// <summary>
    /// -1025 is ~(1 &lt;&lt; 10), every bit but that of layer 10. The rows for 9 and 11 catch a
    /// shift that is off by one, and 31 tries the sign bit.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 10, true)]
    [InlineData(-1025, 10, false)]
    [InlineData(-1025, 0, true)]
    [InlineData(-1025, 9, true)]
    [InlineData(-1025, 11, true)]
    [InlineData(-1025, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 10, 10, true)]
    [InlineData(1 << 10, 0, false)]
    public void A_camera_draws_the_layers_of_its_culling_mask(int mask, int layer, bool expected)
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = MakeCamera("cam", mask: mask);
            Box("box", new Vector3(0, 0, 10), layer);
        });
        Assert.Equal(expected, Drawn(cam).Contains("box"));
    }

    [Fact]
    public void Disabled_inactive_meshless_and_out_of_view_renderers_are_not_drawn()
    {
        Camera cam = null!;
        MeshRenderer disabled = null!, inactive = null!;
        host.Load(_ =>
        {
            cam = MakeCamera("cam");
            Box("ahead", new Vector3(0, 0, 10));
            Box("behind", new Vector3(0, 0, -10));
            // Ten units ahead the view reaches only about 10.3 units to each side (10 x tan 30 x
            // 16/9), so a box at -100 is well out of it.
            Box("far left", new Vector3(-100, 0, 10));
            Box("beyond far clip", new Vector3(0, 0, 2000));
            Box("meshless", new Vector3(0, 0, 10)).Mesh = null;
            disabled = Box("disabled", new Vector3(0, 0, 10));
            disabled.Enabled = false;
            inactive = Box("inactive", new Vector3(0, 0, 10));
            inactive.GameObject.SetActive(false);
        });
        Assert.Equal(["ahead"], Drawn(cam));

        // Changes must show in the next Collect without a new load: both boxes come back, and
        // Destroy takes effect at once. The names are sorted because the three boxes stand in one
        // place and their order is not tested here.
        disabled.Enabled = true;
        inactive.GameObject.SetActive(true);
        Assert.Equal(["ahead", "disabled", "inactive"], Drawn(cam).Order());
        GameObject.Destroy(disabled.GameObject);
        Assert.Equal(["ahead", "inactive"], Drawn(cam).Order());
    }

    [Fact]
    public void A_large_object_whose_centre_is_out_of_view_is_still_drawn()
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = MakeCamera("cam");
            // The wall spans x from -90 to 10, so it crosses the middle of the view though its
            // centre at -40 is far outside. A test on the centre alone would lose it.
            Box("wall", new Vector3(-40, 0, 10)).Transform.LocalScale = new Vector3(100, 1, 1);
        });
        Assert.Equal(["wall"], Drawn(cam));
    }

    /// <summary>
    /// A unit cube at 1280x720 and 60 degrees of view is a pixel in radius some 540 units off; from
    /// the minimap's height a car's wheel is a fraction of a pixel. Inside the fog's clear range
    /// (or with no fog) a perspective camera draws everything, however small.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, 300f, true)]
    [InlineData(false, true, 0f, 700f, false)]
    [InlineData(false, true, 800f, 700f, true)]
    [InlineData(false, false, 0f, 700f, true)]
    [InlineData(true, false, 0f, 50f, true)]
    [InlineData(true, false, 0f, 1000f, false)]
    public void Things_under_a_pixel_in_size_are_left_out_but_never_inside_the_fogs_clear_range(bool map, bool fog, float fogStart, float span, bool expected)
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = MakeCamera("cam");
            // Puts the far clip beyond all the boxes, so only size and fog can leave one out.
            cam.FarClip = 5000f;
            if (map)
            {
                cam.Orthographic = true;
                // For the map, span is half the height in view. At 50, 256 pixels cover 100 units
                // and the cube's radius of 0.87 is about 2.2 pixels; at 1000 it is 0.11. For the
                // perspective camera span is the distance instead.
                cam.OrthographicSize = span;
                cam.TargetTexture = new RenderTexture("map", 256, 256);
            }
            Box("box", new Vector3(0, 0, map ? 10f : span));
            var settings = host.Engine.GetSystem<RenderWorld>().Settings;
            settings.Fog = fog;
            // At 700 units the cube is 540 / 700 = 0.77 of a pixel: dropped when the fog starts at
            // 0, kept when it starts at 800.
            settings.FogStart = fogStart;
            settings.FogEnd = 2000f;
        });
        Assert.Equal(expected, Drawn(cam).Contains("box"));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_keep_their_order()
    {
        host.Load(_ =>
        {
            MakeCamera("main", depth: 1);
            MakeCamera("map", depth: -1);
            MakeCamera("rig a", depth: 0);
            MakeCamera("rig b", depth: 0);
            // This has the lowest depth, so it would come first if disabled cameras were counted.
            MakeCamera("off", depth: -5).Enabled = false;
        });
        var order = new List<Camera>();
        // The two rigs share depth 0, so the sort must be stable, which List.Sort does not
        // promise.
        host.Engine.GetSystem<RenderWorld>().CamerasInDrawOrder(order);
        Assert.Equal(["map", "rig a", "rig b", "main"], order.Select(c => c.Name));
    }

    [Fact]
    public void See_through_renderers_come_after_solid_ones_see_through_ground_first_then_farthest_first()
    {
        Camera cam = null!;
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
        // A see-through vertex colour under a plain material, as a checkpoint's panel has it.
        var colours = Enumerable.Repeat(new Color(0.2f, 0.7f, 1f, 1f), Cube.VertexCount).ToArray();
        // One vertex below full alpha makes the whole mesh see-through, even vertex 3, which the
        // only triangle does not use.
        colours[3] = colours[3] with { A = 0.35f };
        var tinted = new Mesh("tinted", Cube.Positions, Cube.Normals, Cube.Uvs, Cube.Indices, colours);
        MeshRenderer panel = null!;
        host.Load(_ =>
        {
            cam = MakeCamera("cam");
            Box("near glass", new Vector3(0, 0, 5), material: glass);
            Box("solid", new Vector3(0, 0, 30));
            Box("far glass", new Vector3(0, 0, 20), material: glass);
            Box("solid 2", new Vector3(1, 0, 8));
            panel = Box("panel", new Vector3(0, 0, 12));
            panel.Mesh = tinted;
            // See-through ground (the strips beside roads) lies under the rest, however near its centre.
            Box("verge", new Vector3(0, 0, 3), material: glass).Background = true;
        });
        // See-through surfaces blend over what is already there, so they go farthest first: 20,
        // 12, 5. The verge at 3 would be last by distance, but being background it goes ahead of
        // them.
        Assert.Equal(["solid", "solid 2", "verge", "far glass", "panel", "near glass"], Drawn(cam));
        Assert.False(ShadowView.Casts(panel));

        // Made opaque in place, it is solid again.
        colours[3] = colours[3] with { A = 1f };
        // The edit was made in the array the mesh was given, so the mesh has to be told that what
        // it worked out from the alphas may be out of date.
        tinted.MarkChanged();
        Assert.Equal(["solid", "solid 2", "panel", "verge", "far glass", "near glass"], Drawn(cam));
        Assert.True(ShadowView.Casts(panel));
    }

    [Fact]
    public void Background_renderers_follow_the_other_solid_ones_nearest_first_and_precede_see_through_ones()
    {
        Camera cam = null!;
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
        host.Load(_ =>
        {
            cam = MakeCamera("cam");
            // The far ground is created first, so the expected order can only come from sorting by
            // distance. The solid box at 30 still precedes the ground at 6.
            Box("far ground", new Vector3(0, 0, 40)).Background = true;
            Box("glass", new Vector3(0, 0, 5), material: glass);
            Box("near ground", new Vector3(0, 0, 6)).Background = true;
            Box("solid", new Vector3(0, 0, 30));
        });
        Assert.Equal(["solid", "near ground", "far ground", "glass"], Drawn(cam));
    }

    [Fact]
    public void Main_camera_is_the_enabled_camera_tagged_MainCamera()
    {
        Camera main = null!;
        host.Load(_ =>
        {
            MakeCamera("map");
            main = MakeCamera("main");
            main.GameObject.Tag = "MainCamera";
        });
        Assert.Same(main, Camera.Main);
        // The other camera is still enabled, yet without the tag it does not step in as main.
        main.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
