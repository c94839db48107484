using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>
/// Machinery carried on a truck. For now only the freeze and release that the distance readout
/// drives; the fall and the danger report come with the cargo missions.
/// </summary>
public sealed class Machinary_Drop : Behaviour
{
    public void KinematicStatus(bool Signal) => GetComponent<RigidBody>()!.IsKinematic = Signal;
}
