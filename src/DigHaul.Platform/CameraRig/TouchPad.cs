using System.Numerics;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.CameraRig;

/// <summary>
/// A touch-pad area of the interface: while a press that began on it is held, the pointer's
/// movement feeds the look input that the free-look rig turns with.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Multiplies the dragged distance before it reaches the rig.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>True while a press that began on the pad is held.</summary>
    public bool IsHeld => held;

    private bool held;
    private Vector2 last;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        last = Keyboard.PointerPosition;
    }

    public void OnPointerUp(PointerEventData eventData) => held = false;

    protected internal override void Update()
    {
        if (!held)
            return;
        var now = Keyboard.PointerPosition;
        Engine.Current.GetSystem<LookInput>().Add((now - last) * Sensitivity);
        last = now;
        if (!Keyboard.PointerHeld)
            held = false;
    }

    protected internal override void OnDisable() => held = false;
}
