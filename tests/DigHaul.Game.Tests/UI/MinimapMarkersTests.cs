/*
 * Checks the two minimap markers in a running level: one follows the driven vehicle, the other the
 * navigation target. Positions are compared on the ground plane, and the target is then moved far
 * away to see its marker held at the map's edge.
 */
using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.UI;

public sealed class MinimapMarkersTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_markers_stand_on_the_driven_vehicle_and_the_target_and_a_far_target_waits_at_the_edge()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        level.Host.RunFrames(2);
        var markers = level.Hub.GetComponent<Minimap_Markers>()!;
        // The camera may follow a child object, so the vehicle itself is found by going up to its
        // rigid body.
        var driven = level.Hub.GetComponent<Camera_Follower>()!.Target!.GetComponentInParent<RigidBody>()!.Transform;
        var target = level.Hub.GetComponent<Navigation_Arrow>()!.Target!;

        Assert.True(markers.You.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(Flat(driven.Position), Flat(markers.You.Position)) < 0.01f);
        Assert.Equal(driven.EulerAngles.Y, markers.You.EulerAngles.Y, 1f);
        Assert.True(Vector2.Distance(Flat(target.Position), Flat(markers.Target.Position)) < 0.01f);
        // Only the minimap draws them, and the vehicle's marker lies over the target's.
        Assert.Equal(0, level.Hub.GetComponent<Camera>()!.CullingMask & (1 << markers.You.GameObject.Layer));
        Assert.True(markers.You.Position.Y > markers.Target.Position.Y);

        var centre = Flat(GameObject.FindObjectOfType<Map_Follower>()!.Transform.Position);
        target.Position += new Vector3(3000f, 0f, 0f);
        level.Host.RunFrames(1);
        var shown = Flat(markers.Target.Position) - centre;
        var away = Flat(target.Position) - centre;
        // The range fits a square edge: Reach straight out along an axis, and about 1.414 times
        // Reach in a corner.
        Assert.InRange(shown.Length(), markers.Reach * 0.99f, markers.Reach * 1.42f);
        // A dot product above 0.999 allows under 3 degrees between the marker's direction and the
        // true one.
        Assert.True(Vector2.Dot(Vector2.Normalize(shown), Vector2.Normalize(away)) > 0.999f);
    }
}
