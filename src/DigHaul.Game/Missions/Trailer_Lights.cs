using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Missions;

/// <summary>
/// A trailer's rear lamps: while it hangs on its truck's hitch they show what the truck's own
/// brake lamps and indicators show, so the driver behind sees the rig brake and turn; unhooked
/// (or torn off) they are dark.
/// </summary>
public sealed class Trailer_Lights : Behaviour
{
    public Truck_Simulator TS = null!;
    public MeshRenderer Indicator_L = null!;
    public MeshRenderer Indicator_R = null!;
    public MeshRenderer Break_Light_L = null!;
    public MeshRenderer Break_Light_R = null!;
    private RigidBody Body = null!;

    protected override void Start() => Body = GetComponent<RigidBody>()!;

    protected override void LateUpdate()
    {
        var hooked = TS.GetComponent<ConfigurableJoint>() is { IsAlive: true } joint && joint.ConnectedBody == Body;
        Indicator_L.Material.Color = hooked ? TS.Indicator_L.Material.Color : TS.Col_Indicator_OFF;
        Indicator_R.Material.Color = hooked ? TS.Indicator_R.Material.Color : TS.Col_Indicator_OFF;
        Break_Light_L.Material.Color = hooked ? TS.Break_Light_L.Material.Color : TS.Col_Red_OFF;
        Break_Light_R.Material.Color = hooked ? TS.Break_Light_R.Material.Color : TS.Col_Red_OFF;
    }
}
