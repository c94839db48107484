/*
 * Checks the geometry of the sun's shadow map: ShadowView.Fit makes a ShadowFrame for a camera,
 * and its light matrix takes world points to map positions and depths. Most tests build that frame
 * from a camera in the headless host, then project points through Clip or ask CollectCasters and
 * Receives which objects matter to the map. The test of Ahead needs no scene: it checks how a
 * moving caster is carried on to the next frame.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class ShadowViewTests : IDisposable
{
    /// <summary>
    /// The direction the light travels, about -0.85 in y once normalized, so going against it leads
    /// up towards the sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f));

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = position;
            cam.Transform.EulerAngles = euler;
        });
        return cam;
    }

    /// <summary>
    /// The map runs from -1 to 1 in X and Y, and a smaller Z is nearer the sun.
    /// </summary>
    private static Vector3 Clip(in ShadowFrame frame, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), frame.LightViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void A_point_and_its_shadow_share_a_texel_and_the_point_is_nearer_the_sun()
    {
        var cam = MakeCamera(new Vector3(0, 6, -14), new Vector3(18, 0, 0));
        var frame = ShadowView.Fit(cam, Sun, 48f, 1024);
        var ground = new Vector3(2f, 0f, 6f);
        // Five units back along the light, about 4.2 units higher than the ground point. Both lie
        // on one ray of light, so they may differ in depth alone.
        var top = ground - Sun * 5f;
        var a = Clip(frame, ground);
        var b = Clip(frame, top);
        Assert.Equal(a.X, b.X, 1e-4f);
        Assert.Equal(a.Y, b.Y, 1e-4f);
        Assert.True(b.Z < a.Z, "the caster must store a nearer depth than the ground it shades");
        // Both inside the map, and depth inside the clip range.
        foreach (var p in new[] { a, b })
        {
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, -1f, 1f);
            Assert.InRange(p.Z, -1f, 1f);
        }
    }

    [Fact]
    public void The_map_covers_the_ground_in_view_out_to_the_shadow_distance_and_moves_in_whole_texels()
    {
        var cam = MakeCamera(new Vector3(0, 6, -14), new Vector3(18, 0, 0));
        var frame = ShadowView.Fit(cam, Sun, 48f, 1024);
        // The ground under the middle of the view at the shadow distance, and just ahead of the camera.
        foreach (var p in new[] { new Vector3(0, 0, 30f), new Vector3(0, 0, -8f), new Vector3(20f, 0, 20f) })
        {
            var c = Clip(frame, p);
            // The map is a square, so the larger of the two offsets decides whether a point is on
            // it.
            Assert.InRange(MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)), 0f, 1f);
        }

        // A small move of the camera moves the map by whole texels, so a still shadow stays on the same texels.
        cam.Transform.Position += new Vector3(0.013f, 0f, 0.021f);
        var moved = ShadowView.Fit(cam, Sun, 48f, 1024);
        var still = new Vector3(3f, 0f, 5f);
        // Clip space is 2 wide for 1024 texels, so a texel is 1/512 and the product is the shift
        // in texels. Only X and Y are checked, and a shift of 0 passes as well.
        var shift = (Clip(moved, still) - Clip(frame, still)) * 512f;
        Assert.Equal(MathF.Round(shift.X), shift.X, 0.01f);
        Assert.Equal(MathF.Round(shift.Y), shift.Y, 0.01f);
    }

    [Fact]
    public void Casters_are_solid_lit_renderers_near_the_camera_and_not_the_flat_ground()
    {
        var box = MeshBuilder.Box(Vector3.One);
        Camera cam = null!;
        MeshRenderer near = null!;
        host.Load(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 6, -14);
            cam.Transform.EulerAngles = new Vector3(18, 0, 0);
            MeshRenderer Add(string name, Vector3 at, Material material)
            {
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.Transform.Position = at;
                r.Mesh = box;
                r.SharedMaterial = material;
                return r;
            }
            // The one caster expected. Each of the others breaks one condition: too far away,
            // casting switched off, unlit, or see-through.
            near = Add("near", new Vector3(0, 0.5f, 5f), new Material("paint"));
            Add("far", new Vector3(0, 0.5f, 400f), new Material("paint"));
            Add("ground", new Vector3(0, 0f, 5f), new Material("ground") { CastsShadows = false });
            Add("marker", new Vector3(1, 0.5f, 5f), new Material("marker") { Unlit = true });
            Add("glass", new Vector3(2, 0.5f, 5f), new Material("see-through", new Color(1f, 1f, 1f, 0.5f)));
        });

        var frame = ShadowView.Fit(cam, Sun, 48f, 1024);
        var casters = new List<DrawItem>();
        // -1 lets all layers through, so the mask plays no part in the result.
        ShadowView.CollectCasters(host.Engine.GetSystem<RenderWorld>(), frame, -1, casters);
        Assert.Equal([near], casters.Select(c => c.Renderer));
    }

    [Fact]
    public void A_thing_draws_without_the_map_only_when_no_point_of_it_can_read_the_map()
    {
        var cam = MakeCamera(new Vector3(0, 6, -14), new Vector3(18, 0, 0));
        var frame = ShadowView.Fit(cam, Sun, 48f, 1024);
        // How far, in world units, a lookup may be offset from the point it shades.
        const float margin = 2f;
        var box = MeshBuilder.Box(Vector3.One);
        // Z has no lower bound here: a point nearer the sun than the map's depth range still
        // counts as reading it, while one beyond the far end does not.
        bool Inside(Vector3 p)
        {
            var c = Clip(frame, p);
            return MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) < 1f && c.Z <= 1f;
        }

        // Boxes of several sizes, turned and tilted, slid out from the camera across the map's edge
        // in every direction: whenever a point of one (or a lookup's offset from it) falls in the
        // map, it reads it.
        var outside = 0;
        // 16 headings, 22.5 degrees apart, times 321 distances give 5136 boxes.
        for (var a = 0; a < 16; a++)
        {
            var heading = a * MathF.PI / 8f;
            var along = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            for (var d = 0f; d <= 160f; d += 0.5f)
            {
                // Scale, then turn, then move: with row vectors the leftmost matrix acts first.
                // Heading 5, for example, gives a box of 4 x 3 x 2. Taking 6 off the camera's
                // height puts the centres at ground level.
                var world = Matrix4x4.CreateScale(1f + a % 4 * 3f, 1f + a % 3, 2f) * Matrix4x4.CreateFromYawPitchRoll(d * 0.05f + a, a * 0.3f, d * 0.02f) *
                    Matrix4x4.CreateTranslation(cam.Transform.Position + along * d - new Vector3(0f, 6f, 0f));
                var reads = false;
                for (var i = 0; i <= 4 && !reads; i++)
                    for (var j = 0; j <= 4 && !reads; j++)
                        for (var k = 0; k <= 4 && !reads; k++)
                        {
                            // A 5 x 5 x 5 grid from -0.5 to 0.5 takes in the corners, faces and
                            // inside of a unit box round its own origin.
                            var p = Vector3.Transform(new Vector3(i / 4f - 0.5f, j / 4f - 0.5f, k / 4f - 0.5f), world);
                            reads = Inside(p) || Inside(p + new Vector3(margin, 0, 0)) || Inside(p - new Vector3(margin, 0, 0)) ||
                                Inside(p + new Vector3(0, margin, 0)) || Inside(p - new Vector3(0, margin, 0)) ||
                                Inside(p + new Vector3(0, 0, margin)) || Inside(p - new Vector3(0, 0, margin));
                        }
                var receives = ShadowView.Receives(frame, box, world, margin);
                // Only one direction is strict. A box that reads the map must be given it, or it
                // loses its shadows. One that is given it without a sampled point reading it is
                // neither a failure nor counted, so Receives may err on that side.
                if (reads)
                    Assert.True(receives, $"the box {d} m out at heading {a} reaches the map but would draw without it");
                else if (!receives)
                    outside++;
            }
        }
        // And most of what is far from the map does without it.
        Assert.True(outside > 1000, $"only {outside} far boxes draw without the map");
        Assert.True(ShadowView.Receives(frame, box, Matrix4x4.CreateTranslation(0, 0.5f, 5f), margin));
        Assert.False(ShadowView.Receives(frame, box, Matrix4x4.CreateTranslation(0, 0.5f, 400f), margin));
    }

    /// <summary>
    /// The expected point is where the last step, done once more, would take it, rotation included.
    /// Carrying the turning point on in a straight line would miss the circle by about 0.15 units,
    /// far over the tolerance.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Matrix4x4, Vector3, Vector3> Steps => new()
    {
        // name, before, now, a point of the caster, where it is expected a frame on
        { "standing still", Matrix4x4.CreateTranslation(3, 0, 4), Matrix4x4.CreateTranslation(3, 0, 4), new(1, 2, 0), new(4, 2, 4) },
        { "driving straight", Matrix4x4.CreateTranslation(0, 0, 10), Matrix4x4.CreateTranslation(0, 0, 10.25f), new(1, 0, 0), new(1, 0, 10.5f) },
        // Turning round the origin by 10 degrees a frame: a point 5 m out goes on round the circle.
        { "turning", Matrix4x4.CreateTranslation(5, 0, 0) * Matrix4x4.CreateRotationY(0f), Matrix4x4.CreateTranslation(5, 0, 0) * Matrix4x4.CreateRotationY(MathF.PI / 18f), Vector3.Zero,
            Vector3.Transform(new Vector3(5, 0, 0), Matrix4x4.CreateRotationY(MathF.PI / 9f)) },
        { "a boom lifting about its own pivot", Matrix4x4.CreateRotationX(0.1f) * Matrix4x4.CreateTranslation(2, 3, 0), Matrix4x4.CreateRotationX(0.15f) * Matrix4x4.CreateTranslation(2, 3, 0), new(0, 0, 4),
            Vector3.Transform(new Vector3(0, 0, 4), Matrix4x4.CreateRotationX(0.2f) * Matrix4x4.CreateTranslation(2, 3, 0)) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_caster_is_drawn_one_step_ahead_for_the_frame_that_reads_the_map(string name, Matrix4x4 before, Matrix4x4 now, Vector3 local, Vector3 expected)
    {
        // Ahead returns a whole local-to-world matrix, so it applies to the local point directly.
        // When driving straight, z goes 10, 10.25, 10.5.
        var ahead = Vector3.Transform(local, ShadowView.Ahead(before, now));
        Assert.True(Vector3.Distance(ahead, expected) < 1e-3f, $"{name}: {ahead} instead of {expected}");
    }
}
