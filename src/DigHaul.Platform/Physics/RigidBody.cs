using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A body simulated by the physics world: its object's transform follows the body each physics
/// step (drawing interpolates between steps, see <see cref="PhysicsWorld.DrawMatrix"/>). Colliders
/// on the object and its children make up its shape.
/// </summary>
/// <remarks>
/// Settings may be written at any time, before or after the body joins the world (when it is
/// enabled on an active object). Moving the transform of a dynamic body teleports it, keeping its
/// velocity. A kinematic body holds still unless code or a parent moves its transform; contacts do
/// not move it. Forces (<see cref="ForceMode.Force"/>, <see cref="ForceMode.Acceleration"/>) act
/// over the next physics step; impulses and velocity changes act at once.
/// </remarks>
public sealed class RigidBody : Behaviour
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidBodyConstraints constraints;

    [NotCopied] internal PhysicsBody? Record;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal bool Queued;

    // Forces gathered for the next step, as impulses: linear, and angular about the centre of mass.
    [NotCopied] internal Vector3 StepImpulse;
    [NotCopied] internal Vector3 StepAngularImpulse;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of \"{Name}\" must be a positive number.");
            mass = value;
            PhysicsWorld.MassChanged(this);
        }
    }

    /// <summary>The centre of mass as an offset from the object's origin, in its axes and world units.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The centre of mass of \"{Name}\" must be finite.");
            if (centerOfMass == value)
                return;
            var old = centerOfMass;
            centerOfMass = value;
            PhysicsWorld.CenterOfMassChanged(this, old);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Record is { } r ? (Vector3)r.Body.Position : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>
    /// Velocity of the centre of mass, world units per second. A kinematic body reports what code
    /// set (zero unless set): the sweep that carries it to where its transform was moved is not
    /// its own motion.
    /// </summary>
    public Vector3 Velocity
    {
        get => Record is { } r && !isKinematic ? r.Body.Velocity : velocity;
        set
        {
            velocity = Finite(value);
            if (Record is { } r && !isKinematic)
                r.Body.Velocity = velocity;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Record is { } r && !isKinematic ? r.Body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = Finite(value);
            if (Record is { } r && !isKinematic)
                r.Body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Velocity lost per second (drag): each second the velocity is multiplied by e^(−damping).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            PhysicsWorld.SettingsChanged(this);
        }
    }

    /// <summary>Angular velocity lost per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            PhysicsWorld.SettingsChanged(this);
        }
    }

    /// <summary>
    /// On: the body stops dead and holds its pose; contacts do not move it, code and parents may.
    /// Off: it is simulated again, from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            velocity = angularVelocity = Vector3.Zero;
            StepImpulse = StepAngularImpulse = Vector3.Zero;
            World?.KinematicChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            PhysicsWorld.SettingsChanged(this);
        }
    }

    /// <summary>Freezes of rotation about and movement along the world axes.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            PhysicsWorld.SettingsChanged(this);
        }
    }

    /// <summary>True while the solver has put the body to sleep (it wakes when touched or pushed).</summary>
    public bool IsSleeping => Record is { } r && !r.Body.IsActive && !isKinematic;

    public void WakeUp() => Record?.Body.SetActivationState(true);

    public void Sleep() => Record?.Body.SetActivationState(false);

    /// <summary>Adds a force, impulse, velocity change or acceleration at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, WorldCenterOfMass, mode);

    /// <summary>As <see cref="AddForce(Vector3, ForceMode)"/>, at a world point (which also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position))
            return;
        var impulse = mode switch
        {
            ForceMode.Force => force * GameClock.FixedStep,
            ForceMode.Acceleration => force * (mass * GameClock.FixedStep),
            ForceMode.VelocityChange => force * mass,
            _ => force,
        };
        var arm = position - WorldCenterOfMass;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange && Record is { } r)
        {
            JVector j = impulse;
            JVector p = position;
            r.Body.ApplyImpulse(j, p, true);
            return;
        }
        // Gathered for the next step (an impulse before the body joins the world waits for it too).
        StepImpulse += impulse;
        StepAngularImpulse += Vector3.Cross(arm, impulse);
    }

    /// <summary>Adds a torque (newton metres over the next step) or an angular impulse, world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
            return;
        var angular = mode is ForceMode.Force or ForceMode.Acceleration ? torque * GameClock.FixedStep : torque;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange && Record is { } r)
        {
            PhysicsWorld.ApplyAngularImpulse(r.Body, angular);
            return;
        }
        StepAngularImpulse += angular;
    }

    /// <summary>Moves a kinematic body (or teleports a dynamic one) to a world position.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Jitter's motion freezes for <see cref="Constraints"/>.</summary>
    internal MotionAxes AllowedMotion
    {
        get
        {
            var axes = MotionAxes.All;
            if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
                axes &= ~MotionAxes.LinearX;
            if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
                axes &= ~MotionAxes.LinearY;
            if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
                axes &= ~MotionAxes.LinearZ;
            if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
                axes &= ~MotionAxes.AngularX;
            if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
                axes &= ~MotionAxes.AngularY;
            if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
                axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Owner ?? Engine.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
