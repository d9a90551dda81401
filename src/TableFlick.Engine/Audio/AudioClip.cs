namespace TableFlick.Engine;

/// <summary>A mono sound made by our synthesisers: float samples in [−1, 1].</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Opaque slot for the audio backend's loaded sound.</summary>
    internal object? BackendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
