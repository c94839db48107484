using System.Globalization;
using DigHaul.Game.Ads;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.UI;

/// <summary>
/// What the result panels add to the reward line, on the main camera's object beside
/// <see cref="UI_Manager"/>: the time played against the level's par time, and on the lose
/// panel why the job failed and what CONTINUE does. The clock runs while the in-game display
/// is up, so it stands still under the briefing, the pause panel and either result panel.
/// </summary>
public sealed class Level_Result : Behaviour
{
    /// <summary>Why a job failed, as the lose panel tells it.</summary>
    public enum Failure
    {
        Unknown,
        Fuel,
        Wreck,
        Cargo,
        Hitch,
        GaveUp,
    }

    /// <summary>One line per failure: a new way to fail needs a line here and a <see cref="Report"/> before its loss.</summary>
    public static readonly IReadOnlyDictionary<Failure, string> Reasons = new Dictionary<Failure, string>
    {
        [Failure.Unknown] = "The job could not be finished.",
        [Failure.Fuel] = "Out of fuel: the tank ran empty.",
        [Failure.Wreck] = "Wrecked: your machine took one knock too many.",
        [Failure.Cargo] = "The load fell to the ground.",
        [Failure.Hitch] = "The trailer came off: the hitch broke.",
        [Failure.GaveUp] = "You turned down the help and ended the job.",
    };

    /// <summary>
    /// What a continue gives back. It follows the manager's recorded reason, not the failure on
    /// show: the continue refills whatever the last fuel or damage failure named.
    /// </summary>
    public static string ContinueText(Game_Manager.Lose_Reason reason) => "CONTINUE: watch a short video, then carry on from here " + reason switch
    {
        Game_Manager.Lose_Reason.Fuel => "with a full tank.",
        Game_Manager.Lose_Reason.Health => "with your machine repaired.",
        _ => "as things stand (nothing is refilled or repaired).",
    };

    /// <summary>The level's par time in seconds (0: none).</summary>
    public float Par_Time;
    public Text? T_Time_Win;
    public Text? T_Time_Lose;
    public Text? T_Reason;
    public Text? T_Continue;

    /// <summary>Seconds played so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The failure shown last.</summary>
    public Failure Shown { get; private set; }

    /// <summary>Shown under CONTINUE when a tap brought no video: none was ready, or it failed to play.</summary>
    public const string NoVideo = "No video could be shown just now: try CONTINUE again later, or RESTART.";

    /// <summary>How long after a tap on CONTINUE the lose panel may stay up before the player is told no video came.</summary>
    public float VideoWait = 2f;

    private Failure? reported;
    private UI_Manager? ui;
    private double continueAskedAt = double.NaN;
    private int openedAtAsk;

    /// <summary>Names the failure of the loss that follows at once. Failures the mission manager records need no report.</summary>
    public static void Report(Failure failure)
    {
        if (GameObject.MainCamera?.GetComponent<Level_Result>() is { } result)
            result.reported = failure;
    }

    protected override void Start() => ui = GetComponent<UI_Manager>();

    protected override void Update()
    {
        if (ui?.Canvas_In_Game is { ActiveInHierarchy: true })
            Elapsed += Clock.DeltaTime;
        // Real time: the level may be paused behind the panel.
        if (!double.IsNaN(continueAskedAt) && Clock.UnscaledTime - continueAskedAt >= VideoWait)
        {
            continueAskedAt = double.NaN;
            // Only when nothing began to play: a video that opened, watched or closed early, is no failure.
            if (ui?.Canvas_Lose is { ActiveInHierarchy: true } && AdsIAPBridge.Videos_Opened == openedAtAsk)
                T_Continue?.Value = NoVideo;
        }
        // A video that comes after all (the service answers from its own thread, sometimes late) takes the notice back.
        if (T_Continue is { Value: NoVideo } line && AdsIAPBridge.Videos_Opened != openedAtAsk)
            line.Value = ContinueText(GetComponent<Game_Manager>()?.LoseReason ?? Game_Manager.Lose_Reason.None);
    }

    /// <summary>Bound to CONTINUE beside its video request, to notice when no video follows.</summary>
    public void ContinueAsked()
    {
        continueAskedAt = Clock.UnscaledTime;
        openedAtAsk = AdsIAPBridge.Videos_Opened;
    }

    /// <summary>Called by the interface as the win panel opens.</summary>
    public void Won()
    {
        var line = TimeLine(Elapsed, Par_Time);
        T_Time_Win?.Value = Par_Time > 0f && Elapsed <= Par_Time ? line + "   UNDER PAR!" : line;
    }

    /// <summary>Called by the interface each time the lose panel opens.</summary>
    public void Lost()
    {
        var game = GetComponent<Game_Manager>();
        Shown = reported ?? Recorded(game);
        reported = null;
        continueAskedAt = double.NaN;
        T_Time_Lose?.Value = TimeLine(Elapsed, Par_Time);
        T_Reason?.Value = Reasons[Shown];
        T_Continue?.Value = ContinueText(game?.LoseReason ?? Game_Manager.Lose_Reason.None);
    }

    /// <summary>The manager's reason, if what it names is true now: a reason stays recorded after a continue.</summary>
    private Failure Recorded(Game_Manager? game) => game?.LoseReason switch
    {
        Game_Manager.Lose_Reason.Fuel when GetComponent<Fuel_Manager>() is not { Fuel_Amount: > 0f } => Failure.Fuel,
        Game_Manager.Lose_Reason.Health when GetComponent<Health_Manager>() is not { Health: > 0f } => Failure.Wreck,
        _ => Failure.Unknown,
    };

    /// <summary>"TIME TAKEN 1:47   PAR 2:00".</summary>
    public static string TimeLine(float seconds, float par) =>
        par > 0f ? $"TIME TAKEN {Minutes(seconds)}   PAR {Minutes(par)}" : $"TIME TAKEN {Minutes(seconds)}";

    /// <summary>Minutes and whole seconds, the fraction dropped as a stopwatch does.</summary>
    public static string Minutes(float seconds)
    {
        var whole = (int)MathF.Floor(Math.Max(seconds, 0f));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
