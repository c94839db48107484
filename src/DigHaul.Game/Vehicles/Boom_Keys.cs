using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Keys for the boom levers and the hand-brake button, for a desktop player who cannot hold a
/// lever and steer with one pointer: each key pushes its lever fully to one side while held and
/// lets go of it like the finger would. They act only while the excavator is driven.
/// </summary>
/// <remarks>R/F arm up/down, Q/E body left/right, T/G wrist curl/dump, H hand brake (only while its button is shown).</remarks>
public sealed class Boom_Keys : Behaviour
{
    private Excavator_Simulator ES = null!;
    private Excavator_Movement EM = null!;

    protected override void Awake()
    {
        ES = GetComponent<Excavator_Simulator>()!;
        EM = GetComponent<Excavator_Movement>()!;
    }

    protected override void Update()
    {
        if (!ES.IsActiveAndEnabled)
            return;
        Lever(ES.S_Arm, Key.R, Key.F, ES.Release_Arm);
        Lever(ES.S_Body, Key.E, Key.Q, ES.Release_Body);
        Lever(ES.S_Wrist, Key.T, Key.G, ES.Release_Wrist);
        // H is a press of the on-screen button, so everything listening to it (the zone's hint too) hears it.
        if (Keyboard.GetKeyDown(Key.H) && EM.Im_HandBrake is { GameObject.ActiveInHierarchy: true } image)
        {
            if (image.GetComponent<Button>() is { } button)
                button.OnClick.Invoke();
            else
                EM.Change_HB();
        }
    }

    /// <summary>Holds the lever at 1 for <paramref name="high"/>, at 0 for <paramref name="low"/>, and releases it when the last of them goes up.</summary>
    private static void Lever(Scrollbar lever, Key high, Key low, Action release)
    {
        if (Keyboard.GetKey(high))
            lever.Value = 1f;
        else if (Keyboard.GetKey(low))
            lever.Value = 0f;
        else if (Keyboard.GetKeyUp(high) || Keyboard.GetKeyUp(low))
            release();
    }
}
