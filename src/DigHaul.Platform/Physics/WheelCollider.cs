using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A wheel of the nearest rigid body above it: a ray-cast suspension with slip-based tyre forces.
/// The wheel's transform (plus <see cref="Center"/>) is the top of the suspension travel; the ray
/// runs down the transform's up axis for <see cref="SuspensionDistance"/> + <see cref="Radius"/>.
/// </summary>
/// <remarks>
/// <para>Suspension: the body's weight share (its mass over its wheel count, times gravity) is
/// carried at <see cref="JointSpring.TargetPosition"/>, and the spring adds
/// <c>Spring × (compression − target compression) + Damper × compression speed</c>, along the
/// contact normal; the damper is at least a quarter of critical. Fully compressed, a bump stop
/// holds the body up rigidly.</para>
/// <para>Tyre: the forward slip <c>(ω·r − v) / max(|v|, 1)</c> and the slip angle
/// <c>atan2(v_side, max(|v_forward|, 1))</c> go through the friction curves, times the load; that
/// is the most the tyre can push in a step. Within it, the tyre takes what rolls the wheel on the
/// ground without slipping and stops the side slide, solved over the body's wheels together (so no
/// force overshoots at rest or at speed). Motor torque spins the wheel; brake torque and a rolling
/// resistance of 1.5 % of the load hold it back.</para>
/// <para>A positive <see cref="SteerAngle"/> turns the wheel, and the vehicle, to the right.
/// The wheels of a kinematic body do not push it.</para>
/// </remarks>
public sealed class WheelCollider : Behaviour
{
    /// <summary>Rolling resistance, as a fraction of the wheel's load at its radius.</summary>
    internal const float RollingResistance = 0.015f;

    /// <summary>Below this ground speed (units per second) slips are measured against it, so they stay finite at rest.</summary>
    internal const float SlipSpeedFloor = 1f;

    /// <summary>How much of a bump-stop overlap is taken back per step.</summary>
    internal const float BumpStopBias = 0.2f;

    /// <summary>
    /// The suspension is damped at least this fraction of critical for its spring and load: the
    /// game's light damper (400) would leave a truck bobbing for ten seconds after every bump.
    /// </summary>
    internal const float LeastDampingRatio = 0.25f;

    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal PhysicsBody? Attached;
    [NotCopied] internal bool Queued;

    // Per-step state; none of it is a designer value.
    [NotCopied] private float spin;
    [NotCopied] private float spinAngle;
    [NotCopied] private bool grounded;
    [NotCopied] private WheelHit hit;
    [NotCopied] private PhysicsBody? groundBody;
    [NotCopied] private Vector3 origin;
    [NotCopied] private Vector3 up;
    [NotCopied] private Quaternion wheelRotation = Quaternion.Identity;
    [NotCopied] private float hitDistance;
    [NotCopied] private bool friction;
    [NotCopied] private float radius;
    [NotCopied] private float inertia;
    [NotCopied] private float inverseMassForward;
    [NotCopied] private float inverseMassSide;
    [NotCopied] private float limitForward;
    [NotCopied] private float limitSide;
    [NotCopied] private float limitBrake;
    [NotCopied] private float impulseForward;
    [NotCopied] private float impulseSide;
    [NotCopied] private float impulseBrake;
    [NotCopied] private Vector3 arm;

    public float Radius { get; set; } = 0.5f;

    /// <summary>The wheel's own mass, kilograms (its spin inertia is that of a disc).</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>Drive torque on the wheel, newton metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton metres (its sign is ignored).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Length of the suspension's travel, world units.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The top of the suspension travel, in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Rotation rate, revolutions per minute; positive rolling forwards.</summary>
    public float Rpm => spin * (60f / (2f * MathF.PI));

    /// <summary>True while the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>The body's weight share this wheel carries at rest.</summary>
    public float SprungMass { get; private set; }

    /// <summary>The rigid body this wheel belongs to.</summary>
    public RigidBody? AttachedBody => Attached?.Component ?? PhysicsWorld.FindBody(GameObject);

