namespace DigHaul.Platform.Audio;

/// <summary>
/// The ears of the scene (on the main camera). <see cref="Volume"/> is the master volume for all
/// sound; it belongs to the engine, not the scene, so it keeps its value across scene loads.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The running engine's master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => Engine.Current.GetSystem<AudioSystem>().MasterVolume;
        set => Engine.Current.GetSystem<AudioSystem>().MasterVolume = value;
    }
}
