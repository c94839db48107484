using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Audio;

/// <summary>
/// Plays a clip. The engine keeps the time: a source plays for the clip's length divided by its
/// pitch, or until stopped when it loops, in real (unscaled) time, the same with a window,
/// without one and with no sound device, so the game behaves alike everywhere.
/// </summary>
/// <remarks>
/// A source plays only while it is enabled on an active object: disabling it or its object
/// stops it, and with <see cref="PlayOnAwake"/> it starts again whenever it is enabled.
/// Changes reach the speakers at the end of the frame.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    [NotCopied] internal bool Playing;
    [NotCopied] internal bool StartedThisFrame;
    [NotCopied] internal bool PlayPending;
    [NotCopied] internal bool StopPending;
    [NotCopied] internal bool ParametersChanged;
    [NotCopied] internal int Voice;
    [NotCopied] internal double Position;
    [NotCopied] private bool warnedDisabled;

    /// <summary>A new clip stops what played.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            if (Playing)
                Stop();
        }
    }

    /// <summary>0 to 1, times the master volume.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == volume)
                return;
            volume = v;
            ParametersChanged = true;
        }
    }

    /// <summary>Speed and pitch together: 2 plays an octave up in half the time. 0 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (p == pitch)
                return;
            pitch = p;
            ParametersChanged = true;
        }
    }

    /// <summary>Starts again at the end, until stopped. Takes effect at the next play.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Which of the player's volumes this source follows: effects (the default) or music.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Play when the source is enabled (on waking and at every later enabling).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)Position;

    /// <summary>Plays the clip from its start (restarting it if it plays). Nothing without a clip; a warning on a disabled source.</summary>
    public void Play()
    {
        if (clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            if (!warnedDisabled)
                (Owner ?? Engine.Current).Log.Warning($"Cannot play the disabled audio source on \"{Name}\".");
            warnedDisabled = true;
            return;
        }
        System.Play(this);
    }

    public void Stop()
    {
        if (Playing || PlayPending)
            System.Stop(this);
    }

    private AudioSystem System => (Owner ?? Engine.Current).GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => System.Forget(this);
}

/// <summary>The player's two volume groups, each over the master volume.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
