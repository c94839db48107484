/*
 * Checks the easing of Camera_Follower, and the placing of the minimap by Map_Follower, in small
 * scenes on a HeadlessHost. Build fixes the frame at 0.1 s and puts the camera at the origin with
 * a target at (10, 4, -20), so a speed closes a tenth of its value as a share of the gap per
 * frame. Most checks run a single frame and compare the result with a number worked out by hand. A
 * test of one easing sets the speed of the other to 0, so that the two don't mix.
 */
using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Cameras;

public sealed class FollowCameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Camera_Follower follower = null!;
    private Transform target = null!;
    /// <summary>
    /// Stays null unless Build is called with withSun.
    /// </summary>
    private Light? sun;

    public void Dispose() => host.Dispose();

    /// <summary>A follow camera at the origin and a target; a frame of 0.1 s.</summary>
    private void Build(Vector3 cameraEuler, Vector3 targetEuler, float move, float turn, bool withSun = false, bool trailer = false)
    {
        host.FrameTime = 0.1f;
        host.Load(_ =>
        {
            if (withSun)
            {
                // Nothing hands this light to the follower, so the colour and intensity tested
                // later show that it found the light in the scene itself.
                var light = new GameObject("Directional light");
                sun = light.AddComponent<Light>();
            }
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
            camera.Transform.EulerAngles = cameraEuler;
            follower = camera.AddComponent<Camera_Follower>();
            (follower.Speed_Movement, follower.Speed_Rotation, follower.isTrailer) = (move, turn, trailer);
            target = new GameObject("Cam_Position").Transform;
            target.Position = new Vector3(10, 4, -20);
            target.EulerAngles = targetEuler;
            follower.Target = target;
        });
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_camera_closes_the_given_share_of_the_gap_each_frame_and_lands_on_the_anchor_at_a_share_of_1(float speed, float share)
    {
        Build(Vector3.Zero, Vector3.Zero, speed, 0f);
        host.RunFrames(1);
        // The camera starts at the origin, so the gap is the target's position itself: at speed 5
        // the share is 5 × 0.1 = 0.5 and the camera lands on (5, 2, -10).
        var expected = target.Position * share;
        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-4f, $"{follower.Transform.Position}");
    }

    [Theory]
    [InlineData(350f, 10f, 10f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(10f, 190f, 90f)]
    public void The_heading_eases_along_the_shorter_arc_and_a_half_turn_goes_the_positive_way(float from, float to, float turned)
    {
        // Speed 5 closes half the arc in one frame. From 350 to 10 the shorter arc is +20, so the
        // turn is +10; from 10 to 190 both ways are equal, and +90 fixes the choice.
        Build(new Vector3(0, from, 0), new Vector3(0, to, 0), 0f, 5f);
        host.RunFrames(1);
        var now = follower.Transform.EulerAngles.Y;
        // Folds the difference into -180 to 180, so crossing 0 does not matter: from 350 to 0
        // gives -350 + 540 = 190, less 180 = 10. Adding 540 also keeps the remainder from going
        // negative.
        Assert.Equal(turned, ((now - from + 540f) % 360f) - 180f, 0.05f);
    }

    [Theory]
    [InlineData(false, 23f)]
    [InlineData(true, 30.5f)]
    public void The_pitch_eases_at_three_tenths_of_the_heading_rate_towards_the_anchor_or_straight_down_for_a_trailer(bool trailer, float pitch)
    {
        // Share 0.5 per frame for the heading, 0.15 for the pitch: 20 degrees of heading close by 10, pitch 20 -> 40 by 3.
        Build(new Vector3(20, 0, 0), new Vector3(40, 20, 0), 0f, 5f, trailer: trailer);
        host.RunFrames(1);
        var e = follower.Transform.EulerAngles;
        Assert.Equal(10f, e.Y, 0.05f);
        // A trailer's goal is a pitch of 90 instead of the anchor's 40: 20 + 0.15 × 70 = 30.5,
        // against 20 + 0.15 × 20 = 23.
        Assert.Equal(pitch, e.X, 0.05f);
    }

    [Fact]
    public void Stopped_time_or_an_empty_target_keep_the_camera_still_and_it_resumes_when_a_target_comes()
    {
        Build(Vector3.Zero, new Vector3(0, 90, 0), 2f, 2f);
        host.Engine.Clock.TimeScale = 0f;
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        // Time runs again before the target is taken away, so in the next five frames only the
        // empty target can be holding the camera.
        host.Engine.Clock.TimeScale = 1f;
        follower.Target = null;
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        follower.Target = target;
        host.RunFrames(1);
        Assert.NotEqual(Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void The_sun_is_lit_warm_when_the_camera_starts()
    {
        Build(Vector3.Zero, Vector3.Zero, 0f, 0f, withSun: true);
        host.RunFrames(1);
        Assert.Equal(new Color(253f / 255f, 250f / 255f, 138f / 255f, 1f), sun!.Color);
        Assert.Equal(1f, sun.Intensity);
    }

    [Fact]
    public void The_minimap_hangs_over_the_main_camera_looking_down_and_turns_with_its_heading()
    {
        Camera map = null!;
        // This scene is built without Build, since the map takes its place from the object tagged
        // MainCamera and needs no follower there.
        host.Load(_ =>
        {
            var main = new GameObject("Main Camera") { Tag = "MainCamera" };
            main.Transform.Position = new Vector3(5, 3, 7);
            main.Transform.EulerAngles = new Vector3(15, 120, 0);
            var o = new GameObject("Minimap Camera");
            map = o.AddComponent<Camera>();
            map.Orthographic = true;
            o.AddComponent<Map_Follower>().Height = 300f;
        });
        host.RunFrames(1);
        // A Height of 300 gives an orthographic size of twice that, and puts the map 300 above the
        // main camera's own 3, at 303.
        Assert.Equal(600f, map.OrthographicSize);
        Assert.True(Vector3.Distance(new Vector3(5, 303, 7), map.Transform.Position) < 1e-3f);
        // Looking straight down, the engine folds the heading into yaw: the map's up is the camera's forward.
        var up = Vector3.Transform(Vector3.UnitY, map.Transform.Rotation);
        var forward = GameObject.MainCamera!.Transform.Forward;
        // The main camera is pitched by 15 degrees, so both vectors are flattened onto the ground
        // before they are compared. A dot product above 0.999 allows less than 3 degrees between
        // them.
        Assert.True(Vector3.Dot(Vector3.Normalize(up with { Y = 0 }), Vector3.Normalize(forward with { Y = 0 })) > 0.999f);
        Assert.True(Vector3.Dot(map.Transform.Forward, -Vector3.UnitY) > 0.999f);
    }
}
