/*
 * Each frame shifts the track texture by the movement component's speed, and leaves it still while
 * that component is switched off.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Vehicles;

/// <summary>Scrolls the track texture with the excavator's speed while it is driven.</summary>
public sealed class Excavator_Belt : Behaviour
{
    private Excavator_Movement EM = null!;
    public MeshRenderer Belts = null!;

    protected override void Awake() => EM = GetComponent<Excavator_Movement>()!;

    protected override void Update()
    {
        if (!EM.Enabled)
            return;
        var material = Belts.Material;
        // At Speed 10 the offset falls by 0.8 a second, whatever the frame rate.
        material.MainTextureOffset = new Vector2(0f, material.MainTextureOffset.Y + EM.Speed * -0.08f * Clock.DeltaTime);
    }
}
