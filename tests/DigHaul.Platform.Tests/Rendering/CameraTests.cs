/*
 * Pins down how a camera turns world points into pixels and pixels back into rays, with x to the
 * right, y down from the top and Z as the distance ahead. Make loads a one-camera scene into the
 * headless host and hands the camera back, and the tests then project known points through it. The
 * expected numbers rest on a 1280 by 720 screen, so its middle is (640, 360), unless a target
 * texture is set.
 */
using System.Numerics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The callback has to run inside Load, since cam stays null until it is assigned there. Setup
    /// runs last, so it can change the projection of a camera that is already placed.
    /// </summary>
    private Camera Make(Vector3 position, Vector3 euler, Action<Camera>? setup = null)
    {
        Camera cam = null!;
        host.Load(_ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = position;
            cam.Transform.EulerAngles = euler;
            setup?.Invoke(cam);
        });
        return cam;
    }

    [Fact]
    public void Looking_along_plus_z_plus_x_shows_right_and_plus_y_shows_up()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        Assert.Equal(10f, centre.Z, 0.001f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 660f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 340f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f);
    }

    [Fact]
    public void Turning_right_brings_what_was_on_the_right_to_the_middle()
    {
        var cam = Make(Vector3.Zero, new Vector3(0, 90, 0));
        var p = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, p.X, 0.01f);
        Assert.True(p.Z > 0);
    }

    [Fact]
    public void An_orthographic_map_camera_looking_down_shows_its_size_as_half_the_height_with_plus_z_at_the_top()
    {
        var cam = Make(new Vector3(0, 100, 0), new Vector3(90, 0, 0), c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 600f;
        });
        // 720 pixels cover twice the size, 1200 units, so a unit is 0.6 pixels: 600 units north is
        // 360 pixels above the middle, at row 0.
        var north = cam.WorldToScreenPoint(new Vector3(0, 0, 600));
        Assert.Equal(640f, north.X, 0.01f);
        Assert.Equal(0f, north.Y, 0.01f);
        var east = cam.WorldToScreenPoint(new Vector3(300, 0, 0));
        Assert.True(east.X > 640f);
        Assert.Equal(360f, east.Y, 0.01f);
    }

    [Theory]
    [InlineData(false, 100f, 200f)]
    [InlineData(false, 1100f, 650f)]
    [InlineData(true, 640f, 360f)]
    [InlineData(true, 10f, 700f)]
    public void A_ray_through_a_pixel_passes_through_the_world_points_drawn_there(bool orthographic, float x, float y)
    {
        var cam = Make(new Vector3(3, 5, -7), new Vector3(20, 30, 0), c =>
        {
            c.Orthographic = orthographic;
            c.OrthographicSize = 20f;
        });
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(x, y));
        // Any distance along the ray must land on the same pixel, so 37 is arbitrary and the
        // direction need not be of unit length here.
        var point = origin + direction * 37f;
        var back = cam.WorldToScreenPoint(point);
        Assert.Equal(x, back.X, 0.05f);
        Assert.Equal(y, back.Y, 0.05f);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_takes_the_textures_aspect()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero, c => c.TargetTexture = new RenderTexture("map", 256, 128));
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(128f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 0.01f);
    }
}
