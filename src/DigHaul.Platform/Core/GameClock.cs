namespace DigHaul.Platform;

/// <summary>
/// The engine's clock. Frame time is scaled game time; at a time scale of 0 no physics step runs,
/// frame time is 0 and delayed calls and routines stand still, while the interface still answers.
/// </summary>
public sealed class GameClock
{
    /// <summary>The one physics step of the game: 1/60 s, so at the 60 fps cap every frame takes one step.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Frames longer than this are cut short so a stall does not run a burst of physics steps.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled time of this frame; inside a physics step, the fixed step length (scaled steps never change length).</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the engine started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the drawing pose lies between the last two physics steps (0..1).</summary>
    public float StepFraction { get; internal set; }

    internal float FrameDelta { get; private set; }

    internal double Accumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        var dt = float.IsFinite(unscaledDelta) ? Math.Clamp(unscaledDelta, 0f, MaxFrameTime) : 0f;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameDelta = dt * timeScale;
        Time += FrameDelta;
        Accumulator += FrameDelta;
        FrameCount++;
    }
}

/// <summary>The running engine's clock, for game code.</summary>
public static class Clock
{
    private static GameClock C => Engine.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static double Time => C.Time;
    public static double UnscaledTime => C.UnscaledTime;
    public static long FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
