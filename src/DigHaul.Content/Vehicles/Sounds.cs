/*
 * Holds one lazily made clip per sound. The first read of a property runs its synthesiser and
 * later reads return that same instance, so all vehicles play shared clips and a change to one
 * would be heard everywhere.
 */
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Vehicles;

/// <summary>The vehicles' synthesised sounds, made once and shared by every source (clips are never changed).</summary>
public static class Sounds
{
    /// <summary>
    /// Lazy in its default mode lets one thread run the factory while others wait, and keeps an
    /// exception it throws, so a failed synthesis fails again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> EngineClip = new(() => SoundSynth.EngineLoop());
    private static readonly Lazy<AudioClip> StarterClip = new(() => SoundSynth.Starter());
    private static readonly Lazy<AudioClip> BeeperClip = new(SoundSynth.ReverseBeeper);
    private static readonly Lazy<AudioClip> CrashClip = new(() => SoundSynth.Crash());
    private static readonly Lazy<AudioClip> BoomStartClip = new(() => SoundSynth.HydraulicStart());
    private static readonly Lazy<AudioClip> BoomMoveClip = new(() => SoundSynth.HydraulicMove());
    private static readonly Lazy<AudioClip> BoomEndClip = new(() => SoundSynth.HydraulicEnd());

    public static AudioClip Engine => EngineClip.Value;
    public static AudioClip Starter => StarterClip.Value;
    public static AudioClip Reverse => BeeperClip.Value;
    public static AudioClip Crash => CrashClip.Value;
    public static AudioClip BoomStart => BoomStartClip.Value;
    public static AudioClip BoomMove => BoomMoveClip.Value;
    public static AudioClip BoomEnd => BoomEndClip.Value;
}
