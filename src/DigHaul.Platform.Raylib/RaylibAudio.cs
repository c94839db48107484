/*
 * Plays clips on numbered voices through raylib. Play binds a voice to a clip and a loop mode,
 * building native playback objects only when either changes. Stop and SetParameters act on what is
 * already bound, while Release and Dispose give it back. Voices bound to one clip share its
 * converted samples through a user count, and the last to let go frees them. Streams are refilled
 * only in Update, so it has to run regularly while a loop plays.
 */
using System.Runtime.InteropServices;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// The sound device. One-shot clips play as sounds (each source its own alias of the clip's
/// samples, with its own volume and pitch); looping clips play as streams, which wrap around
/// without a gap. With no device everything here does nothing, after one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public byte* Wav;
        public int WavSize;
        /// <summary>
        /// Voices bound to the clip: Play raises it, Free lowers it and unloads at zero.
        /// </summary>
        public int Users;
    }

    /// <summary>
    /// At most one of HasAlias and HasMusic is set, because Play frees the old binding before
    /// making a new one.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
    }

    /// <summary>
    /// Keyed by reference, so two clips with equal contents convert separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly bool ready;

    public RaylibAudio(Logger log)
    {
        // raylib's own warning and the sound library's lines would say it again many times over.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        Native.WithoutStandardError(RL.InitAudioDevice);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = RL.IsAudioDeviceReady();
        if (!ready)
            log.Info("No sound device could be opened: the game runs silent.");
    }

    public bool Ready => ready;

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        // An empty clip returns before the voice is touched, so whatever it was playing goes on.
        if (!ready || clip.Samples.Length == 0)
            return;
        if (!voices.TryGetValue(voice, out var v))
            voices[voice] = v = new Voice();
        if (!ReferenceEquals(v.Clip, clip) || v.Loop != loop)
        {
            Free(v);
            v.Clip = clip;
            v.Loop = loop;
            // Fetched only after Free: if this voice was the clip's last user, Free has just
            // released the old entry, and a reference taken earlier would point at freed memory.
            var data = Data(clip);
            data.Users++;
            if (loop)
            {
                fixed (byte* type = WavType)
                    v.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavSize);
                v.Music.Looping = true;
                // A stream that fails to load leaves the voice silent, yet still bound to its
                // clip.
                v.HasMusic = RL.IsMusicValid(v.Music);
            }
            else
            {
                v.Alias = RL.LoadSoundAlias(data.Sound);
                v.HasAlias = true;
            }
        }
        if (v.HasMusic)
        {
            // Stopping rewinds the stream, so playing the same clip again starts from its
            // beginning.
            RL.StopMusicStream(v.Music);
            RL.SetMusicVolume(v.Music, volume);
            RL.SetMusicPitch(v.Music, Math.Max(pitch, 0.01f));
            RL.PlayMusicStream(v.Music);
        }
        else if (v.HasAlias)
        {
            RL.SetSoundVolume(v.Alias, volume);
            RL.SetSoundPitch(v.Alias, Math.Max(pitch, 0.01f));
            RL.PlaySound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        if (v.HasMusic)
            RL.StopMusicStream(v.Music);
        if (v.HasAlias)
            RL.StopSound(v.Alias);
    }

    /// <summary>
    /// Unknown voices are ignored, which covers running without a device, since Play then adds
    /// none.
    /// </summary>
    public void SetParameters(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        pitch = Math.Max(pitch, 0.01f);
        if (v.HasMusic)
        {
            RL.SetMusicVolume(v.Music, volume);
            RL.SetMusicPitch(v.Music, pitch);
        }
        if (v.HasAlias)
        {
            RL.SetSoundVolume(v.Alias, volume);
            RL.SetSoundPitch(v.Alias, pitch);
        }
    }

    public void Release(int voice)
    {
        if (!voices.Remove(voice, out var v))
            return;
        Free(v);
    }

    public void SetMasterVolume(float volume)
    {
        if (ready)
            RL.SetMasterVolume(volume);
    }

    public void Update()
    {
        foreach (var v in voices.Values)
        {
            if (v.HasMusic && RL.IsMusicStreamPlaying(v.Music))
                RL.UpdateMusicStream(v.Music);
        }
    }

    /// <summary>
    /// Order matters: the stream reads from Wav and the alias shares the Sound's samples, so both
    /// go before the clip's data. With two voices on a clip, the first call leaves Users at 1 and
    /// the second unloads it.
    /// </summary>
    private void Free(Voice v)
    {
        if (v.HasMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        if (v.HasAlias)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (v.Clip is { } clip && clips.TryGetValue(clip, out var data) && --data.Users <= 0)
        {
            RL.UnloadSound(data.Sound);
            NativeMemory.Free(data.Wav);
            clips.Remove(clip);
        }
        v.Clip = null;
    }

    /// <summary>The clip as 16-bit samples: a sound for one-shots and a WAV image in memory for streams.</summary>
    private ClipData Data(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data))
            return data;
        var samples = clip.Samples;
        var bytes = samples.Length * 2;
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = RL.MemAlloc((uint)bytes),
        };
        var pcm = new Span<short>(wave.Data, samples.Length);
        // Clamping first keeps the cast in range: 1.5 becomes 32767, -1 becomes -32767.
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        data = new ClipData { Sound = RL.LoadSoundFromWave(wave) };
        // The stream decoder reads from this memory for as long as the stream lives.
        data.WavSize = 44 + bytes;
        data.Wav = (byte*)NativeMemory.Alloc((nuint)data.WavSize);
        // The 44 bytes are 12 of RIFF header, 24 of format chunk and 8 of data chunk header. For
        // 1000 samples the data is 2000 bytes and the RIFF size 2036, which leaves out the first 8
        // bytes.
        var header = new Span<byte>(data.Wav, 44);
        "RIFF"u8.CopyTo(header);
        BitConverter.TryWriteBytes(header[4..], 36 + bytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BitConverter.TryWriteBytes(header[16..], 16);
        BitConverter.TryWriteBytes(header[20..], (short)1);
        BitConverter.TryWriteBytes(header[22..], (short)1);
        BitConverter.TryWriteBytes(header[24..], clip.SampleRate);
        // Bytes a second: mono at two bytes a sample, so 44100 Hz gives 88200.
        BitConverter.TryWriteBytes(header[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(header[32..], (short)2);
        BitConverter.TryWriteBytes(header[34..], (short)16);
        "data"u8.CopyTo(header[36..]);
        BitConverter.TryWriteBytes(header[40..], bytes);
        pcm.CopyTo(new Span<short>(data.Wav + 44, samples.Length));
        // Only now, because pcm is a view of this memory and the copy above reads it.
        RL.UnloadWave(wave);
        clips[clip] = data;
        return data;
    }

    /// <summary>
    /// Ends in a zero byte because raylib takes it as a C string.
    /// </summary>
    private static readonly byte[] WavType = ".wav\0"u8.ToArray();

    public void Dispose()
    {
        // Voices go before the device closes; freeing the last user of each clip also empties
        // clips.
        foreach (var v in voices.Values)
            Free(v);
        voices.Clear();
        if (ready)
            Native.WithoutStandardError(RL.CloseAudioDevice);
    }
}
