/*
 * Checks rotations and transforms against the conventions the game relies on: left-handed axes
 * with +Z forward, angles in degrees, and world poses built up through the parent chain. Vectors
 * are compared by distance with a small tolerance, since the trigonometry leaves rounding errors.
 * Objects are created directly, without loading a scene.
 */
using System.Numerics;
using DigHaul.Platform;

namespace DigHaul.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(18, 0, 0)]
    [InlineData(350, 10, 0)]
    [InlineData(10, 270, 30)]
    [InlineData(300, 45, 200)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        var again = EulerMath.FromEuler(back);
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared with 1 and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(again, EulerMath.FromEuler(x, y, z))) > 0.99999f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Only pitch is compared directly. The inputs all lie within 90 degrees of level (300 is
        // the same as -60), so pitch has to come back as it was given.
        Assert.Equal(x, back.X, 2);
    }

    [Fact]
    public void Axes_are_left_handed_and_turns_follow_the_game()
    {
        var o = new GameObject("o");
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward); // a positive yaw turns right
        o.Transform.LocalEulerAngles = new Vector3(18, 0, 0);
        Assert.True(o.Transform.Forward.Y < 0); // a positive pitch looks down
    }

    [Fact]
    public void World_pose_follows_the_parent_chain_and_survives_reparenting()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The local point (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the 90 degree yaw to
        // (2, 0, 0), and moved by the root's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The two yaws of 90 degrees add up to 180, so the child faces backwards.
        Near(-Vector3.UnitZ, child.Transform.Forward);
        Assert.Equal(180f, child.Transform.EulerAngles.Y, 2);

        // Without the second argument the world pose is kept too, so the local values must be
        // recalculated.
        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.SetParent(root.Transform, keepWorldPose: true);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), root.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), root.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_towards_world_up()
    {
        var o = new GameObject("cam");
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        // The target is 10 below and 10 ahead, which makes the pitch 45 degrees. Right stays on +X
        // because the view has neither yaw nor roll.
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0);
        Near(Vector3.UnitX, o.Transform.Right);
        Assert.Equal(45f, o.Transform.EulerAngles.X, 2);
    }
}
