/*
 * Start fills the health and scales the damage; each Decrease_Health call, such as CollisionDamage
 * makes, then takes one fixed step, redraws the bar and checks for low or spent health.
 */
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>The level's one damage bar, shared by every vehicle: lowered by damaging contacts, reports a wreck.</summary>
public sealed class Health_Manager : Behaviour
{
    public Image Health_Bar = null!;
    public float Damage_Amount;
    public float Health;
    public AudioSource Sound_Crash = null!;
    public Blink_Script BS = null!;

    protected override void Start()
    {
        Health = 100f;
        // A set value of 20 becomes 15 a hit: the fifth hit leaves 25, which starts the blink, and
        // the seventh ends below zero.
        Damage_Amount *= 0.75f;
        GetComponent<AudioSource>()!.Volume = 0.35f;
    }

    public void Decrease_Health()
    {
        Sound_Crash.Play();
        if (Health > 0f)
            Health -= Damage_Amount;
        else
            Health = 0f;
        Health_Bar.FillAmount = Health * 0.01f;
        if (Health <= 25f)
            BS.Start_Blink();
        if (Health <= 0f)
            GetComponent<Game_Manager>()!.Check_End_Health();
    }
}
