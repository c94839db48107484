/*
 * Pairs a RigidBody component with a Jitter body through the PhysicsBody record kept in rb.Record.
 * CreateBody fills the record from the component and its transform and pulls in the colliders and
 * wheels below; DestroyBody hands the motion back and queues those parts again. In between, the
 * change methods push component edits into the Jitter body, and do nothing while Record is null
 * because CreateBody reads the settings afresh. A Jitter position is the centre of mass, so poses
 * are shifted by the rotated Com. ApplyGatheredForces spends the impulses stored on the
 * components.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Rigid bodies: joining and leaving the world, their settings, mass and inertia, and the
    // forces gathered for a step.

    private void CreateBody(RigidBody rb)
    {
        var o = rb.GameObject;
        var t = o.Transform;
        var jb = world.CreateRigidBody();
        var record = new PhysicsBody(jb, o, rb) { Com = rb.CenterOfMass };
        // Set before the colliders move over: Attach looks at Record and would otherwise start a
        // second CreateBody for the same component.
        rb.Record = record;
        var rotation = t.Rotation;
        var position = t.Position;
        jb.Orientation = rotation;
        // An unrotated object at (0, 2, 0) with Com (0, -0.5, 0) puts the Jitter body at (0, 1.5,
        // 0).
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
            // A collider for which FindBody gives another body, such as one nested below this
            // object, stays where it is.
            if (c.IsTerrain || !c.IsActiveAndEnabled || c.Attached == record || FindBody(c.GameObject) != rb)
                continue;
            // The collider may sit on a static holder of its own, which Detach removes; Attach
            // then finds the new record.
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
        // Attach only marks the mass dirty; this sets it before CreateBody returns, even when no
        // collider came over.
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
        // Loops over a copy because Detach shrinks record.Colliders. This comes before the Jitter
        // body is removed, since Detach still takes shapes off it.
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
        // PairFilter compares Carrier with live records, so no body may keep pointing at the one
        // removed.
        foreach (var other in moving)
        {
            if (other.Carrier == record)
                other.Carrier = null;
        }
    }

    private const float DefaultFriction = 0.6f;

    /// <summary>
    /// Needs a record with a component, so not a static holder's.
    /// </summary>
    private static void ApplySettings(PhysicsBody record)
    {
        var rb = record.Component!;
        var jb = record.Body;
        jb.AffectedByGravity = rb.UseGravity;
        // The fraction is 1 - exp(-drag × step): a product of 0.01 takes off about 0.00995, a huge
        // drag nears 1 without passing it, and a negative drag clamps to 0.
        jb.Damping = (PerStep(rb.LinearDamping), PerStep(rb.AngularDamping));
        var axes = rb.AllowedMotion;
        if (jb.AllowedMotion != axes)
            jb.AllowedMotion = axes;

        // A per-second drag becomes the fraction Jitter takes off each step.
        static float PerStep(float perSecond) => Math.Clamp(1f - MathF.Exp(-perSecond * GameClock.FixedStep), 0f, 1f);
    }

    internal static void SettingsChanged(RigidBody rb)
    {
        if (rb.Record is { } record)
            ApplySettings(record);
    }

    internal static void MassChanged(RigidBody rb)
    {
        if (rb.Record is { } record)
            UpdateMass(record);
    }

    /// <summary>
    /// Switching either way leaves the body awake and at rest; its earlier velocity is not carried
    /// over.
    /// </summary>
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
            // With Carrier set, PairFilter rejects the pair from now on; contacts already made are
            // removed here, and the last one to go raises the exit.
            if (record.Carrier is { } carrier)
                DropContactsBetween(record, carrier);
        }
        else
        {
            record.Carrier = null;
            // Counts the transform's present version as already seen, so earlier changes to it are
            // not taken for a new move.
            record.SeenVersion = record.Object.Transform.Version;
        }
        record.Fresh = true;
    }

    /// <summary>
    /// Keeps the object in place and moves the Jitter origin instead. The old offset must be passed
    /// in, as the component already holds the new one. Shapes are placed relative to Com and
    /// inertia is taken about it, so both are redone.
    /// </summary>
    internal static void CenterOfMassChanged(RigidBody rb, Vector3 old)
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
            if (c.IsTrigger || c.QueryOnly || c.Shape is null)
                continue;
            // The shape's mass serves only as its share of the total; its own centre is discarded,
            // since the component decides the centre of mass.
            c.Shape.CalculateMassInertia(out var i, out _, out var m);
            // Written as a negated test so that NaN is skipped too.
            if (!(m > 0f) || !float.IsFinite(m))
                continue;
            inertia = JSymmetricMatrix.Add(inertia, i);
            total += m;
        }
        var mass = rb.Mass;
        JSymmetricMatrix scaled;
        if (total > 0f)
        {
            // Shapes of mass 1 and 3 on an 800 kg body have their summed inertia multiplied by 800
            // / 4 = 200.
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
            // This is 2/5 × mass × radius² with radius 0.5, so 20 kg gives 2 about each axis.
            scaled = new JSymmetricMatrix(s, 0, 0, s, 0, s);
        }
        // The floor covers only the diagonal, so the whole matrix is still checked: one that is
        // singular or not finite falls back to the sphere.
        if (JSymmetricMatrix.Inverse(scaled, out _) && float.IsFinite(scaled.Determinant()) && scaled.Determinant() > 0f)
            jb.SetMassInertia(scaled, mass, false);
        else
        {
            var s = 0.4f * mass * 0.25f;
            var sphere = new JSymmetricMatrix(s, 0, 0, s, 0, s);
            jb.SetMassInertia(sphere, mass, false);
        }
    }

    private void ApplyGatheredForces()
    {
        foreach (var body in moving)
        {
            var rb = body.Component!;
            // Leaves a body without gathered impulses untouched, so this pass does not disturb one
            // at rest.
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
            // Cleared for a kinematic body as well, or its unused impulses would pile up and kick
            // it once it turned dynamic.
            rb.StepImpulse = rb.StepAngularImpulse = Vector3.Zero;
        }
    }
}