    /// <summary>The ground under the wheel in the last physics step; false when it touched nothing.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>The pose of the wheel's mesh: its centre on the suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var r = Collider.Positive(Radius, 0.01f);
        var travel = Travel;
        var t = Transform;
        var top = t.TransformPoint(Center);
        var down = -Vector3.Transform(Vector3.UnitY, t.Rotation);
        var drop = grounded ? Math.Clamp(hitDistance - r, 0f, travel) : travel;
        position = top + down * drop;
        var steer = float.IsFinite(SteerAngle) ? SteerAngle * EulerMath.Deg2Rad : 0f;
        rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle));
    }

    private float Travel => float.IsFinite(SuspensionDistance) ? MathF.Max(0f, SuspensionDistance) : 0f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Owner ?? Engine.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>
    /// First pass of a step: the suspension ray and force, the motor's spin, and the most the tyre
    /// can push. <paramref name="drive"/> is false for a body that is not simulated (kinematic).
    /// </summary>
    internal void Prepare(PhysicsWorld world, PhysicsBody body, ref BodyState state, int wheelCount, float dt, bool drive)
    {
        radius = Collider.Positive(Radius, 0.01f);
        inertia = MathF.Max(0.5f * (float.IsFinite(Mass) ? MathF.Abs(Mass) : 0f) * radius * radius, 0.01f);
        var travel = Travel;
        var t = Transform;
        wheelRotation = t.Rotation;
        origin = t.TransformPoint(Center);
        up = Vector3.Transform(Vector3.UnitY, wheelRotation);
        friction = false;
        impulseForward = impulseSide = impulseBrake = 0f;
        var bodyMass = body.Component?.Mass ?? 1f;
        SprungMass = bodyMass / Math.Max(1, wheelCount);
        grounded = world.WheelRay(origin, -up, travel + radius, body, out var collider, out var point, out var normal, out hitDistance, out groundBody);
        if (!drive)
        {
            spin = 0f;
            hit = grounded ? new WheelHit { Collider = collider!, Point = point, Normal = normal } : default;
            return;
        }
        var torque = float.IsFinite(MotorTorque) ? MotorTorque : 0f;
        var brake = float.IsFinite(BrakeTorque) ? MathF.Abs(BrakeTorque) : 0f;
        spin += dt * torque / inertia;
        if (!grounded)
        {
            // In the air only the brake (and a little bearing drag) slows the wheel.
            var slow = dt * (brake + 0.5f) / inertia;
            spin = MathF.Abs(spin) <= slow ? 0f : spin - MathF.CopySign(slow, spin);
            hit = default;
            return;
        }

        var compression = travel + radius - hitDistance;
        var spring = SuspensionSpring;
        var k = float.IsFinite(spring.Spring) ? MathF.Max(0f, spring.Spring) : 0f;
        var c = float.IsFinite(spring.Damper) ? MathF.Max(0f, spring.Damper) : 0f;
        c = MathF.Max(c, LeastDampingRatio * 2f * MathF.Sqrt(k * SprungMass));
        var target = float.IsFinite(spring.TargetPosition) ? Math.Clamp(spring.TargetPosition, 0f, 1f) : 0.5f;
        var gravity = world.Gravity;
        var g = body.Component is { UseGravity: true } ? gravity.Length() : 0f;
        var upright = g > 0f ? MathF.Max(0f, -Vector3.Dot(up, gravity) / g) : 0f;

        var arm = point - state.Position;
        var relative = ContactVelocity(ref state, arm, point);
        var inverseNormal = state.InverseMass(arm, normal);
        var approach = -Vector3.Dot(relative, up);
        var springForce = SprungMass * g * upright + k * (MathF.Min(compression, travel) - (1f - target) * travel);
        // The damper never does more than stop the compression in one step.
        var damping = c * approach;
        var dampingCap = MathF.Abs(approach) / (inverseNormal * dt);
        damping = Math.Clamp(damping, -dampingCap, dampingCap);
        var load = MathF.Max(0f, springForce + damping);
        if (!float.IsFinite(load))
            load = 0f;
        Push(ref state, normal * (load * dt), arm, point);

        if (compression > travel)
        {
            // Bottomed out: the bump stop takes the approach speed and part of the overlap.
            var vn = Vector3.Dot(ContactVelocity(ref state, arm, point), normal);
            var needed = -vn + BumpStopBias * (compression - travel) / dt;
            if (needed > 0f)
            {
                var stop = needed / inverseNormal;
                Push(ref state, normal * stop, arm, point);
                load += stop / dt;
            }
        }

        var steer = float.IsFinite(SteerAngle) ? SteerAngle * EulerMath.Deg2Rad : 0f;
        var heading = Vector3.Transform(Vector3.UnitZ, wheelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        var side = Vector3.Zero;
        var lengthSquared = forward.LengthSquared();
        if (lengthSquared > 1e-8f)
        {
            forward /= MathF.Sqrt(lengthSquared);
            side = Vector3.Normalize(Vector3.Cross(normal, forward));
            friction = float.IsFinite(side.X) && load > 0f;
        }

        relative = ContactVelocity(ref state, arm, point);
        var vForward = Vector3.Dot(relative, forward);
        var vSide = Vector3.Dot(relative, side);
        var floor = MathF.Max(MathF.Abs(vForward), SlipSpeedFloor);
        var forwardSlip = (spin * radius - vForward) / floor;
        var sideSlip = MathF.Atan2(vSide, floor);
        if (friction)
        {
            inverseMassForward = state.InverseMass(arm, forward);
            inverseMassSide = state.InverseMass(arm, side);
            this.arm = arm;
            limitForward = ForwardFriction.Evaluate(forwardSlip) * load * dt;
            limitSide = SidewaysFriction.Evaluate(sideSlip) * load * dt;
            limitBrake = (brake + RollingResistance * load * radius) * dt;
        }
        hit = new WheelHit
        {
            Collider = collider!,
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = float.IsFinite(forwardSlip) ? forwardSlip : 0f,
            SidewaysSlip = float.IsFinite(sideSlip) ? sideSlip : 0f,
        };
    }

    /// <summary>One pass of the tyre: rolling, braking and side grip, each within its limit for this step.</summary>
    internal void SolveFriction(ref BodyState state)
    {
        if (!friction)
            return;
        var point = hit.Point;

        // Forward: the impulse that makes the tyre roll on the ground, shared with the wheel's spin.
        var v = ContactVelocity(ref state, arm, point);
        var slipSpeed = spin * radius - Vector3.Dot(v, hit.ForwardDir);
        var delta = slipSpeed / (inverseMassForward + radius * radius / inertia);
        var total = Math.Clamp(impulseForward + delta, -limitForward, limitForward);
        delta = total - impulseForward;
        impulseForward = total;
        Push(ref state, hit.ForwardDir * delta, arm, point);
        spin -= delta * radius / inertia;

        // Brake and rolling resistance: what they can hold of the wheel's spin this step.
        var brakeTotal = Math.Clamp(impulseBrake - spin * inertia, -limitBrake, limitBrake);
        spin += (brakeTotal - impulseBrake) / inertia;
        impulseBrake = brakeTotal;

        // Sideways: the impulse that stops the slide at this contact.
        v = ContactVelocity(ref state, arm, point);
        delta = -Vector3.Dot(v, hit.SidewaysDir) / inverseMassSide;
        total = Math.Clamp(impulseSide + delta, -limitSide, limitSide);
        delta = total - impulseSide;
        impulseSide = total;
        Push(ref state, hit.SidewaysDir * delta, arm, point);
        if (!float.IsFinite(spin))
            spin = 0f;
    }

    /// <summary>End of a step: the wheel turns by its spin.</summary>
    internal void Finish(float dt)
    {
        spinAngle += spin * dt;
        if (spinAngle is > MathF.PI * 2f or < -MathF.PI * 2f || !float.IsFinite(spinAngle))
            spinAngle = float.IsFinite(spinAngle) ? spinAngle % (MathF.PI * 2f) : 0f;
    }

    internal void Detach()
    {
        Attached = null;
        grounded = false;
        groundBody = null;
        spin = 0f;
    }

    private Vector3 ContactVelocity(ref BodyState state, Vector3 arm, Vector3 point)
    {
        var v = state.VelocityAt(arm);
        if (groundBody is { IsStatic: false } g)
            v -= (Vector3)g.Body.Velocity + Vector3.Cross(g.Body.AngularVelocity, point - (Vector3)g.Body.Position);
        return v;
    }

    private void Push(ref BodyState state, Vector3 impulse, Vector3 arm, Vector3 point)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z))
            return;
        state.Apply(impulse, arm);
        // The ground takes the opposite push when it is simulated too (a wheel on a trailer or a prop).
        if (groundBody is { } g && g.Body.MotionType == MotionType.Dynamic)
        {
            JVector opposite = -impulse;
            JVector p = point;
            g.Body.ApplyImpulse(opposite, p, true);
        }
    }
}

