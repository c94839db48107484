using DigHaul.Platform;

namespace DigHaul.Game.Missions;

/// <summary>
/// The mission manager. Only what the vehicles and gauges use lives here for now: the
/// instructions panel and the recorded failure reason; the win and lose paths come with the
/// mission work.
/// </summary>
public sealed class Game_Manager : Behaviour
{
    public enum Lose_Reason
    {
        None = 0,
        Fuel = 1,
        Health = 2,
    }

    public GameObject? Panel_Instructions;
    public Lose_Reason LoseReason;

    public void Check_End_Fuel() => LoseReason = Lose_Reason.Fuel;

    public void Check_End_Health() => LoseReason = Lose_Reason.Health;
}
