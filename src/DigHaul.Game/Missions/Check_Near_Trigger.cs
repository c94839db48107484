using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>A trigger that disappears at the first vehicle that reaches it, after a short grace.</summary>
public sealed class Check_Near_Trigger : Behaviour
{
    public bool IsActive;

    protected override void Start() => Invoke(nameof(Active_Now), 3f);

    private void Active_Now() => IsActive = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActive && (other.Has<Truck_Simulator>() || other.Has<Excavator_Movement>()))
            GameObject.SetActive(false);
    }
}