/// <summary>
/// A body's velocities while its wheels push it: the wheels work on this copy, one after another,
/// and the world writes the result back once, so each push is seen by the next at no call cost.
/// </summary>
internal struct BodyState
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public Vector3 InverseMassAxes;
    public JSymmetricMatrix InverseInertia;

    public BodyState(Jitter2.Dynamics.RigidBody body)
    {
        ref var data = ref body.Data;
        Position = data.Position;
        Velocity = data.Velocity;
        AngularVelocity = data.AngularVelocity;
        InverseMassAxes = data.InverseMassVector;
        InverseInertia = data.InverseInertiaWorld;
    }

    public readonly Vector3 VelocityAt(Vector3 arm) => Velocity + Vector3.Cross(AngularVelocity, arm);

    public void Apply(Vector3 impulse, Vector3 arm)
    {
        Velocity += impulse * InverseMassAxes;
        JVector torque = Vector3.Cross(arm, impulse);
        AngularVelocity += (Vector3)JVector.Transform(torque, InverseInertia);
    }

    /// <summary>1 / effective mass at a contact along a direction (never zero).</summary>
    public readonly float InverseMass(Vector3 arm, Vector3 direction)
    {
        JVector rd = Vector3.Cross(arm, direction);
        var turned = JVector.Transform(rd, InverseInertia);
        var inverse = Vector3.Dot(direction * direction, InverseMassAxes) + Vector3.Dot(rd, turned);
        return float.IsFinite(inverse) && inverse > 1e-9f ? inverse : 1e-9f;
    }
}
