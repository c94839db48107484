using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>
/// A glowing frame round the rim of the receiver to fill now: lit while it still needs loads and
/// every receiver before it in the level is full, pulsing so it catches the eye.
/// </summary>
public sealed class Receiver_Highlight : Behaviour
{
    public Dumpster_Sand_Trigger Receiver = null!;

    /// <summary>The level's receivers that are filled before this one.</summary>
    public Dumpster_Sand_Trigger[] Before = [];

    public MeshRenderer Frame = null!;
    public Color Glow = new(0.3f, 1f, 0.45f);
    public float Pulse_Speed = 3f;

    /// <summary>This is the receiver to fill now.</summary>
    public bool Is_Current => !Is_Full(Receiver) && Before.All(Is_Full);

    /// <summary>The frame is drawn.</summary>
    public bool Lit => Frame.Enabled && Frame.GameObject.ActiveInHierarchy;

    private static bool Is_Full(Dumpster_Sand_Trigger r) => !r.IsAlive || r.Loads >= r.Required_Sands;

    protected override void LateUpdate()
    {
        var on = Is_Current;
        Frame.Enabled = on;
        if (!on)
            return;
        var k = 0.5f + 0.5f * MathF.Sin((float)Clock.Time * Pulse_Speed);
        Frame.Material.Color = Color.Lerp(Glow, Color.White, 0.55f * k);
    }
}
