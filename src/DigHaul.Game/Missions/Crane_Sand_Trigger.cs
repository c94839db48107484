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

    /// <summary>Times the bucket has bitten the ground, in a work zone or not; the dust and the tutorial watch it.</summary>
    public int Ground_Bites { get; private set; }

    /// <summary>Times the bucket has touched the ground inside a work zone, full or not.</summary>
    public int Sand_Touches { get; private set; }

    /// <summary>Loads taken from the sand so far (a bucket touched down again while full takes none).</summary>
    public int Loads_Taken { get; private set; }

    /// <summary>Loads poured into receivers so far.</summary>
    public int Loads_Poured { get; private set; }

    /// <summary>The receiver of the last pour, where the stream of sand falls.</summary>
    public Dumpster_Sand_Trigger? Last_Receiver { get; private set; }

    protected override void Start() => Disable_Sand();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the other object's name counts, never its tag.
        if (other.GameObject.Name == ObjectNames.Terrain)
            Ground_Bites++;
        if (other.GameObject.Name == ObjectNames.Terrain && EM.Im_HandBrake!.GameObject.ActiveSelf)
        {
            Sand_Touches++;
            if (!HasSand)
                Loads_Taken++;
            Enable_Sand();
        }
        else if (other.GameObject.Name == ObjectNames.Dumpster && HasSand)
        {
            Disable_Sand();
            var receiver = other.GameObject.GetComponent<Dumpster_Sand_Trigger>()!;
            receiver.Sand_Filled();
            Loads_Poured++;
            Last_Receiver = receiver;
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
