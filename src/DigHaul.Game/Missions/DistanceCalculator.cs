using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>
/// Route distance readout. Only the registration and the cargo release that the vehicles call
/// live here for now; the readout and the cargo itself come with the route guidance work.
/// </summary>
public sealed class DistanceCalculator : Behaviour
{
    public static DistanceCalculator? Instance { get; private set; }

    protected override void Start() => Instance = this;

    /// <summary>Releases the machinery carried on the vehicles (none until cargo exists).</summary>
    public void ActivateHandlingObjects()
    {
    }
}
