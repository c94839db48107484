/*
 * Checks what the player sees from the views of Camera_Views: where the bucket lies in the picture
 * during a dig, which view C and the hand brake choose, and where the guidance arrow points.
 * BucketWatch is a component put on the excavator for the dig; it gathers screen positions while
 * the game runs, and the test judges them afterwards. The view-cycling test reads the camera
 * anchor's local position instead, and the arrow test projects points through whichever camera
 * gives the picture. Screen positions are divided by the camera's pixel size, so the limits are
 * shares of the picture and hold at any resolution.
 */
using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Cameras;

public sealed class CameraViewTests(ITestOutputHelper output)
{
    /// <summary>Records each frame where the bucket shows on the main camera's picture while the hand brake is set.</summary>
    private sealed class BucketWatch : Behaviour
    {
        /// <summary>
        /// Both references are filled in by the test right after AddComponent and must be there
        /// before the next frame, as LateUpdate reads them unchecked.
        /// </summary>
        public Transform Bucket = null!;
        public Camera_Views Views = null!;
        public readonly List<(Vector2 At, CameraView View)> Seen = new();

        /// <summary>
        /// LateUpdate comes after the frame's Update calls, so the bucket is read where those have
        /// moved it.
        /// </summary>
        protected override void LateUpdate()
        {
            // The view is what is tested here, not the brake itself: frames in other views leave
            // no record, and the list stays empty if the work view never comes up.
            if (Views.Current != CameraView.Work)
                return;
            var camera = GameObject.MainCamera!.GetComponent<Camera>()!;
            var p = camera.WorldToScreenPoint(Bucket.Position);
            var size = camera.PixelSize;
            Seen.Add((new Vector2(p.X / size.X, p.Y / size.Y), Views.Current));
        }
    }

    [Theory]
    [InlineData(1, 0f, 24f)]
    [InlineData(2, 0f, 15f)]
    public void The_work_view_keeps_the_bucket_in_the_middle_of_the_picture_through_the_whole_dig_and_pour(int level, float zoneX, float zoneZ)
    {
        using var game = LevelFixture.Level(level);
        game.Driver.CloseBriefing();
        game.Driver.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        game.CloseInstructions();
        var excavator = game.Excavator!;
        var views = excavator.GetComponent<Camera_Views>()!;
        Assert.Equal(CameraView.Chase, views.Current);
        var watch = excavator.GameObject.AddComponent<BucketWatch>();
        watch.Bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!.Transform;
        watch.Views = views;

        var receiver = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        // Dig takes the zone as a ground position, X and Z: (0, 24) in level 1 and (0, 15) in
        // level 2.
        PlayThroughTests.Dig(game, receiver, new Vector2(zoneX, zoneZ));

        // An empty list must fail here: Assert.All would pass on it, and Min and Max would throw
        // without saying why.
        Assert.NotEmpty(watch.Seen);
        var xs = watch.Seen.Select(s => s.At.X).ToArray();
        var ys = watch.Seen.Select(s => s.At.Y).ToArray();
        output.WriteLine($"level {level}: {watch.Seen.Count} frames, bucket x {xs.Min():F2}..{xs.Max():F2}, y {ys.Min():F2}..{ys.Max():F2}");
        Assert.All(watch.Seen, s =>
        {
            // The middle means the central three fifths of the picture, both across and down.
            Assert.InRange(s.At.X, 0.2f, 0.8f);
            Assert.InRange(s.At.Y, 0.2f, 0.8f);
        });
    }

