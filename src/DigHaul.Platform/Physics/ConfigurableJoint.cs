using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A joint from the rigid body on its object to <see cref="ConnectedBody"/>: the two are held
/// together at <see cref="Anchor"/> (free to turn about it, within <see cref="SwingLimit"/>), like
/// a trailer's hitch. With no connected body the joint does nothing. When the force it carries
/// exceeds <see cref="BreakForce"/> it breaks: it is removed, OnJointBreak runs once on the
/// components of its object, and this component is destroyed.
/// </summary>
/// <remarks>
/// The connected body can be set at any time (hitching a trailer); the hold starts from the two
/// bodies' poses at the next physics step, so the trailer can be moved into place first. The force
/// compared with <see cref="BreakForce"/> is the mean over the last eight steps (0.13 s), so the
/// spike of a sudden jerk does not break a hitch that holds a steady pull; in the first eight steps
/// after taking hold (the jolt of hitching a trailer that still rolled) the joint only settles.
/// </remarks>
public sealed class ConfigurableJoint : Behaviour
{
    internal const int ForceWindow = 8;

    private RigidBody? connectedBody;
    private Vector3 anchor;
    private float swingLimit = 180f;

    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal BallSocket? Socket;
    [NotCopied] internal ConeLimit? Cone;
    [NotCopied] internal PhysicsBody? BodyA;
    [NotCopied] internal PhysicsBody? BodyB;
    [NotCopied] internal float[] History = new float[ForceWindow];
    [NotCopied] internal int Steps;
    [NotCopied] internal bool Broken;

    /// <summary>The body held to this one; null: none (the joint then does nothing).</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value)
                return;
            connectedBody = value;
            World?.JointChanged(this);
        }
    }

    /// <summary>The hold point, in this object's space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            World?.JointChanged(this);
        }
    }

    /// <summary>The largest angle, degrees, between the two bodies' up axes; 180 leaves them free.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            swingLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : 180f;
            World?.JointChanged(this);
        }
    }

    /// <summary>Force in newtons above which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>The force the joint carried, averaged over the last steps (0 while it holds nothing).</summary>
    public float CurrentForce { get; internal set; }

    protected internal override void OnEnable() => PhysicsWorld.Of(Owner ?? Engine.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
