using System.Diagnostics;

namespace DigHaul.Platform;

/// <summary>What the last frame cost, for the in-game performance readout: the engine fills in the simulation, the window the drawing.</summary>
public sealed class FrameStats
{
    private long tickStart;

    /// <summary>Input, physics, behaviours and interface layout of the last frame, milliseconds.</summary>
    public double SimulationMs { get; private set; }

    /// <summary>Issuing the last frame's draws and presenting it, milliseconds (0 with no window).</summary>
    public double DrawMs { get; set; }

    public int DrawCalls { get; set; }

    public int Triangles { get; set; }

    /// <summary>Frames a second, averaged over the last half second of real time.</summary>
    public double Fps { get; private set; }

    private int framesCounted;
    private double secondsCounted;

    internal void BeginTick() => tickStart = Stopwatch.GetTimestamp();

    internal void EndTick(float unscaledDelta)
    {
        SimulationMs = Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
        framesCounted++;
        secondsCounted += unscaledDelta;
        if (secondsCounted >= 0.5)
        {
            Fps = framesCounted / secondsCounted;
            framesCounted = 0;
            secondsCounted = 0;
        }
    }
}
