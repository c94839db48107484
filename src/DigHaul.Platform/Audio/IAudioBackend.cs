using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Audio;

/// <summary>
/// Where sound is heard: the window's sound device, or nothing. The audio system decides what
/// plays and for how long; a backend only mirrors it. Voices are numbered by the audio system,
/// one per audio source. Called on the main thread, at the end of each frame.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> on <paramref name="voice"/> from its beginning, replacing what the voice played.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>Changes the volume and pitch of a playing voice.</summary>
    void SetParameters(int voice, float volume, float pitch);

    /// <summary>The voice's source is gone: stop it and free what it held.</summary>
    void Release(int voice);

    void SetMasterVolume(float volume);

    /// <summary>Once a frame, after the voices were updated (streams are topped up here).</summary>
    void Update();
}

/// <summary>Silence: used with no window and with no sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }

    public void Stop(int voice) { }

    public void SetParameters(int voice, float volume, float pitch) { }

    public void Release(int voice) { }

    public void SetMasterVolume(float volume) { }

    public void Update() { }
}
