using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body moved further than this in one step is placed there, not swept there.</summary>
    private const float TeleportDistance = 5f;

    // ---- Bodies ----

    private void CreateBody(RigidBody rb)
    {
        var o = rb.GameObject;
        var t = o.Transform;
        var jb = world.CreateRigidBody();
        var record = new PhysicsBody(jb, o, rb) { Com = rb.CenterOfMass };
        rb.Record = record;
        var rotation = t.Rotation;
        var position = t.Position;
        jb.Orientation = rotation;
        jb.Position = position + Vector3.Transform(record.Com, rotation);
        jb.Friction = DefaultFriction;
        ApplySettings(record);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.StoredAngularVelocity;
        }
        jb.BeginCollide += beginCollide;
        jb.EndCollide += endCollide;
        record.SeenVersion = t.Version;
        ResetPoses(record, position, rotation);
        moving.Add(record);
        depthDirty = true;

        // Colliders and wheels below that now belong to this body move over to it.
        foreach (var c in o.GetComponentsInChildren<Collider>())
        {
            if (c.IsTerrain || !c.IsActiveAndEnabled || c.Attached == record || FindBody(c.GameObject) != rb)
                continue;
            Detach(c);
            Attach(c);
        }
        foreach (var w in o.GetComponentsInChildren<WheelCollider>())
        {
            if (!w.IsActiveAndEnabled || w.Attached == record || FindBody(w.GameObject) != rb)
                continue;
            w.Attached?.Wheels.Remove(w);
            w.Detach();
            AttachWheel(w);
        }
        UpdateMass(record);
    }

    private void DestroyBody(PhysicsBody record)
    {
        var rb = record.Component!;
        rb.Record = null;
        // Keep the motion, so a body that joins again goes on as it was.
        if (!rb.IsKinematic)
        {
            rb.Velocity = record.Body.Velocity;
            rb.AngularVelocity = record.Body.AngularVelocity;
        }
        foreach (var c in record.Colliders.ToArray())
        {
            Detach(c);
            Queue(c);
        }
        foreach (var w in record.Wheels.ToArray())
        {
            w.Detach();
            Queue(w);
        }
        record.Wheels.Clear();
        ForgetJointsOf(record);
        world.Remove(record.Body);
        moving.Remove(record);
        foreach (var other in moving)
        {
            if (other.Carrier == record)
                other.Carrier = null;
        }
    }

    private const float DefaultFriction = 0.6f;

    /// <summary>Fixed, so the tree and every replay come out the same on each run.</summary>
    private const int TerrainTreeSeed = 1;

    private static void ApplySettings(PhysicsBody record)
    {
        var rb = record.Component!;
        var jb = record.Body;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Damping = (PerStep(rb.LinearDamping), PerStep(rb.AngularDamping));
        var axes = rb.AllowedMotion;
        if (jb.AllowedMotion != axes)
            jb.AllowedMotion = axes;

        // A per-second drag becomes the fraction Jitter takes off each step.
        static float PerStep(float perSecond) => Math.Clamp(1f - MathF.Exp(-perSecond * GameClock.FixedStep), 0f, 1f);
    }

    internal void SettingsChanged(RigidBody rb)
    {
        if (rb.Record is { } record)
            ApplySettings(record);
    }

    internal void MassChanged(RigidBody rb)
    {
        if (rb.Record is { } record)
            UpdateMass(record);
    }

    internal void KinematicChanged(RigidBody rb)
    {
        if (rb.Record is not { } record)
            return;
        var jb = record.Body;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(true);
        // Jitter drops some of the body's contacts without telling: find them after the next step.
        contactsDirty = true;
        if (rb.IsKinematic)
        {
            // A frozen body carried by a moving one no longer presses on its carrier.
            record.Carrier = FindCarrier(record);
            if (record.Carrier is { } carrier)
                DropContactsBetween(record, carrier);
        }
        else
        {
            record.Carrier = null;
            record.SeenVersion = record.Object.Transform.Version;
        }
        record.Fresh = true;
    }

    internal void CenterOfMassChanged(RigidBody rb, Vector3 old)
    {
        if (rb.Record is not { } record)
            return;
        var jb = record.Body;
        var rotation = (Quaternion)jb.Orientation;
        var objectPosition = (Vector3)jb.Position - Vector3.Transform(old, rotation);
        record.Com = rb.CenterOfMass;
        jb.Position = objectPosition + Vector3.Transform(record.Com, rotation);
        foreach (var c in record.Colliders)
            PlaceShape(c, record);
        UpdateMass(record);
    }

    /// <summary>Mass from the component, inertia from the solid shapes (about the centre of mass), scaled to that mass.</summary>
    private static void UpdateMass(PhysicsBody record)
    {
        record.MassDirty = false;
        var rb = record.Component!;
        var jb = record.Body;
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        var total = 0f;
        foreach (var c in record.Colliders)
        {
            if (c.IsTrigger || c.Shape is null)
                continue;
            c.Shape.CalculateMassInertia(out var i, out _, out var m);
            if (!(m > 0f) || !float.IsFinite(m))
                continue;
            inertia = JSymmetricMatrix.Add(inertia, i);
            total += m;
        }
        var mass = rb.Mass;
        JSymmetricMatrix scaled;
        if (total > 0f)
        {
            scaled = JSymmetricMatrix.Multiply(inertia, mass / total);
            // A flat or thin shape has next to no inertia about one axis: give it a floor.
            var floor = mass * 1e-3f;
            scaled.M11 = MathF.Max(scaled.M11, floor);
            scaled.M22 = MathF.Max(scaled.M22, floor);
            scaled.M33 = MathF.Max(scaled.M33, floor);
        }
        else
        {
            // No solid shape: a half-unit sphere of the same mass.
            var s = 0.4f * mass * 0.25f;
            scaled = new JSymmetricMatrix(s, 0, 0, s, 0, s);
        }
        if (JSymmetricMatrix.Inverse(scaled, out _) && float.IsFinite(scaled.Determinant()) && scaled.Determinant() > 0f)
            jb.SetMassInertia(scaled, mass, false);
        else
        {
            var s = 0.4f * mass * 0.25f;
            var sphere = new JSymmetricMatrix(s, 0, 0, s, 0, s);
            jb.SetMassInertia(sphere, mass, false);
        }
    }

    // ---- Colliders ----

    private void Attach(Collider c)
    {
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
        c.ShapeLocal = shapeToObject;
        c.Relative = RelativeScale(c, holder);
        Affine(c, holder, out var translation, out var linear);
        var placed = new ColliderShape(c, shape, translation, linear);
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

    private void AttachTerrain(TerrainCollider c)
    {
        var grid = c.HeightGrid ?? throw new InvalidOperationException("the terrain collider has no height grid.");
        var t = c.Transform;
        var scale = Matrix4x4.CreateScale(t.LossyScale);
        var vertices = new JVector[(grid.Width + 1) * (grid.Depth + 1)];
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
            {
                var local = new Vector3(grid.Origin.X + ix * grid.CellSize, grid[ix, iz], grid.Origin.Y + iz * grid.CellSize);
                var p = Vector3.Transform(local, scale);
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new InvalidOperationException($"the height grid has a height that is not a number at sample ({ix}, {iz}).");
                vertices[iz * (grid.Width + 1) + ix] = p;
            }
        }
        // Two triangles a cell, wound so that (B − A) × (C − A) points up: rays and bodies meet the top.
        var indices = new int[grid.Width * grid.Depth * 6];
        var n = 0;
        for (var iz = 0; iz < grid.Depth; iz++)
        {
            for (var ix = 0; ix < grid.Width; ix++)
            {
                var a = iz * (grid.Width + 1) + ix;
                var b = a + 1;
                var cc = a + grid.Width + 1;
                var d = cc + 1;
                indices[n++] = a;
                indices[n++] = cc;
                indices[n++] = b;
                indices[n++] = b;
                indices[n++] = cc;
                indices[n++] = d;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, true);
        var count = mesh.Indices.Length;
        var shapes = new TerrainTriangle[count];
        var ids = new ulong[count];
        for (var i = 0; i < count; i++)
        {
            shapes[i] = new TerrainTriangle(c, mesh, i);
            ids[i] = shapes[i].ShapeId;
        }
        Array.Sort(ids);
        var jb = world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Friction = DefaultFriction;
        jb.MotionType = MotionType.Static;
        jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // Row by row, the triangles group badly in the tree: one pass of reinsertion in a seeded
        // order makes short rays over the ground (traffic looking ahead, wheels) about a third cheaper.
        var order = new Random(TerrainTreeSeed);
        world.DynamicTree.Optimize(order.NextDouble, 1, 1f, false);
        var holder = new PhysicsBody(jb, c.GameObject, null)
        {
            SeenVersion = t.Version,
            Terrain = c,
            TriangleIds = ids,
        };
        holder.Colliders.Add(c);
        holder.Fresh = true;
        statics.Add(holder);
        c.Attached = holder;
        c.SeenVersion = t.Version;
    }

    private void Detach(Collider c)
    {
        if (c.Attached is not { } holder)
            return;
        Forget(c);
        holder.Colliders.Remove(c);
        triggers.Remove(c);
        if (holder.IsStatic)
        {
            world.Remove(holder.Body);
            statics.Remove(holder);
        }
        else if (c.Shape is { } shape)
        {
            holder.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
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
        return m * Matrix4x4.CreateScale(bodyTransform.LossyScale);
    }

    private static void Affine(Collider c, PhysicsBody holder, out JVector translation, out JMatrix linear)
    {
        var full = c.ShapeLocal * c.Relative;
        translation = full.Translation - holder.Com;
        var x = new JVector(full.M11, full.M12, full.M13);
        var y = new JVector(full.M21, full.M22, full.M23);
        var z = new JVector(full.M31, full.M32, full.M33);
        linear = JMatrix.FromColumns(x, y, z);
    }

    private static void PlaceShape(Collider c, PhysicsBody holder)
    {
        if (c.Shape is not { } shape)
            return;
        Affine(c, holder, out var translation, out var linear);
        shape.Translation = translation;
        shape.Transformation = linear;
    }

    // ---- Wheels ----

    private void AttachWheel(WheelCollider w)
    {
        var rb = FindBody(w.GameObject);
        if (rb is null)
            return;
        if (rb.Record is null)
        {
            rb.Queued = false;
            CreateBody(rb);
            if (w.Attached is not null)
                return;
        }
        w.Attached = rb.Record;
        rb.Record!.Wheels.Add(w);
    }

    private void StepWheels(float dt)
    {
        foreach (var body in moving)
        {
            var list = body.Wheels;
            if (list.Count == 0)
                continue;
            var drive = body.IsDynamic;
            var wake = false;
            foreach (var w in list)
                wake |= w.MotorTorque != 0f;
            // A resting vehicle may sleep; a torque wakes it.
            if (drive && !body.Body.IsActive && !wake)
                continue;
            var state = new BodyState(body.Body);
            foreach (var w in list)
                w.Prepare(this, body, ref state, list.Count, dt, drive);
            if (drive)
            {
                for (var pass = 0; pass < 2; pass++)
                {
                    foreach (var w in list)
                        w.SolveFriction(ref state);
                }
                var jb = body.Body;
                jb.Velocity = state.Velocity;
                jb.AngularVelocity = state.AngularVelocity;
                if (wake && !jb.IsActive)
                    jb.SetActivationState(true);
            }
            foreach (var w in list)
                w.Finish(dt);
        }
    }

    // ---- Forces ----

    private void ApplyGatheredForces()
    {
        foreach (var body in moving)
        {
            var rb = body.Component!;
            if (rb.StepImpulse == Vector3.Zero && rb.StepAngularImpulse == Vector3.Zero)
                continue;
            if (body.IsDynamic)
            {
                JVector j = rb.StepImpulse;
                if (j != JVector.Zero)
                    body.Body.ApplyImpulse(j, true);
                if (rb.StepAngularImpulse != Vector3.Zero)
                    ApplyAngularImpulse(body.Body, rb.StepAngularImpulse);
            }
            rb.StepImpulse = rb.StepAngularImpulse = Vector3.Zero;
        }
    }

    // ---- Transforms to bodies, bodies to transforms ----

    private void SyncFromTransforms(float dt)
    {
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
                    carried = cb.Velocity + Vector3.Cross(cb.AngularVelocity, target - (Vector3)cb.Position);
                }
                var turn = rotation * Quaternion.Conjugate(jb.Orientation);
                if (turn.W < 0f)
                    turn = -turn;
                var axis = new Vector3(turn.X, turn.Y, turn.Z);
                var sine = axis.Length();
                var angle = 2f * MathF.Atan2(sine, turn.W);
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
            if (Differs(position, rotation, body.Body.Position, body.Body.Orientation))
            {
                body.Body.Orientation = rotation;
                body.Body.Position = position;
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
                if (ct.Version == c.SeenVersion || c.GameObject == body.Object)
                    continue;
                c.SeenVersion = ct.Version;
                var relative = RelativeScale(c, body);
                if (relative == c.Relative)
                    continue;
                c.Relative = relative;
                PlaceShape(c, body);
                if (!body.Body.IsActive)
                    body.Body.SetActivationState(true);
                body.Fresh = true;
            }
        }
    }

    private void WriteBack()
    {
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
                if (t.Parent is null)
                    t.SetLocalPose(position, rotation);
                else
                    t.SetPositionAndRotation(position, rotation);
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
            if (t.GameObject.GetComponent<RigidBody>() is { Record: { } r })
                return r.IsDynamic ? r : r.Carrier;
        }
        return null;
    }

    private void SortByDepth()
    {
        var changed = depthDirty;
        depthDirty = false;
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
            while (j >= 0 && moving[j].Depth > item.Depth)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = item;
        }
    }

    private static bool Differs(Vector3 position, Quaternion rotation, Vector3 otherPosition, Quaternion otherRotation) =>
        Vector3.DistanceSquared(position, otherPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, otherRotation)) < 1f - 1e-7f;
}
