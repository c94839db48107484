/*
 * Gives a collider its Jitter shape and takes it away again. Attach puts the shape on the rigid
 * body that FindBody returns, creating that body first if it has not joined yet, or on a static
 * body made for this collider alone; Detach undoes either. RelativeScale and Affine turn the
 * collider's place in the hierarchy into a shape transform around the centre of mass, which
 * PlaceShape can apply again without rebuilding the shape.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Colliders: each shape is placed on its rigid body, or on a static holder of its own when
    // no body is above it.

    private void Attach(Collider c)
    {
        // An id is given once and kept when the collider is attached again; PairKey builds contact
        // keys from it, so it must be unique.
        if (c.Id == 0)
            c.Id = nextColliderId++;
        if (c.IsTerrain)
        {
            AttachTerrain((TerrainCollider)c);
            return;
        }
        var rb = FindBody(c.GameObject);
        if (rb is not null && rb.Record is null)
        {
            rb.Queued = false;
            CreateBody(rb);
            // Creating the body brought its colliders over, this one too.
            if (c.Attached is not null)
                return;
        }
        PhysicsBody holder;
        if (rb?.Record is { } record)
            holder = record;
        else
        {
            var t = c.Transform;
            var jb = world.CreateRigidBody();
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            jb.Friction = DefaultFriction;
            jb.MotionType = MotionType.Static;
            holder = new PhysicsBody(jb, c.GameObject, null) { SeenVersion = t.Version };
            statics.Add(holder);
        }
        var shape = c.BuildShape(out var shapeToObject);
        // ShapeLocal and Relative must be stored before Affine, which reads both.
        c.ShapeLocal = shapeToObject;
        c.Relative = RelativeScale(c, holder);
        Affine(c, holder, out var translation, out var linear);
        var placed = new ColliderShape(c, shape, translation, linear);
        // Preserve keeps Jitter from changing the body's mass here; MassDirty has UpdateMass do it
        // later.
        holder.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        c.Shape = placed;
        c.Attached = holder;
        c.SeenVersion = c.Transform.Version;
        holder.Colliders.Add(c);
        holder.Fresh = true;
        if (c.IsTrigger)
            triggers.Add(c);
        else if (!holder.IsStatic)
            holder.MassDirty = true;
    }

    private void Detach(Collider c)
    {
        if (c.Attached is not { } holder)
            return;
        Forget(c);
        holder.Colliders.Remove(c);
        triggers.Remove(c);
        // A static holder serves one collider, so it leaves the world with it.
        if (holder.IsStatic)
        {
            DetachTerrain(holder);
            world.Remove(holder.Body);
            statics.Remove(holder);
        }
        else if (c.Shape is { } shape)
        {
            holder.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            // Set for a trigger too, which costs only a recomputation because UpdateMass skips
            // triggers.
            holder.MassDirty = true;
            anyQueued = true;
        }
        c.Attached = null;
        c.Shape = null;
    }

    /// <summary>The collider's object space, scaled, in the frame of the object its body sits on.</summary>
    private static Matrix4x4 RelativeScale(Collider c, PhysicsBody holder)
    {
        var ct = c.Transform;
        var bodyTransform = holder.Object.Transform;
        var m = Matrix4x4.Identity;
        // Exact from the local poses, so an unmoved child reads the same every step.
        for (var t = ct; t is not null && t != bodyTransform; t = t.Parent)
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // A Jitter body carries no scale, so the body object's own is applied last: a child at
        // local x = 2 under a scale of 3 lands at x = 6.
        return m * Matrix4x4.CreateScale(bodyTransform.LossyScale);
    }

    private static void Affine(Collider c, PhysicsBody holder, out JVector translation, out JMatrix linear)
    {
        var full = c.ShapeLocal * c.Relative;
        translation = full.Translation - holder.Com;
        // System.Numerics keeps the axes in rows and Jitter in columns, so each row is passed on
        // as a column.
        var x = new JVector(full.M11, full.M12, full.M13);
        var y = new JVector(full.M21, full.M22, full.M23);
        var z = new JVector(full.M31, full.M32, full.M33);
        linear = JMatrix.FromColumns(x, y, z);
    }

    /// <summary>
    /// Leaves mass and inertia alone; CenterOfMassChanged calls UpdateMass after it.
    /// </summary>
    private static void PlaceShape(Collider c, PhysicsBody holder)
    {
        if (c.Shape is not { } shape)
            return;
        Affine(c, holder, out var translation, out var linear);
        shape.Translation = translation;
        shape.Transformation = linear;
    }
}
