/*
 * Reports the win through Game_Manager when an object tagged as the player's vehicle enters, then
 * makes its body kinematic and disables its driving component so it stays put.
 */
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>The end of the route: the player's vehicle arriving here wins the mission and stops.</summary>
public sealed class Final_Destination : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = other.GameObject;
        if (!vehicle.CompareTag(Tags.Player_Vehicle))
            return;
        GameObject.MainCamera!.GetComponent<Game_Manager>()!.Mission_Completed();
        if (vehicle.GetComponent<Truck_Simulator>() is { } truck)
        {
            // A tagged object with neither driving component still wins, but isn't frozen.
            vehicle.GetComponent<RigidBody>()!.IsKinematic = true;
            truck.Enabled = false;
        }
        else if (vehicle.GetComponent<Excavator_Movement>() is { } excavator)
        {
            vehicle.GetComponent<RigidBody>()!.IsKinematic = true;
            excavator.Enabled = false;
        }
        // Going inactive keeps a second entry from reporting another win.
        GameObject.SetActive(false);
    }
}
