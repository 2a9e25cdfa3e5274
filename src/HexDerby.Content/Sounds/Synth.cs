namespace HexDerby.Content.Sounds;

/// <summary>
/// A tiny additive synthesiser for the game's clips: oscillators, seeded noise, envelopes and one-pole filters
/// written into a mono buffer. The same call always gives the same samples.
/// </summary>
internal sealed class Synth
{
    public const int SAMPLE_RATE = 22050;

    private readonly float[] buffer;
    private uint noiseState;

    public Synth(float seconds, uint noiseSeed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        buffer = new float[(int)MathF.Round(seconds * SAMPLE_RATE)];
        noiseState = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public int Length => buffer.Length;

    public float Seconds => buffer.Length / (float)SAMPLE_RATE;

    public enum Wave
    {
        Sine,
        Square,
        Saw,
        Triangle,
    }

    /// <summary>Adds a tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially) under an envelope.</summary>
    public Synth Tone(Wave wave, float fromHz, float toHz, float start, float duration, float gain, Envelope envelope, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = Index(start);
        int count = Math.Min(Index(duration), buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            double hz = fromHz * Math.Pow(toHz / fromHz, u);
            if (vibratoDepth > 0f)
            {
                hz *= 1.0 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            }
            phase += hz / SAMPLE_RATE;
            phase -= Math.Floor(phase);
            buffer[first + i] += gain * envelope.At(t, duration) * Oscillate(wave, phase);
        }
        return this;
    }

    /// <summary>Adds white noise through a one-pole low-pass whose cut-off glides between two frequencies.</summary>
    public Synth Noise(float start, float duration, float gain, Envelope envelope, float fromCutoffHz = 8000f, float toCutoffHz = 8000f, bool highPass = false)
    {
        int first = Index(start);
        int count = Math.Min(Index(duration), buffer.Length - first);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float cutoff = fromCutoffHz * MathF.Pow(toCutoffHz / fromCutoffHz, u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SAMPLE_RATE);
            float white = NextNoise();
            low += a * (white - low);
            float sample = highPass ? white - low : low;
            buffer[first + i] += gain * envelope.At(t, duration) * sample;
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return this;
    }

    /// <summary>Soft-clips with tanh: warmth for the engine and punches.</summary>
    public Synth Saturate(float drive)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive);
        }
        return this;
    }

    /// <summary>Adds samples from the start of the buffer (as many as fit).</summary>
    public Synth Add(float[] samples)
    {
        int n = Math.Min(samples.Length, buffer.Length);
        for (int i = 0; i < n; i++)
        {
            buffer[i] += samples[i];
        }
        return this;
    }

    public float[] ToArray() => (float[])buffer.Clone();

    private static float Oscillate(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(2 * Math.PI * phase),
        Wave.Square => phase < 0.5 ? 1f : -1f,
        Wave.Saw => (float)(2 * phase - 1),
        Wave.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    private float NextNoise()
    {
        // xorshift32: fixed seed, so every build of a clip is identical
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private static int Index(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SAMPLE_RATE));
}

/// <summary>Attack, hold and an exponential (or linear) release, in seconds; 1 at its top.</summary>
internal readonly record struct Envelope(float Attack, float Decay, bool Exponential = true, bool FadeTail = true)
{
    /// <summary>Rises over <see cref="Attack"/>, then falls with time constant <see cref="Decay"/> (or linearly to the end).</summary>
    public float At(float t, float duration)
    {
        if (Attack > 0f && t < Attack)
        {
            return t / Attack;
        }
        float after = t - Attack;
        float value = Exponential
            ? MathF.Exp(-after / MathF.Max(Decay, 1e-4f))
            : MathF.Max(0f, 1f - after / MathF.Max(duration - Attack, 1e-4f));
        // a short fade at the very end avoids a click when a sound is cut
        float tail = duration - t;
        return FadeTail && tail < 0.004f ? value * MathF.Max(0f, tail / 0.004f) : value;
    }

    /// <summary>Full level from start to end, with only click-free edges.</summary>
    public static Envelope Flat => new(0.004f, float.PositiveInfinity);

    /// <summary>Full level throughout, edges untouched: for loops whose ends must meet.</summary>
    public static Envelope Sustain => new(0f, float.PositiveInfinity, FadeTail: false);
}
