using DigHaul.Platform;

namespace DigHaul.Game.UI;

/// <summary>Switches the shine of its object on after a delay.</summary>
public sealed class Shine_Delay : Behaviour
{
    private ShineScript? SS;
    public float Delay;

    protected override void Start()
    {
        SS = GetComponent<ShineScript>();
        if (SS is not null)
            Invoke(nameof(EnableNow), Delay);
    }

    private void EnableNow()
    {
        if (SS is { IsAlive: true })
            SS.Enabled = true;
    }
}
