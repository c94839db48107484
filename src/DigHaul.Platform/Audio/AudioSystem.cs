namespace DigHaul.Platform.Audio;

/// <summary>
/// Keeps the playing state of every audio source and hands what changed to the backend at the
/// end of each frame. Playing time advances by the unscaled frame time: sound goes on while
/// game time stands still, as it does from real speakers.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> active = new();
    private IAudioBackend backend = NullAudioBackend.Instance;
    private float masterVolume = 1f;
    private bool masterChanged = true;
    private int nextVoice;

    /// <summary>Runs after the other systems, so it sees the frame's last changes.</summary>
    public override int Order => 100;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? NullAudioBackend.Instance;
            masterChanged = true;
        }
    }

    private float playerVolume = 1f;

    /// <summary>
    /// The player's volume from the settings, 0 to 1, over <see cref="MasterVolume"/> (which the
    /// game's sound switch sets to 0 or 1): what the device plays at is the two multiplied.
    /// </summary>
    public float PlayerVolume
    {
        get => playerVolume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == playerVolume)
                return;
            playerVolume = v;
            masterChanged = true;
        }
    }

    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private bool channelsChanged;

    /// <summary>The player's music volume, 0 to 1: sources on the music channel play at their volume times this.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SetChannel(ref musicVolume, value);
    }

    /// <summary>The player's effects volume, 0 to 1, for every other source.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SetChannel(ref effectsVolume, value);
    }

    /// <summary>What the backend is told for <paramref name="s"/>: its own volume times its channel's.</summary>
    public float HeardVolume(AudioSource s) => s.Volume * (s.Channel == AudioChannel.Music ? musicVolume : effectsVolume);

    private void SetChannel(ref float field, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v == field)
            return;
        field = v;
        // Sources already playing take the new volume at the end of the frame.
        channelsChanged = true;
    }

    /// <summary>0 to 1; kept across scene loads.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == masterVolume)
                return;
            masterVolume = v;
            masterChanged = true;
        }
    }

    internal void Play(AudioSource s)
    {
        if (s.Voice == 0)
            s.Voice = ++nextVoice;
        s.Playing = true;
        s.Position = 0;
        s.StartedThisFrame = true;
        s.PlayPending = true;
        s.StopPending = false;
        Track(s);
    }

    internal void Stop(AudioSource s)
    {
        var wasHeard = s.Playing && !s.PlayPending;
        s.Playing = false;
        s.PlayPending = false;
        s.Position = 0;
        s.StopPending = wasHeard || s.StopPending;
        Track(s);
    }

    /// <summary>The source is being destroyed: its voice is released at the end of the frame.</summary>
    internal void Forget(AudioSource s)
    {
        Stop(s);
        if (s.Voice == 0)
            active.Remove(s);
    }

    private void Track(AudioSource s)
    {
        if (!active.Contains(s))
            active.Add(s);
    }

    public override void FrameEnd()
    {
        var dt = Engine.Clock.UnscaledDeltaTime;
        if (masterChanged)
        {
            backend.SetMasterVolume(masterVolume * playerVolume);
            masterChanged = false;
        }
        var retune = channelsChanged;
        channelsChanged = false;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (s.Playing)
            {
                if (s.StartedThisFrame)
                    s.StartedThisFrame = false;
                else
                    Advance(s, dt);
            }
            if (s.PlayPending && s.Clip is { } clip)
            {
                backend.Play(s.Voice, clip, HeardVolume(s), s.Pitch, s.Loop);
                s.PlayPending = false;
                s.ParametersChanged = false;
            }
            else if (s.StopPending)
            {
                backend.Stop(s.Voice);
            }
            else if ((s.ParametersChanged || retune) && s.Playing)
            {
                backend.SetParameters(s.Voice, HeardVolume(s), s.Pitch);
            }
            s.StopPending = false;
            s.ParametersChanged = false;
            if (!s.Playing)
            {
                if (s.Destroyed && s.Voice != 0)
                    backend.Release(s.Voice);
                active.RemoveAt(i);
            }
        }
        backend.Update();
    }

    private static void Advance(AudioSource s, float dt)
    {
        var length = s.Clip?.Length ?? 0f;
        s.Position += dt * s.Pitch;
        if (length <= 0f)
        {
            s.Playing = false;
            s.Position = 0;
            return;
        }
        if (s.Position < length)
            return;
        if (s.Loop)
        {
            s.Position %= length;
            return;
        }
        // It ran out on its own; the backend's voice ends by itself as well.
        s.Playing = false;
        s.Position = 0;
    }

    public override void Shutdown()
    {
        foreach (var s in active)
        {
            if (s.Voice != 0)
                backend.Release(s.Voice);
        }
        active.Clear();
    }
}
