namespace HexDerby.Engine.Audio;

/// <summary>A sound held in memory: mono float samples in −1..1 at a sample rate (the game's sounds are made in code).</summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>From 16-bit signed samples.</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> samples)
    {
        var data = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            data[i] = samples[i] / 32768f;
        }
        return new AudioClip(name, sampleRate, data);
    }

    public string Name { get; }

    /// <summary>Unique per clip; backends key their loaded sounds by it.</summary>
    public int Id { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples, −1..1.</summary>
    public float[] Samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
