/*
 * Drives AudioSource and AudioSystem in a headless engine and checks both what a source reports
 * and what reaches the audio backend. The constructor swaps in a RecordingBackend, which writes
 * voice calls down as text and keeps the last master volume. Tests build sources inside a scene
 * load, change them, run frames and compare. A source's IsPlaying answers at once, while the
 * backend is told the net result when a frame runs, so backend assertions need a frame first.
 */
using DigHaul.Platform.Assets;
using DigHaul.Platform.Audio;

namespace DigHaul.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // Half a second of silence at 1 kHz: only its length matters here.
    private static readonly AudioClip HalfSecond = new("half", 1000, new float[500]);

    private readonly HeadlessHost host = new();
    private readonly RecordingBackend backend = new();

    /// <summary>
    /// Installed before a test loads its scene, so the sources' first calls are already recorded.
    /// </summary>
    public AudioSourceTests() => host.Engine.GetSystem<AudioSystem>().Backend = backend;

    public void Dispose() => host.Dispose();

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts outside the range a clamped volume can have, so reading 0 later proves that
        /// SetMasterVolume was called.
        /// </summary>
        public float Master = -1;

        /// <summary>
        /// The expected lists in the tests match this text exactly, so a change of format here
        /// breaks them.
        /// </summary>
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add($"play {voice} {clip.Name} v{volume} p{pitch}{(loop ? " loop" : "")}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetParameters(int voice, float volume, float pitch) => Calls.Add($"set {voice} v{volume} p{pitch}");
        public void Release(int voice) => Calls.Add($"release {voice}");
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update() { }
    }

    /// <summary>
    /// Loads a fresh scene with one speaker. The settings are made inside the load callback, after
    /// AddComponent, and still count for the start on awake. The source is returned once the
    /// callback has assigned it.
    /// </summary>
    private AudioSource Source(bool loop = false, bool playOnAwake = false, float pitch = 1f)
    {
        AudioSource s = null!;
        host.Load(_ =>
        {
            s = new GameObject("speaker").AddComponent<AudioSource>();
            s.Clip = HalfSecond;
            s.Loop = loop;
            s.Pitch = pitch;
            s.PlayOnAwake = playOnAwake;
        });
        return s;
    }

    /// <summary>
    /// Frames are the half second over the pitch, at 60 frames a second: pitch 2 gives 0.25 s, or
    /// 15 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_clip_plays_for_its_length_over_its_pitch(float pitch, int frames)
    {
        var s = Source(pitch: pitch);
        s.Play();
        // Checks one frame before the computed end and one after it, leaving the end frame itself
        // open so that float rounding cannot decide the result.
        host.RunFrames(frames - 1);
        Assert.True(s.IsPlaying);
        host.RunFrames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_time_scale_zero_does_not_hold_sound()
    {
        var s = Source(loop: true);
        s.Play();
        Clock.TimeScale = 0;
        host.RunSeconds(0.25f);
        // The playback position moved on by about the 0.25 s that ran, although game time stood
        // still.
        Assert.InRange(s.Time, 0.2f, 0.26f);
        Clock.TimeScale = 1;
        // Two seconds are four lengths of the clip, so only looping can keep it playing.
        host.RunSeconds(2f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        host.RunFrames(1);
        // Looping adds no further play calls: the backend gets the loop flag once and then the
        // stop.
        Assert.Equal(["play 1 half v1 p1 loop", "stop 1"], backend.Calls);
    }

    [Fact]
    public void Disabling_stops_play_on_awake_starts_at_each_enabling_and_a_disabled_source_does_not_play()
    {
        var s = Source(loop: true, playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // Asked twice on purpose: the refusal must appear in the log only once.
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("Cannot play the disabled audio source on \"speaker\"", StringComparison.Ordinal));
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_backend_hears_the_frames_outcome_and_a_destroyed_source_releases_its_voice()
    {
        var s = Source();
        s.Play();
        // Play and Stop before the same frame cancel out, so the backend hears nothing.
        s.Stop();
        host.RunFrames(1);
        Assert.Empty(backend.Calls);

        s.Play();
        // Set before the frame runs, so it travels within the play call; the pitch changed a frame
        // later needs a set call of its own.
        s.Volume = 0.5f;
        host.RunFrames(1);
        s.Pitch = 1.5f;
        host.RunFrames(1);
        // Destroying a playing source must stop the voice before releasing it.
        GameObject.Destroy(s.GameObject);
        host.RunFrames(1);
        Assert.Equal(["play 1 half v0.5 p1", "set 1 v0.5 p1.5", "stop 1", "release 1"], backend.Calls);
    }

    [Fact]
    public void Master_volume_is_clamped_and_survives_scene_loads()
    {
        Source();
        AudioListener.Volume = 0f;
        host.RunFrames(1);
        Assert.Equal(0f, backend.Master);
        // This second load replaces the scene; the volume of 0 must outlive it.
        Source();
        host.RunFrames(1);
        Assert.Equal(0f, AudioListener.Volume);
        AudioListener.Volume = 7f;
        host.RunFrames(1);
        Assert.Equal(1f, backend.Master);
    }

    [Fact]
    public void Music_and_effects_volumes_scale_their_own_sources_also_while_they_play_and_master_scales_all()
    {
        var audio = host.Engine.GetSystem<AudioSystem>();
        AudioSource music = null!, effect = null!;
        host.Load(_ =>
        {
            music = new GameObject("music").AddComponent<AudioSource>();
            music.Channel = AudioChannel.Music;
            // Its channel is left at the default, which the effects volume controls.
            effect = new GameObject("horn").AddComponent<AudioSource>();
            foreach (var s in new[] { music, effect })
            {
                s.Clip = HalfSecond;
                s.Loop = true;
                s.PlayOnAwake = false;
                s.Volume = 0.5f;
            }
        });
        audio.MusicVolume = 0.5f;
        music.Play();
        effect.Play();
        host.RunFrames(1);
        // Voice 1 is the music at 0.5 * 0.5 = 0.25, voice 2 the horn at its own 0.5. The order is
        // part of the check, and the horn comes first although the music was started first.
        Assert.Equal(["play 2 half v0.5 p1 loop", "play 1 half v0.25 p1 loop"], backend.Calls);

        backend.Calls.Clear();
        audio.EffectsVolume = 0f;
        audio.PlayerVolume = 0.4f;
        host.RunFrames(1);
        // The horn falls to 0.5 * 0 = 0 and the music stays at 0.25. The player volume goes to the
        // master alone; multiplied into the voices as well, it would make the music 0.1.
        Assert.Equal(["set 2 v0 p1", "set 1 v0.25 p1"], backend.Calls);
        Assert.Equal(0.4f, backend.Master);
    }
}
