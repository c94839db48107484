using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Missions;

/// <summary>The excavator's bucket: fills at the ground of a work zone, pours into a "Dumpster".</summary>
public sealed class Crane_Sand_Trigger : Behaviour
{
    public GameObject SandMesh = null!;
    public bool HasSand;
    public Excavator_Movement EM = null!;

    protected override void Start() => Disable_Sand();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the other object's name counts, never its tag.
        if (other.GameObject.Name == ObjectNames.Terrain && EM.Im_HandBrake!.GameObject.ActiveSelf)
        {
            Enable_Sand();
        }
        else if (other.GameObject.Name == ObjectNames.Dumpster && HasSand)
        {
            Disable_Sand();
            other.GameObject.GetComponent<Dumpster_Sand_Trigger>()!.Sand_Filled();
        }
    }

    private void Enable_Sand()
    {
        SandMesh.SetActive(true);
        HasSand = true;
    }

    private void Disable_Sand()
    {
        SandMesh.SetActive(false);
        HasSand = false;
    }
}
