using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<ConfigurableJoint> joints = new();

    internal void Add(ConfigurableJoint joint)
    {
        joint.World = this;
        if (!joints.Contains(joint))
            joints.Add(joint);
    }

    internal void Remove(ConfigurableJoint joint)
    {
        RemoveConstraints(joint);
        joints.Remove(joint);
    }

    /// <summary>The connected body or the anchor changed: the hold is made again at the next step.</summary>
    internal void JointChanged(ConfigurableJoint joint) => RemoveConstraints(joint);

    private void RemoveConstraints(ConfigurableJoint joint)
    {
        if (joint.Socket is { IsValid: true } socket)
            world.Remove(socket);
        if (joint.Cone is { IsValid: true } cone)
            world.Remove(cone);
        joint.Socket = null;
        joint.Cone = null;
        joint.BodyA = joint.BodyB = null;
        joint.CurrentForce = 0f;
    }

    /// <summary>A body leaves: Jitter drops its constraints, so its joints wait to be made again.</summary>
    private void ForgetJointsOf(PhysicsBody record)
    {
        foreach (var joint in joints)
        {
            if (joint.BodyA == record || joint.BodyB == record)
                RemoveConstraints(joint);
        }
    }

    /// <summary>Joints whose two bodies are both in the world now take hold, from the bodies' present poses.</summary>
    private void FlushJoints()
    {
        foreach (var joint in joints)
        {
            if (joint.Socket is not null || joint.Broken || !joint.IsActiveAndEnabled)
                continue;
            if (joint.ConnectedBody is not { IsActiveAndEnabled: true, Record: { } b })
                continue;
            if (FindBody(joint.GameObject)?.Record is not { } a || a == b)
                continue;
            JVector anchor = joint.Transform.TransformPoint(joint.Anchor);
            var socket = world.CreateConstraint<BallSocket>(a.Body, b.Body);
            socket.Initialize(anchor);
            joint.Socket = socket;
            if (joint.SwingLimit < 180f)
            {
                var cone = world.CreateConstraint<ConeLimit>(a.Body, b.Body);
                JVector up = Vector3.Transform(Vector3.UnitY, (Quaternion)a.Body.Orientation);
                cone.Initialize(up, AngularLimit.FromDegree(0f, joint.SwingLimit));
                joint.Cone = cone;
            }
            joint.BodyA = a;
            joint.BodyB = b;
            Array.Clear(joint.History);
            joint.Steps = 0;
            a.Body.SetActivationState(true);
            b.Body.SetActivationState(true);
        }
    }

    /// <summary>Measures each joint's force (the mean of the last steps) and breaks those above their limit.</summary>
    private void CheckJoints(float dt)
    {
        foreach (var joint in joints)
        {
            if (joint.Socket is not { } socket)
                continue;
            var force = ((Vector3)socket.Impulse).Length() / dt;
            joint.History[joint.Steps % ConfigurableJoint.ForceWindow] = float.IsFinite(force) ? force : float.MaxValue;
            joint.Steps++;
            var sum = 0f;
            foreach (var f in joint.History)
                sum += f;
            joint.CurrentForce = sum / ConfigurableJoint.ForceWindow;
            // The jolt of taking hold (a trailer that was still rolling) is not a pull: the first window only settles.
            if (joint.Steps > ConfigurableJoint.ForceWindow && joint.CurrentForce > joint.BreakForce)
            {
                var measured = joint.CurrentForce;
                RemoveConstraints(joint);
                joint.CurrentForce = measured;
                joint.Broken = true;
                events.Add(new PhysicsEvent(EventKind.JointBreak, null, null, default, default, default, joint, measured));
            }
        }
    }
}
