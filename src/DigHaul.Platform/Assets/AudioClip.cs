namespace DigHaul.Platform.Assets;

/// <summary>A sound made in code: mono samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    public float Length => Samples.Length / (float)SampleRate;
}
