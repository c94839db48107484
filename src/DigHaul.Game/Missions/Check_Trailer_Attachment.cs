using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>Watches the hitch joint on its truck: when it breaks, the truck stops dead and the mission is lost a moment later.</summary>
public sealed class Check_Trailer_Attachment : Behaviour
{
    public Truck_Simulator TS = null!;
    private bool IsPlayed;

    /// <summary>The hitch has torn off: the lose panel can say why the job failed.</summary>
    public bool HasBroken => IsPlayed;

    protected override void OnJointBreak(float breakForce)
    {
        Invoke(nameof(Show_Now), 1.5f);
        TS.Apply_Brake();
        TS.Engine_Torque = 0f;
        TS.Enabled = false;
        if (IsPlayed)
            return;
        IsPlayed = true;
        GameObject.MainCamera!.GetComponent<Health_Manager>()!.Sound_Crash.Play();
    }

    private void Show_Now()
    {
        // The lose panel says the hitch broke; no Lose_Reason is recorded for this loss.
        Level_Result.Report(Level_Result.Failure.Hitch);
        GameObject.MainCamera!.GetComponent<UI_Manager>()!.On_Lose();
    }
}
