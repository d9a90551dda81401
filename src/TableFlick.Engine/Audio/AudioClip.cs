namespace TableFlick.Engine.Audio;

/// <summary>The sounds the player sets a volume for apart: effects, and the crowd (chants, roars).</summary>
public enum SoundGroup
{
    Effects = 0,
    Crowd = 1,
}

/// <summary>A mono sound made by our synthesisers: float samples in [−1, 1].</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Which of the player's volumes this clip follows (effects unless said otherwise).</summary>
    public SoundGroup Group;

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
