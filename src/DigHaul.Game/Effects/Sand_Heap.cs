using System.Numerics;
using DigHaul.Game.Missions;
using DigHaul.Platform;

namespace DigHaul.Game.Effects;

/// <summary>
/// The load a receiver shows, as a heap that grows with every bucket poured in: the load model's
/// shape, squashed down onto the receiver's floor and rising to the full model when the receiver
/// is full. It sits under the load model, so it shows and hides with it, and holds its place in
/// the receiver wherever the model itself is moved.
/// </summary>
public sealed class Sand_Heap : Behaviour
{
    public Dumpster_Sand_Trigger Receiver = null!;

    /// <summary>The receiver's floor, in the load model's space: the heap grows up from it.</summary>
    public float Floor;

    /// <summary>How tall the heap of a first load is, as a share of the full one.</summary>
    public float First_Share = 0.4f;

    private Transform load = null!;
    private Vector3 home;
    private Vector3 seenAt;
    private int seenLoads = -1;

    /// <summary>How tall the heap stands now, as a share of the full load.</summary>
    public float Share { get; private set; }

    /// <summary>Puts the heap under the load model where it stands now, which is where the load starts.</summary>
    public void Attach(Transform loadModel)
    {
        load = loadModel;
        home = loadModel.LocalPosition;
        seenAt = home;
        Transform.SetParent(loadModel, false);
        Transform.LocalPosition = new Vector3(0f, Floor, 0f);
        Grow(0);
    }

    protected override void LateUpdate()
    {
        if (Receiver.Loads != seenLoads)
            Grow(Receiver.Loads);
        var at = load.LocalPosition;
        if (at == seenAt)
            return;
        seenAt = at;
        // The model moves (a partial load lowers it): the heap stays on the floor.
        var back = Vector3.Transform(home - at, Quaternion.Inverse(load.LocalRotation)) / load.LocalScale;
        Transform.LocalPosition = back + new Vector3(0f, Floor, 0f);
    }

    private void Grow(int loads)
    {
        seenLoads = loads;
        var need = Math.Max(1, Receiver.Required_Sands);
        // The first load makes a low heap, and each one after raises it by an even step to the full load.
        Share = loads <= 0 ? 0f : loads >= need ? 1f : First_Share + (1f - First_Share) * (loads - 1f) / (need - 1f);
        Transform.LocalScale = new Vector3(1f, MathF.Max(Share, 0.01f), 1f);
    }
}