    [Fact]
    public void C_cycles_the_driven_vehicles_views_and_the_excavators_hand_brake_takes_it_to_the_work_view_and_back()
    {
        using var scene = new DrivingScene();
        Content.Vehicles.VehiclePrefabs.Excavator excavator = null!;
        Content.Vehicles.VehiclePrefabs.Truck truck = null!;
        scene.Build(s =>
        {
            excavator = s.Excavator();
            truck = s.Truck(at: new Vector3(30, 0.1f, 0));
        });
        excavator.Driver.Enabled = true;
        scene.Frames(2);
        var anchor = excavator.Driver.Cam_Position;
        var views = excavator.Driver.GetComponent<Camera_Views>()!;
        var truckViews = truck.Driver.GetComponent<Camera_Views>()!;
        Assert.Equal(new Vector3(0, 7, -13.5f), anchor.LocalPosition);

        var seen = new List<(CameraView, Vector3)>();
        for (var i = 0; i < 3; i++)
        {
            // C is held for one frame and up for one frame, so that each round is a new press and
            // not one long hold.
            scene.Press(Key.C);
            scene.Frames(1);
            scene.Release(Key.C);
            scene.Frames(1);
            seen.Add((views.Current, anchor.LocalPosition));
        }
        // The excavator starts in Chase, so three presses go once round its views. The last offset
        // must equal the starting one exactly, which shows that switching builds up no drift.
        Assert.Equal([CameraView.Work, CameraView.High, CameraView.Chase], seen.Select(s => s.Item1));
        Assert.True(seen[1].Item2.Y > 15f, "the high view is high");
        Assert.Equal(new Vector3(0, 7, -13.5f), seen[2].Item2);
        // The truck is not being driven, so the same key presses must not reach its views.
        Assert.Equal(CameraView.Chase, truckViews.Current);

        // The hand brake picks the work view; releasing it goes back to the chase view whatever was chosen in between.
        excavator.Driver.Change_HB();
        scene.Frames(1);
        Assert.Equal(CameraView.Work, views.Current);
        Assert.True(anchor.LocalPosition.Y > 8f && MathF.Abs(anchor.LocalPosition.X) > 3f, $"the work view is higher and to the side: {anchor.LocalPosition}");
        // C moves from Work to High with the brake still set. The release then has a view other
        // than Work to leave, which shows that it goes to Chase regardless.
        scene.Press(Key.C);
        scene.Frames(1);
        scene.Release(Key.C);
        Assert.Equal(CameraView.High, views.Current);
        excavator.Driver.Change_HB();
        scene.Frames(1);
        Assert.Equal(CameraView.Chase, views.Current);

        // The truck, once driven, offers its own three views and the parked excavator's no longer change.
        truck.Driver.Enabled = true;
        scene.Frames(2);
        var truckSeen = new List<CameraView>();
        for (var i = 0; i < 3; i++)
        {
            scene.Press(Key.C);
            scene.Frames(1);
            scene.Release(Key.C);
            scene.Frames(1);
            truckSeen.Add(truckViews.Current);
        }
        // The truck has Reverse where the excavator has Work, and its order from Chase is High,
        // Reverse, Chase.
        Assert.Equal([CameraView.High, CameraView.Reverse, CameraView.Chase], truckSeen);
        Assert.Equal(CameraView.Chase, views.Current);
        // The follow camera must now hang on the truck's anchor; otherwise the truck's view would
        // change without the picture following.
        Assert.Same(truck.Driver.Cam_Position, GameObject.MainCamera!.GetComponent<Camera_Follower>()!.Target);
    }
    /// <summary>
    /// From each view the arrow shows just above the bottom key strip (in the work view smaller, under the machine
    /// it looks down on), and its nose on the picture points the way the target lies on the picture.
    /// </summary>
    [Fact]
    public void The_guidance_arrow_stays_low_in_the_picture_and_points_at_the_target_from_every_view()
    {
        using var game = LevelFixture.Level(1);
        game.StartMission();
        game.CloseInstructions();
        var excavator = game.Excavator!;
        var views = excavator.GetComponent<Camera_Views>()!;
        var arrow = GameObject.MainCamera!.GetComponent<Navigation_Arrow>()!;
        var target = game.Route.Targets[game.Route.Current_Target];
        var rig = CameraController.Instance!.SecondaryCameraObject!;

        // The look-around view has to come last, because nothing in the loop switches back to the
        // follow camera.
        foreach (var view in new[] { "chase", "work", "high", "look-around" })
        {
            if (view == "look-around")
                CameraController.Instance.OnSwichCamera(2);
            else
            {
                // Cycle goes one view at a time, so it is repeated until the name matches. The
                // names listed must be CameraView names, apart from case, and views the excavator
                // has, or this loop does not end.
                while (!string.Equals(views.Current.ToString(), view, StringComparison.OrdinalIgnoreCase))
                    views.Cycle();
            }
            game.Host.RunSeconds(4f);
            // The look-around picture comes from the rig's own camera; the main camera draws
            // nothing then, and projecting through it would judge the wrong picture.
            var camera = view == "look-around" ? rig.GetComponentInChildren<Camera>()! : GameObject.MainCamera!.GetComponent<Camera>()!;
            var size = camera.PixelSize;
            var at = camera.WorldToScreenPoint(arrow.Arrow.Position);
            // The nose is a point one unit ahead of the arrow, so the line between the two
            // projections is the direction the player sees.
            var nose = camera.WorldToScreenPoint(arrow.Arrow.Position + arrow.Arrow.Forward);
            var goal = camera.WorldToScreenPoint(target.Position);
            // A target behind the camera has no usable place on the picture, so the comparison of
            // directions below would mean nothing.
            Assert.True(goal.Z > 0f, $"{view}: the target is in front of the camera");
            Assert.InRange(at.X / size.X, 0.4f, 0.6f);
            // Y counts down from the top of the picture, so 0.6 to 0.85 is its lower part.
            Assert.InRange(at.Y / size.Y, 0.6f, 0.85f);
            var pointing = Vector2.Normalize(new Vector2(nose.X - at.X, nose.Y - at.Y));
            var wanted = Vector2.Normalize(new Vector2(goal.X - at.X, goal.Y - at.Y));
            // Rounding can take the dot product of two unit vectors slightly past 1, where Acos
            // gives NaN; the clamp prevents that.
            var degrees = MathF.Acos(Math.Clamp(Vector2.Dot(pointing, wanted), -1f, 1f)) * EulerMath.Rad2Deg;
            output.WriteLine($"{view}: arrow at {at.X / size.X:F2}, {at.Y / size.Y:F2}; off the target's way by {degrees:F1} degrees");
            Assert.True(degrees < 5f, $"{view}: the arrow points {degrees:F0} degrees off the target");
        }
    }
}
