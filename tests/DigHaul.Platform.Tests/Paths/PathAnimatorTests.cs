/*
 * Checks the shape of PathCurve on its own and then the motion PathAnimator makes from it. The
 * curve tests only build a path and query it. The motion tests add animators to objects inside a
 * host's Load callback, advance the host by frames or seconds, and read the transforms back.
 * Positions along a path are fractions from 0 to 1 of its whole length, and Speed is in path
 * lengths per second.
 */
using System.Numerics;
using DigHaul.Platform.Paths;

namespace DigHaul.Platform.Tests.Paths;

public class PathAnimatorTests
{
    /// <summary>
    /// Two nodes on the Z axis, so a fraction maps straight to a distance: 0.25 of the default
    /// length is Z = 25.
    /// </summary>
    private static PathCurve Straight(float length = 100f) => new([Vector3.Zero, new Vector3(0f, 0f, length)], closed: false);

    [Fact]
    public void The_curve_passes_through_its_nodes_and_does_not_swing_wide_at_a_hairpin()
    {
        // A long stretch, a short one and a long one back: a uniform spline swings 5 units past the corner here.
        Vector3[] nodes = [new(0, 0, 0), new(40, 0, 0), new(40, 0, 1), new(0, 0, 1)];
        var curve = new PathCurve(nodes, closed: false);
        foreach (var node in nodes)
            Assert.True(Vector3.Distance(curve.PositionAt(curve.NearestParameter(node)), node) < 1e-3f, $"misses {node}");
        Assert.InRange(curve.Samples().Max(s => s.Point.X), 40f, 40.5f);
        // The straight legs add up to 40 + 1 + 40 = 81, the least a curve through these nodes can
        // measure. The upper limit leaves 1.5 units for rounding the hairpin.
        Assert.InRange(curve.Length, 81f, 82.5f);
    }

    [Fact]
    public void Equal_speed_covers_equal_distance_on_short_and_long_stretches()
    {
        using var host = new HeadlessHost();
        PathAnimator animator = null!;
        host.Load(_ =>
        {
            var path = new PathCurve([new(0, 0, 0), new(3, 0, 0), new(80, 0, 20), new(83, 0, 20), new(90, 0, 60)], closed: false);
            animator = new GameObject("Car").AddComponent<PathAnimator>();
            animator.Path = path;
            // Dividing by the length turns 12 units per second into path lengths per second, the
            // unit Speed takes.
            animator.Speed = 12f / path.Length;
        });
        var steps = new List<float>();
        var last = animator.Transform.Position;
        // Stopping short of 1 keeps a wrap at the end of the path from being measured as one huge
        // step.
        for (var i = 0; i < 400 && animator.Parameter < 0.99f; i++)
        {
            host.RunFrames(1);
            var now = animator.Transform.Position;
            steps.Add(Vector3.Distance(now, last));
            last = now;
        }
        // 12 units a second at 60 steps a second, every step.
        Assert.True(steps.Count > 300);
        Assert.All(steps, d => Assert.InRange(d, 0.2f * 0.98f, 0.2f * 1.02f));
        Assert.Equal(12f, animator.UnitsPerSecond, 3);
    }

    [Theory]
    [InlineData(PathWrapMode.Loop, 1.25f, 0.25f, false)]
    [InlineData(PathWrapMode.Loop, -0.25f, 0.75f, false)]
    [InlineData(PathWrapMode.Clamp, 1.25f, 1f, false)]
    [InlineData(PathWrapMode.Clamp, -0.5f, 0f, false)]
    [InlineData(PathWrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(PathWrapMode.PingPong, 2.25f, 0.25f, false)]
    public void Wrap_modes_bring_the_parameter_into_the_path(PathWrapMode mode, float at, float expected, bool backwards)
    {
        // Ping-pong folds with a period of two path lengths: 1.25 is 0.25 past the end, so it
        // becomes 0.75 going backwards, while 2.25 has turned round twice and is 0.25 going
        // forwards.
        var (t, back) = PathAnimator.Wrap(at, mode);
        Assert.Equal(expected, t, 4);
        Assert.Equal(backwards, back);
    }

    [Fact]
    public void Offsets_spread_objects_along_one_path_which_face_the_way_they_go_and_hold_still_at_speed_zero()
    {
        using var host = new HeadlessHost();
        var path = Straight();
        var cars = new List<PathAnimator>();
        host.Load(_ =>
        {
            for (var i = 0; i < 3; i++)
            {
                var a = new GameObject("Car " + i).AddComponent<PathAnimator>();
                a.Path = path;
                a.StartOffset = i * 0.25f;
                a.WrapMode = PathWrapMode.PingPong;
                cars.Add(a);
            }
        });
        // No Speed has been set yet, so ten frames must leave the cars at their offsets: 0, 0.25
        // and 0.5 of 100 units.
        host.RunFrames(10);
        Assert.Equal([0f, 25f, 50f], cars.Select(c => MathF.Round(c.Transform.Position.Z, 3)));
        Assert.All(cars, c => Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitZ) > 0.999f));

        // Past the end on a ping-pong, the object comes back facing the other way.
        cars[2].Speed = 1f;
        // From 0.5, three quarters of a second at one length per second reaches 1.25, which folds
        // back to 0.75, or Z = 75. The band of 3 units either side allows for a frame more or
        // less.
        host.RunSeconds(0.75f);
        Assert.InRange(cars[2].Transform.Position.Z, 72f, 78f);
        Assert.True(cars[2].Backwards);
        Assert.True(Vector3.Dot(cars[2].Transform.Forward, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_closed_path_goes_round_and_a_surface_height_carries_it_over_the_ground()
    {
        using var host = new HeadlessHost();
        var path = new PathCurve([new(0, 0, 0), new(40, 0, 0), new(40, 0, 40), new(0, 0, 40)], closed: true,
            surfaceHeight: (x, z) => 0.1f * x);
        // Every node has Y = 0, so a height of 0.1 * X can only come from the surface function.
        Assert.All(path.Samples(), s => Assert.Equal(0.1f * s.Point.X, s.Point.Y, 3));
        PathAnimator car = null!;
        host.Load(_ =>
        {
            car = new GameObject("Car").AddComponent<PathAnimator>();
            car.Path = path;
            car.Speed = 0.5f;
        });
        var start = car.Transform.Position;
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(car.Transform.Position, start) > 30f);
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(car.Transform.Position, start) < 0.5f, "back where it started after two half-laps");
        // Two seconds at half a lap per second give 1, so Elapsed counts path lengths travelled
        // and not seconds.
        Assert.Equal(1f, car.Elapsed, 2);
    }

    [Fact]
    public void A_path_needs_two_different_nodes()
    {
        Assert.Throws<ArgumentException>(() => new PathCurve([Vector3.One], closed: false));
        // Counting nodes is not enough: two equal ones have no distance between them, and closing
        // the path does not help.
        Assert.Throws<ArgumentException>(() => new PathCurve([Vector3.One, Vector3.One], closed: true));
    }
}
