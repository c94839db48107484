using DigHaul.Game.Controls;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Keys for the boom levers and the hand-brake button, for a desktop player who cannot hold a
/// lever and steer with one pointer: each key pushes its lever fully to one side while held and
/// lets go of it like the finger would. They act only while the excavator is driven.
/// </summary>
/// <remarks>By default R/F arm up/down, Q/E body left/right, T/G wrist curl/dump, H hand brake (only while its button is shown); the right stick and the shoulder buttons on a pad.</remarks>
public sealed class Boom_Keys : Behaviour
{
    private Excavator_Simulator ES = null!;
    private Excavator_Movement EM = null!;
    private readonly bool[] working = new bool[3];

    // Made once: a method group handed on each frame would be a new delegate every time.
    private Action releaseArm = null!;
    private Action releaseBody = null!;
    private Action releaseWrist = null!;

    protected override void Awake()
    {
        ES = GetComponent<Excavator_Simulator>()!;
        EM = GetComponent<Excavator_Movement>()!;
        releaseArm = ES.Release_Arm;
        releaseBody = ES.Release_Body;
        releaseWrist = ES.Release_Wrist;
    }

    protected override void Update()
    {
        if (!ES.IsActiveAndEnabled)
            return;
        var b = Bindings.Current;
        Lever(b, 0, ES.S_Arm, PlayerAction.ArmUp, PlayerAction.ArmDown, releaseArm);
        Lever(b, 1, ES.S_Body, PlayerAction.SwingRight, PlayerAction.SwingLeft, releaseBody);
        Lever(b, 2, ES.S_Wrist, PlayerAction.WristCurl, PlayerAction.WristDump, releaseWrist);
        // The hand brake is a press of the on-screen button, so everything listening to it (the zone's hint too) hears it.
        if (b.Down(PlayerAction.HandBrake) && EM.Im_HandBrake is { GameObject.ActiveInHierarchy: true } image)
        {
            if (image.GetComponent<Button>() is { } button)
                button.OnClick.Invoke();
            else
                EM.Change_HB();
        }
    }

    /// <summary>
    /// Holds the lever at 1 for <paramref name="high"/> and at 0 for <paramref name="low"/> while a
    /// key is held; a stick sets it as far as it is deflected, as the finger would. It lets go of
    /// the lever like the finger when the last key goes up or the stick comes back to rest.
    /// </summary>
    private void Lever(Bindings b, int index, Scrollbar lever, PlayerAction high, PlayerAction low, Action release)
    {
        var up = b.Amount(high);
        var down = b.Amount(low);
        if (up > 0.05f || down > 0.05f)
        {
            lever.Value = up >= 1f ? 1f : down >= 1f ? 0f : 0.5f + 0.5f * (up - down);
            working[index] = true;
        }
        else if (working[index])
        {
            working[index] = false;
            release();
        }
    }
}
