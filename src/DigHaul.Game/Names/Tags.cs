namespace DigHaul.Game;

/// <summary>The object tags that decide behaviour, in one place.</summary>
public static class Tags
{
    /// <summary>The player's vehicles.</summary>
    public const string Player_Vehicle = "Player_Vehicle";

    /// <summary>Traffic.</summary>
    public const string AI_Vehicle = "AI_Vehicle";

    /// <summary>Objects that damage a vehicle on contact.</summary>
    public const string Props = "Props";

    /// <summary>Soft ground: the engine pulls with its sand torque.</summary>
    public const string Sand = "sand";

    /// <summary>Paved ground: the engine pulls with its road torque.</summary>
    public const string Road = "Road";
}
