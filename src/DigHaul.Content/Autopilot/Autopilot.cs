using System.Collections;
using System.Globalization;
using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Autopilot;

/// <summary>How a level played by the autopilot ended.</summary>
public enum AutopilotOutcome
{
    Won,
    Lost,
    Stuck,
}

/// <summary>The end of one level played by the autopilot, with what the player would read off the screen.</summary>
public sealed record AutopilotResult(AutopilotOutcome Outcome, int Level, float Seconds, float Par, float FuelPercent, float ConditionPercent, string Why, Vector2 Where)
{
    /// <summary>How near the hitch and the loads came to their limits, for a level that has them.</summary>
    public AutopilotMargins? Margins { get; init; }

    /// <summary>One line for the console: "autoplay: won level 3 in 95 s (par 160 s, fuel 88 %, condition 100 %)".</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var line = Outcome == AutopilotOutcome.Won
            ? string.Format(c, "autoplay: won level {0} in {1:0} s (par {2:0} s, fuel {3:0} %, condition {4:0} %)", Level, Seconds, Par, FuelPercent, ConditionPercent)
            : string.Format(c, "autoplay: {0} level {1} after {2:0} s: {3} at ({4:0}, {5:0})", Outcome == AutopilotOutcome.Lost ? "lost" : "gave up on", Level, Seconds, Why, Where.X, Where.Y);
        return Margins?.ToString() is { Length: > 0 } margins ? line + "; " + margins : line;
    }
}

