/*
 * Checks the kept picture of static renderers that spares a map camera from collecting them with
 * the rest. Collect leaves them out for such a camera, CollectStatic gathers them for the picture,
 * StaticVersion tells when the set has changed, and StaticPicture.Fit works out the picture's
 * area, size and matrix. The tests build scenes with Box, and with Map where a camera is needed,
 * and check these steps one at a time.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class StaticPictureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<DrawItem> items = new();

    public void Dispose() => host.Dispose();

    private RenderWorld World => host.Engine.GetSystem<RenderWorld>();

    /// <summary>
    /// The scale makes the cube size units wide, so its bounds reach size / 2 to each side of
    /// position.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, bool isStatic, float size = 1f, Material? material = null)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CullingTests.Cube;
        r.SharedMaterial = material ?? new Material();
        r.Static = isStatic;
        return r;
    }

    /// <summary>A map camera 100 units up looking down on a 256-pixel texture, 100 units each way.</summary>
    private static Camera Map(bool keepsPicture = true, bool orthographic = true)
    {
        var o = new GameObject("map");
        o.Transform.Position = new Vector3(0, 100, 0);
        o.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.OrthographicSize = 100f;
        c.FarClip = 300f;
        c.TargetTexture = new RenderTexture("map", 256, 256);
        c.KeepsStaticPicture = keepsPicture;
        return c;
    }

    private List<string> Collected(Camera camera)
    {
        World.Collect(camera, items);
        return items.Select(i => i.Renderer.Name).ToList();
    }

    /// <summary>
    /// The flag alone is not enough: a perspective camera goes on collecting static renderers even
    /// when it is set.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_camera_with_a_picture_leaves_the_static_renderers_to_it(bool keepsPicture, bool orthographic, bool drawsStatic)
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = Map(keepsPicture, orthographic);
            Box("road", Vector3.Zero, isStatic: true, size: 10f);
            Box("truck", new Vector3(5, 0, 5), isStatic: false, size: 10f);
        });
        Assert.Equal(drawsStatic ? ["road", "truck"] : ["truck"], Collected(cam));
    }

    [Fact]
    public void The_picture_holds_every_static_renderer_in_the_mask_solid_first_without_those_under_a_pixel()
    {
        Camera cam = null!;
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
        host.Load(_ =>
        {
            cam = Map();
            // All layers but 11, the one the detail ground is put on below.
            cam.CullingMask = ~(1 << 11);
            Box("pond", new Vector3(-20, 0, 0), isStatic: true, size: 10f, material: glass);
            // Far outside the camera's view: the picture covers the whole scene.
            Box("far road", new Vector3(900, 0, 0), isStatic: true, size: 10f);
            // With 256 pixels for 200 units, its radius of 0.17 units is about 0.22 of a pixel.
            Box("pebble", new Vector3(10, 0, 0), isStatic: true, size: 0.2f);
            Box("truck", Vector3.Zero, isStatic: false, size: 10f);
            Box("detail ground", Vector3.Zero, isStatic: true, size: 10f).GameObject.Layer = 11;
        });
        World.CollectStatic(cam, items);
        // The pond was created first, so its place at the end comes from being see-through.
        Assert.Equal(["far road", "pond"], items.Select(i => i.Renderer.Name));
    }

    [Fact]
    public void The_static_version_moves_when_a_static_renderer_comes_goes_or_changes_its_flag()
    {
        MeshRenderer road = null!, truck = null!;
        host.Load(_ =>
        {
            road = Box("road", Vector3.Zero, isStatic: true);
            truck = Box("truck", Vector3.Zero, isStatic: false);
        });
        // Switching the truck off and on must leave this number alone, or things that are not in
        // the picture would make it look out of date.
        var version = World.StaticVersion;
        truck.Enabled = false;
        truck.GameObject.SetActive(false);
        truck.GameObject.SetActive(true);
        truck.Enabled = true;
        Assert.Equal(version, World.StaticVersion);

        road.Enabled = false;
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one, which then becomes the base for the next check.
        Assert.NotEqual(version, version = World.StaticVersion);
        road.Enabled = true;
        Assert.NotEqual(version, version = World.StaticVersion);
        truck.Static = true;
        Assert.NotEqual(version, version = World.StaticVersion);
        road.GameObject.SetActive(false);
        Assert.NotEqual(version, version = World.StaticVersion);
        // A change to one that is not drawn counts when it comes back.
        road.Static = false;
        road.GameObject.SetActive(true);
        // The road left the static set when it was switched off and comes back as a non-static
        // one, so the set is the same as before.
        Assert.Equal(version, World.StaticVersion);
    }

    [Fact]
    public void The_picture_covers_the_bounds_with_square_texels_and_maps_its_corners_to_the_clip_corners()
    {
        host.Load(_ =>
        {
            // Bounds x -6..14, y -1..3, z -1..39: a is a cube of 2 round (-5, 0, 0), b one of 4 round (12, 1, 37).
            Box("a", new Vector3(-5, 0, 0), isStatic: true, size: 2f);
            Box("b", new Vector3(12, 1, 37), isStatic: true, size: 4f);
        });
        // The draw items are made by hand, so both boxes reach Fit whatever a camera would have
        // culled.
        var items = World.Renderers.Select(r => new DrawItem(r, r.Transform.LocalToWorld, 0f)).ToList();

        var picture = StaticPicture.Fit(items, texelsPerUnit: 2f, maxTexels: 1024)!.Value;
        // With a unit's margin: 22 x 42 units, 44 x 84 texels, grown to 64 x 128 round the same centre.
        Assert.Equal((64, 128), (picture.Width, picture.Height));
        // The 22 x 42 units centre on (4, 19). At 2 texels a unit, 64 x 128 texels span 32 x 64
        // units, so x runs from -12 to 20 and z, held in Y, from -13 to 51.
        Assert.Equal(new Vector2(-12, -13), picture.Min);
        Assert.Equal(new Vector2(20, 51), picture.Max);
        // Heights get the same margin: -1 to 3 becomes -2 to 4.
        Assert.Equal((-2f, 4f), (picture.Bottom, picture.Top));

        var vp = picture.ViewProjection;
        Vector4 Clip(float x, float y, float z) => Vector4.Transform(new Vector4(x, y, z, 1), vp);
        // Seen from above, the top at 4 is the near end, -1, and the bottom at -2 the far end, 1.
        // Height 1 lies halfway and gives 0.
        Assert.Equal(new Vector4(-1, -1, -1, 1), Clip(-12, 4, -13), Tolerance);
        Assert.Equal(new Vector4(1, 1, 1, 1), Clip(20, -2, 51), Tolerance);
        Assert.Equal(new Vector4(1, -1, 0, 1), Clip(20, 1, -13), Tolerance);

        // Too big for the largest size (48, not a power of two: 32): fewer texels a unit, still square.
        var capped = StaticPicture.Fit(items, texelsPerUnit: 100f, maxTexels: 48)!.Value;
        Assert.Equal((32, 32), (capped.Width, capped.Height));
        var texel = (capped.Max - capped.Min) / new Vector2(capped.Width, capped.Height);
        Assert.Equal(texel.X, texel.Y, 4);
        // Fewer texels must not cost coverage: the bounds with their margin, -7 to 15 and -2 to
        // 40, still have to fit.
        Assert.True(capped.Min.X <= -7 && capped.Max.X >= 15 && capped.Min.Y <= -2 && capped.Max.Y >= 40);

        // Just over a power of two (69 texels for the long side): 64, with a little less detail.
        var trimmed = StaticPicture.Fit(items, texelsPerUnit: 69f / 42f, maxTexels: 1024)!.Value;
        Assert.Equal((64, 64), (trimmed.Width, trimmed.Height));
        // All 42 units stay covered, at 64 / 42 = 1.52 texels each instead of the 1.64 asked for.
        Assert.Equal(64f / 42f, trimmed.Height / (trimmed.Max.Y - trimmed.Min.Y), 3);

        // With nothing to show there is no picture, so a caller has to handle null.
        Assert.Null(StaticPicture.Fit([], 2f, 1024));
    }

    private static readonly Vector4Comparer Tolerance = new();

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// Leaves room for float rounding in the matrix product.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal can differ in their bits, so one hash for all keeps the two
        /// methods consistent.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
