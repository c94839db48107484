/*
 * Carries poses between transforms and physics bodies on both sides of the solver.
 * SyncFromTransforms runs first: it places simulated and static bodies that code moved, and gives
 * kinematic ones the velocity that takes them to their transform. WriteBack runs after the solver,
 * writing simulated poses to transforms and settling kinematic bodies on theirs. Both store the
 * transform's version in SeenVersion, so a later mismatch means something else wrote it, and both
 * need the moving list sorted parents first.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Transforms to bodies before the solver, bodies to transforms after it.

    /// <summary>A kinematic body moved further than this in one step is placed there, not swept there.</summary>
    private const float TeleportDistance = 5f;

    /// <summary>
    /// Needs dt above zero, as the kinematic speeds are divided by it.
    /// </summary>
    private void SyncFromTransforms(float dt)
    {
        // A kinematic body reads its parent body's Carrier and its carrier's pose and velocity
        // below, so those must already be up to date for this step.
        SortByDepth();
        foreach (var body in moving)
        {
            var t = body.Object.Transform;
            var jb = body.Body;
            if (body.IsDynamic)
            {
                if (t.Version == body.SeenVersion)
                    continue;
                body.SeenVersion = t.Version;
                var position = t.Position;
                var rotation = t.Rotation;
                if (Differs(position, rotation, body.ObjectPosition, jb.Orientation))
                {
                    // Code (or a parent) moved a simulated body: it is placed there, keeping its velocity.
                    jb.Orientation = rotation;
                    // The body's position is its centre of mass, so the offset is turned with the
                    // object: Com (0, 1, 0) under a quarter turn about Z becomes (-1, 0, 0).
                    jb.Position = position + Vector3.Transform(body.Com, rotation);
                    ResetPoses(body, position, rotation);
                    body.Fresh = true;
                }
            }
            else
            {
                body.Carrier = FindCarrier(body);
                body.SeenVersion = t.Version;
                var rotation = t.Rotation;
                var target = t.Position + Vector3.Transform(body.Com, rotation);
                var current = (Vector3)jb.Position;
                var carried = JVector.Zero;
                var carriedSpin = JVector.Zero;
                if (body.Carrier is { } carrier)
                {
                    var cb = carrier.Body;
                    carriedSpin = cb.AngularVelocity;
                    // Velocity of the carrier's point at the target, v + ω × r. A carrier turning
                    // at (0, 1, 0) with the target at (2, 0, 0) from its centre adds (0, 0, -2).
                    carried = cb.Velocity + Vector3.Cross(cb.AngularVelocity, target - (Vector3)cb.Position);
                }
                var turn = rotation * Quaternion.Conjugate(jb.Orientation);
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way, so 330 degrees one way becomes 30 the other.
                if (turn.W < 0f)
                    turn = -turn;
                var axis = new Vector3(turn.X, turn.Y, turn.Z);
                var sine = axis.Length();
                var angle = 2f * MathF.Atan2(sine, turn.W);
                // A turn above 1.5 radians, about 86 degrees, also counts as a jump. The body then
                // keeps only its carrier's motion, so the jump never becomes speed that the solver
                // would pass on to whatever it touches.
                if (Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance || angle > 1.5f)
                {
                    jb.Orientation = rotation;
                    jb.Position = target;
                    jb.Velocity = carried;
                    jb.AngularVelocity = carriedSpin;
                    ResetPoses(body, t.Position, rotation);
                    body.Fresh = true;
                    continue;
                }
                // Dividing by the sine makes the axis a unit vector, and a near-zero sine means no
                // turn to divide by. A turn of 0.1 radians with dt 0.02 gives 5 radians a second.
                var spin = sine > 1e-7f ? axis * (angle / (sine * dt)) : Vector3.Zero;
                JVector velocity = (target - current) / dt;
                JVector angular = spin;
                jb.Velocity = velocity + carried;
                jb.AngularVelocity = angular + carriedSpin;
            }
        }
        foreach (var body in statics)
        {
            var t = body.Object.Transform;
            if (t.Version == body.SeenVersion)
                continue;
            body.SeenVersion = t.Version;
            var position = t.Position;
            var rotation = t.Rotation;
            // Static bodies are compared and placed by the object's position itself, with no
            // centre of mass offset.
            if (Differs(position, rotation, body.Body.Position, body.Body.Orientation))
            {
                body.Body.Orientation = rotation;
                body.Body.Position = position;
                PlaceTerrain(body);
                body.Fresh = true;
            }
        }
        // Child colliders that code moved relative to their body (a bucket on a boom) follow.
        foreach (var body in moving)
        {
            var list = body.Colliders;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                var ct = c.Transform;
                // A collider on the body's own object moves with the body, so only those on other
                // objects are checked.
                if (ct.Version == c.SeenVersion || c.GameObject == body.Object)
                    continue;
                c.SeenVersion = ct.Version;
                var relative = RelativeScale(c, body);
                // The version can change while the placing relative to the body does not, and then
                // the shape stays as it is.
                if (relative == c.Relative)
                    continue;
                c.Relative = relative;
                PlaceShape(c, body);
                // A sleeping body is woken so that the solver takes the moved shape into account.
                if (!body.Body.IsActive)
                    body.Body.SetActivationState(true);
                body.Fresh = true;
            }
        }
    }

    private void WriteBack()
    {
        // Parents come first: writing a parent after its child would drag the child off the pose
        // it had just been given.
        foreach (var body in moving)
        {
            var t = body.Object.Transform;
            var jb = body.Body;
            if (body.IsDynamic)
            {
                // A sleeping body is written only when a parent's write moved its transform.
                if (!jb.IsActive && t.Version == body.SeenVersion)
                    continue;
                var rotation = (Quaternion)jb.Orientation;
                var position = body.ObjectPosition;
                // Without a parent the local pose is the world pose, so no conversion is needed.
                if (t.Parent is null)
                    t.SetLocalPose(position, rotation);
                else
                    t.SetPositionAndRotation(position, rotation);
                // Read after the write, so this write is not taken for a move by code at the next
                // sync.
                body.SeenVersion = t.Version;
                RecordPose(body, position, rotation);
            }
            else
            {
                var rotation = t.Rotation;
                var position = t.Position;
                var target = position + Vector3.Transform(body.Com, rotation);
                // Carried bodies follow their carrier's new pose exactly; swept ones land where they were sent.
                if (Differs(position, rotation, body.ObjectPosition, jb.Orientation))
                {
                    // The velocities are read before the pose is set and put back after, so
                    // settling the body leaves its motion unchanged.
                    var v = jb.Velocity;
                    var w = jb.AngularVelocity;
                    jb.Orientation = rotation;
                    jb.Position = target;
                    jb.Velocity = v;
                    jb.AngularVelocity = w;
                }
                body.SeenVersion = t.Version;
                RecordPose(body, position, rotation);
            }
        }
    }

    /// <summary>The nearest simulated body above a kinematic one, whose motion it shares.</summary>
    private static PhysicsBody? FindCarrier(PhysicsBody body)
    {
        for (var t = body.Object.Transform.Parent; t is not null; t = t.Parent)
        {
            // The search stops at the nearest body. A kinematic one passes on its own carrier,
            // found earlier in the sorted walk: a bucket on a kinematic boom on a simulated truck
            // gets the truck. Null means nothing carries it.
            if (t.GameObject.GetComponent<RigidBody>() is { Record: { } r })
                return r.IsDynamic ? r : r.Carrier;
        }
        return null;
    }

    private void SortByDepth()
    {
        var changed = depthDirty;
        depthDirty = false;
        // Depths are counted afresh at each sync, so a changed parent is noticed even when
        // depthDirty is not set.
        foreach (var body in moving)
        {
            var depth = 0;
            for (var t = body.Object.Transform.Parent; t is not null; t = t.Parent)
                depth++;
            if (depth != body.Depth)
            {
                body.Depth = depth;
                changed = true;
            }
        }
        if (!changed)
            return;
        // Parents before children (insertion sort keeps the join order otherwise: deterministic).
        for (var i = 1; i < moving.Count; i++)
        {
            var item = moving[i];
            var j = i - 1;
            // The strict comparison leaves equal depths in their order: depths 1a, 0b, 1c, 0d
            // become 0b, 0d, 1a, 1c.
            while (j >= 0 && moving[j].Depth > item.Depth)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = item;
        }
    }

    /// <summary>
    /// Ignores rounding noise: up to 0.0001 units of distance or about a thousandth of a radian
    /// counts as the same pose. The absolute dot product treats a quaternion and its negative as
    /// equal.
    /// </summary>
    private static bool Differs(Vector3 position, Quaternion rotation, Vector3 otherPosition, Quaternion otherRotation) =>
        Vector3.DistanceSquared(position, otherPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, otherRotation)) < 1f - 1e-7f;
}