/// <summary>
/// A player that plays levels from their files: it sits in front of the engine's input and adds
/// key presses and taps to what the window (or a test script) reports, so the game hears it
/// exactly as it hears a person. It decides each frame from what is in the scene.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>Game seconds without progress after which it gives up.</summary>
    public const float StuckAfter = 20f;

    /// <summary>What the fuel manager fills the tank to at the start of a level.</summary>
    private const float FullTank = 120f;

    private readonly IInputSource inner;
    private readonly List<Action<InputFrame>> queued = new();
    private readonly HashSet<Key> held = new();
    private readonly Stack<IEnumerator> routines = new();
    private Vector2? pointer;
    private AutopilotPlan? plan;
    private AutopilotMargins margins = new();
    private double lastProgress;
    private Vector2 progressAnchor;
    private int progressMark = -1;

    private Autopilot(IInputSource inner) => this.inner = inner;

    /// <summary>What it is doing now, for the stuck message.</summary>
    public string Doing { get; internal set; } = "waiting for a level";

    /// <summary>Set once the level it plays has ended.</summary>
    public AutopilotResult? Result { get; private set; }

    /// <summary>After a win, go on to the next level (the window's demo) instead of stopping.</summary>
    public bool Continue { get; init; }

    /// <summary>Every result, in order, when it goes on from level to level.</summary>
    public List<AutopilotResult> Results { get; } = new();

    /// <summary>Puts an autopilot in front of the engine's input.</summary>
    public static Autopilot Install(Engine engine, bool continueAfterWin = false)
    {
        var pilot = new Autopilot(engine.InputSource) { Continue = continueAfterWin };
        engine.InputSource = pilot;
        pilot.routines.Push(pilot.Play().GetEnumerator());
        return pilot;
    }

    public void Poll(InputFrame frame)
    {
        inner.Poll(frame);
        if (Result is null || Continue)
            Step();
        if (pointer is { } p)
            frame.PointerPosition = p;
        foreach (var q in queued)
            q(frame);
        queued.Clear();
    }

    internal void Hold(Key key)
    {
        if (held.Add(key))
            queued.Add(f => f.KeyPressed(key));
    }

    internal void Let(Key key)
    {
        if (held.Remove(key))
            queued.Add(f => f.KeyReleased(key));
    }

    internal bool IsHeld(Key key) => held.Contains(key);

    internal void LetAll()
    {
        foreach (var key in held.ToArray())
            Let(key);
    }

    /// <summary>Marks that something moved on (a load, a pour, a target), which resets the stuck clock.</summary>
    internal void Progress() => lastProgress = Clock.Time;

    /// <summary>Presses and lifts the pointer at the centre of an interface element, over two frames.</summary>
    internal IEnumerable Tap(GameObject element)
    {
        var corners = element.GetComponent<RectTransform>()!.GetScreenCorners();
        var p = (corners[0] + corners[2]) / 2f;
        pointer = p;
        queued.Add(static f => f.PointerPressedThisFrame = true);
        yield return null;
        pointer = p;
        queued.Add(static f => f.PointerReleasedThisFrame = true);
        yield return null;
        pointer = null;
    }

    private void Step()
    {
        try
        {
            Watch();
            // Runs the routine on top until it waits for a frame: a yielded routine runs inside its caller.
            var guard = 0;
            while (routines.Count > 0 && guard++ < 1000)
            {
                var top = routines.Peek();
                if (!top.MoveNext())
                {
                    routines.Pop();
                    continue;
                }
                if (top.Current is IEnumerable inner)
                {
                    routines.Push(inner.GetEnumerator());
                    continue;
                }
                break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or KeyNotFoundException or ArgumentException or IndexOutOfRangeException)
        {
            Finish(AutopilotOutcome.Stuck, $"could not go on while {Doing} ({e.Message})");
        }
    }

    /// <summary>Looks for the end of the level and for a lack of progress, every frame.</summary>
    private void Watch()
    {
        if (plan is null || Result is not null)
            return;
        var ui = GameObject.MainCamera?.GetComponent<UI_Manager>();
        if (ui?.Canvas_Win is { ActiveInHierarchy: true })
        {
            Finish(AutopilotOutcome.Won, "won");
            return;
        }
        if (ui?.Canvas_Lose is { ActiveInHierarchy: true })
        {
            var reason = GameObject.MainCamera?.GetComponent<Level_Result>()?.T_Reason?.Value;
            Finish(AutopilotOutcome.Lost, string.IsNullOrEmpty(reason) ? "the job was lost" : reason.TrimEnd('.'));
            return;
        }
        if (!plan.Started)
            return;
        margins.Sample();
        var mark = plan.Mark();
        var at = plan.Where();
        if (mark != progressMark || Vector2.Distance(at, progressAnchor) > 3f)
        {
            progressMark = mark;
            progressAnchor = at;
            Progress();
        }
        if (Clock.Time - lastProgress > StuckAfter)
            Finish(AutopilotOutcome.Stuck, $"no progress for {StuckAfter:0} s while {Doing}");
    }

    private void Finish(AutopilotOutcome outcome, string why)
    {
        var hub = GameObject.MainCamera;
        var fuel = hub?.GetComponent<Fuel_Manager>()?.Fuel_Amount ?? 0f;
        var health = hub?.GetComponent<Health_Manager>()?.Health ?? 0f;
        var elapsed = hub?.GetComponent<Level_Result>()?.Elapsed ?? 0f;
        Result = new AutopilotResult(outcome, plan?.Level.Level ?? 0, elapsed, plan?.Level.ParTime ?? 0f,
            fuel / FullTank * 100f, health, why, plan?.Where() ?? Vector2.Zero)
        { Margins = margins };
        Results.Add(Result);
        Engine.Current.Log.Info(Result.ToString());
        LetAll();
        routines.Clear();
        plan = null;
        if (Continue && outcome == AutopilotOutcome.Won)
            routines.Push(Next().GetEnumerator());
    }

    /// <summary>Waits for a level's briefing, then plays it.</summary>
    private IEnumerable Play()
    {
        Doing = "waiting for a level";
        while (!LevelReady(out _))
            yield return null;
        LevelReady(out var number);
        // A player's own level file (--level-file) stands in for the game's file of its number.
        var file = Levels.UserLevel.Current;
        if (file is null && !Levels.LevelReader.HasBuiltIn(number))
        {
            Finish(AutopilotOutcome.Stuck, "the level has no file");
            yield break;
        }
        Result = null;
        margins = new AutopilotMargins();
        plan = new AutopilotPlan(this, file ?? Levels.LevelReader.ReadBuiltIn(number));
        lastProgress = Clock.Time;
        yield return plan.Run();
    }

    /// <summary>In the demo: a moment on the win panel, its Next button, and the next level.</summary>
    private IEnumerable Next()
    {
        var start = Clock.UnscaledTime;
        while (Clock.UnscaledTime - start < 3.0)
            yield return null;
        if (GameObject.Find("Button_Next") is { ActiveInHierarchy: true } next)
            yield return Tap(next);
        var left = Clock.UnscaledTime;
        // Wait for the level to go before looking for the next one's briefing.
        while (Clock.UnscaledTime - left < 2.0)
            yield return null;
        yield return Play();
    }

    private static bool LevelReady(out int number)
    {
        var scene = Engine.Current.Scenes.ActiveIndex;
        number = SceneIndex.LevelOf(scene);
        return number is >= 1 and <= SceneIndex.Levels
            && GameObject.FindObjectOfType<Mission_Brief>() is not null
            && GameObject.MainCamera?.GetComponent<UI_Manager>() is not null
            && Loading_Manager.Instance is { } loader && !loader.Loading_Screen.ActiveSelf && !loader.Black_Screen.ActiveSelf;
    }
}
