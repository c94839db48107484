using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>
/// A hooked trailer stands still when its truck is frozen (at the destination, or stopped by a
/// loss): left rolling, it would ram the halted truck and tear its own hitch off after the job is
/// done. Checked before every physics step, so the trailer stops in the same step as the truck.
/// </summary>
public sealed class Trailer_Brake : Behaviour
{
    public RigidBody Truck = null!;
    private RigidBody Body = null!;

    protected override void Start() => Body = GetComponent<RigidBody>()!;

    protected override void FixedUpdate()
    {
        var hooked = Truck.GetComponent<ConfigurableJoint>() is { IsAlive: true } joint && joint.ConnectedBody == Body;
        if (!hooked || Body.IsKinematic == Truck.IsKinematic)
            return;
        Body.IsKinematic = Truck.IsKinematic;
        if (Body.IsKinematic)
        {
            Body.Velocity = System.Numerics.Vector3.Zero;
            Body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }
}
