/*
 * Synthesises the game's clips from recipes written in code. The constructor chains simple sounds
 * on a Synth in place, while coins, jingles and voices come from helpers that lay notes on a time
 * grid. Make then levels each result and copies it into a clip; the engine hum skips Make because
 * it has its own peak. One lazily built set serves the process, possibly started by the content
 * warm-up on a worker thread, and SoundRig hands its clips to the sound manager.
 */
using HexDerby.Engine.Audio;
using static HexDerby.Content.Sounds.Synth;

namespace HexDerby.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesised in code once per process: engine hum, jump, hits, gloves punch, rocket launch,
/// explosion, coins, clicks, shop sounds, win and lose jingles, voice lines and the tile sink.
/// </summary>
/// <remarks>Clips are immutable sample buffers, shared by every scene that needs them. Building all of them takes a few milliseconds.</remarks>
public sealed class GameSounds
{
    /// <summary>
    /// One thread runs the constructor while others asking for the set wait, so warm-up and scene
    /// building share a single build. If the constructor throws, this mode keeps the exception and
    /// rethrows it on later access.
    /// </summary>
    private static readonly Lazy<GameSounds> shared = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    private GameSounds()
    {
        EngineHum = EngineLoop();
        // Envelope times are seconds: with a 0.012 decay the tone falls to about 37% every 12 ms,
        // so it is almost gone when the 0.06 s buffer ends.
        Click = Make("Click", new Synth(0.06f)
            .Tone(Wave.Sine, 1400f, 900f, 0f, 0.06f, 0.8f, new Envelope(0.001f, 0.012f))
            .Noise(0f, 0.01f, 0.3f, new Envelope(0f, 0.003f), 6000f, 6000f, highPass: true));
        ChangeCar = Make("ChangeCar", new Synth(0.18f)
            .Tone(Wave.Triangle, 660f, 660f, 0f, 0.08f, 0.7f, new Envelope(0.003f, 0.04f))
            .Tone(Wave.Triangle, 990f, 990f, 0.08f, 0.1f, 0.7f, new Envelope(0.003f, 0.05f)));
        PageFlip = Make("PageFlip", new Synth(0.16f)
            .Noise(0f, 0.16f, 0.9f, new Envelope(0.03f, 0.05f), 1200f, 5000f, highPass: true));
        CollectCoins = Make("CollectCoins", Coins(new[] { 1318.5f, 1568f, 2093f, 2637f }, 0.07f));
        // The notes overlap by 0.02 s (0 to 0.12, 0.1 to 0.22, 0.2 to 0.5) over a sine climbing
        // three octaves. Its glide is exponential, so halfway it is near 566 Hz, not 900.
        GetBooster = Make("GetBooster", new Synth(0.5f)
            .Tone(Wave.Square, 392f, 392f, 0f, 0.12f, 0.25f, new Envelope(0.005f, 0.06f))
            .Tone(Wave.Square, 523.3f, 523.3f, 0.1f, 0.12f, 0.25f, new Envelope(0.005f, 0.06f))
            .Tone(Wave.Square, 784f, 784f, 0.2f, 0.3f, 0.25f, new Envelope(0.005f, 0.12f))
            .Tone(Wave.Sine, 200f, 1600f, 0f, 0.5f, 0.3f, new Envelope(0.02f, 0.2f)));
        PurchaseCar = Make("PurchaseCar", Purchase());
        // Saturation depends on absolute level, so here the gains and the drive together decide
        // how hard the hit distorts. Make levels the clip afterwards, so the peak still ends at
        // 0.9.
        Hit = Make("Hit", new Synth(0.2f)
            .Tone(Wave.Sine, 160f, 55f, 0f, 0.2f, 1f, new Envelope(0.002f, 0.06f))
            .Noise(0f, 0.08f, 0.6f, new Envelope(0.001f, 0.02f), 3000f, 800f)
            .Saturate(1.5f));
        HitWithGloves = Make("HitWithGloves", new Synth(0.32f)
            .Tone(Wave.Sine, 120f, 40f, 0f, 0.32f, 1f, new Envelope(0.002f, 0.1f))
            .Tone(Wave.Triangle, 420f, 180f, 0f, 0.08f, 0.5f, new Envelope(0.001f, 0.025f))
            .Noise(0f, 0.05f, 0.9f, new Envelope(0f, 0.012f), 7000f, 2000f)
            .Saturate(2.2f));
        Jump = Make("Jump", new Synth(0.28f)
            .Tone(Wave.Triangle, 220f, 720f, 0f, 0.28f, 0.8f, new Envelope(0.01f, 0.12f))
            .Noise(0f, 0.1f, 0.2f, new Envelope(0.005f, 0.04f), 2000f, 5000f, highPass: true));
        RocketLaunch = Make("RocketLaunch", new Synth(0.7f)
            .Noise(0f, 0.7f, 1f, new Envelope(0.05f, 0.3f), 400f, 4500f)
            .Tone(Wave.Saw, 90f, 260f, 0f, 0.5f, 0.25f, new Envelope(0.02f, 0.2f)));
        RocketExplosion = Make("RocketExplosion", new Synth(1.0f)
            .Noise(0f, 1.0f, 1f, new Envelope(0.003f, 0.25f), 3500f, 150f)
            .Tone(Wave.Sine, 90f, 30f, 0f, 0.9f, 0.9f, new Envelope(0.003f, 0.3f))
            .Saturate(1.8f));
        WinScreen = Make("WinScreen", Arpeggio(new[] { 523.3f, 659.3f, 784f, 1046.5f }, 0.11f, 0.5f, Wave.Square));
        LooseScreen = Make("LooseScreen", Arpeggio(new[] { 392f, 370f, 349.2f, 261.6f }, 0.16f, 0.55f, Wave.Triangle));
        Drawn = Make("Drawn", new Synth(0.7f)
            .Tone(Wave.Saw, 311f, 207f, 0f, 0.7f, 0.35f, new Envelope(0.02f, 0.35f), vibratoHz: 6f, vibratoDepth: 0.015f));
        WinVoices = new[]
        {
            Make("WinVoice1", Voice(new[] { 392f, 523.3f, 659.3f }, 0.14f)),
            Make("WinVoice2", Voice(new[] { 440f, 554.4f, 659.3f, 880f }, 0.1f)),
            Make("WinVoice3", Voice(new[] { 523.3f, 659.3f, 523.3f, 784f }, 0.12f)),
        };
        TileSink = Make("TileSink", new Synth(0.14f)
            .Tone(Wave.Sine, 260f, 110f, 0f, 0.14f, 0.8f, new Envelope(0.003f, 0.05f)));
    }

    /// <summary>The process-wide set, built on first use.</summary>
    public static GameSounds Shared => shared.Value;

    /// <summary>Builds a fresh set; equal sample for sample to every other build.</summary>
    public static GameSounds Build() => new();

    /// <summary>One second of engine hum that loops without a seam.</summary>
    public AudioClip EngineHum { get; }
    public AudioClip Click { get; }
    public AudioClip ChangeCar { get; }
    public AudioClip PageFlip { get; }
    public AudioClip CollectCoins { get; }
    public AudioClip GetBooster { get; }
    public AudioClip PurchaseCar { get; }
    public AudioClip Hit { get; }
    public AudioClip HitWithGloves { get; }
    public AudioClip Jump { get; }
    public AudioClip RocketLaunch { get; }
    public AudioClip RocketExplosion { get; }
    public AudioClip WinScreen { get; }
    public AudioClip LooseScreen { get; }
    public AudioClip Drawn { get; }
    public IReadOnlyList<AudioClip> WinVoices { get; }
    public AudioClip TileSink { get; }

    /// <summary>Every clip, for checks and tools.</summary>
    public IEnumerable<AudioClip> All()
    {
        // The list is kept by hand: a new clip property stays out of it until it gets its own
        // yield. Today it gives 19 clips, three of them win voices.
        yield return EngineHum;
        yield return Click;
        yield return ChangeCar;
        yield return PageFlip;
        yield return CollectCoins;
        yield return GetBooster;
        yield return PurchaseCar;
        yield return Hit;
        yield return HitWithGloves;
        yield return Jump;
        yield return RocketLaunch;
        yield return RocketExplosion;
        yield return WinScreen;
        yield return LooseScreen;
        yield return Drawn;
        foreach (var v in WinVoices)
        {
            yield return v;
        }
        yield return TileSink;
    }

    /// <summary>
    /// Scales the loudest sample to 0.9, so a recipe's gains set the balance between its layers,
    /// not the clip's final loudness. ToArray copies the buffer, so the clip does not share it with
    /// the synth.
    /// </summary>
    private static AudioClip Make(string name, Synth synth) => new(name, SAMPLE_RATE, synth.Normalize().ToArray());

    /// <summary>
    /// Sustain has neither attack nor end fade; an envelope with either would dip at every loop.
    /// The 8 Hz vibrato fits eight whole cycles, so its pitch drift cancels out, and saturating and
    /// scaling work sample by sample, which keeps the ends matched.
    /// </summary>
    private static AudioClip EngineLoop()
    {
        // every partial and the wobble complete whole cycles in the second, so the loop has no seam
        var s = new Synth(1f)
            .Tone(Wave.Saw, 55f, 55f, 0f, 1f, 0.5f, Envelope.Sustain, vibratoHz: 8f, vibratoDepth: 0.01f)
            .Tone(Wave.Square, 110f, 110f, 0f, 1f, 0.18f, Envelope.Sustain)
            .Tone(Wave.Sine, 165f, 165f, 0f, 1f, 0.25f, Envelope.Sustain)
            .Saturate(1.6f)
            .Normalize(0.7f);
        return new AudioClip("EngineHum", SAMPLE_RATE, s.ToArray());
    }

    private static Synth Coins(float[] notes, float step)
    {
        // Four notes at 0.07 s give 0.53 s. The last starts at 0.21 and rings for 0.25, so the
        // clip ends with one step of silence.
        var s = new Synth(step * notes.Length + 0.25f);
        for (int i = 0; i < notes.Length; i++)
        {
            // The second partial is not a whole multiple of the note, which gives a metallic ring.
            // Notes above about 3990 Hz would push it past half the sample rate, where it folds
            // back as a wrong pitch.
            s.Tone(Wave.Sine, notes[i], notes[i], i * step, 0.25f, 0.6f, new Envelope(0.002f, 0.07f))
             .Tone(Wave.Sine, notes[i] * 2.76f, notes[i] * 2.76f, i * step, 0.12f, 0.2f, new Envelope(0.001f, 0.03f));
        }
        return s;
    }

    private static Synth Purchase()
    {
        var s = Coins(new[] { 1046.5f, 1318.5f, 1568f }, 0.06f);
        // The chord takes the coins' length, 0.43 s, and enters at 0.12 with the third coin, so it
        // lasts exactly to the end.
        var chord = new Synth(s.Seconds);
        foreach (float hz in new[] { 523.3f, 659.3f, 784f })
        {
            chord.Tone(Wave.Triangle, hz, hz, 0.12f, s.Seconds - 0.12f, 0.25f, new Envelope(0.01f, 0.15f));
        }
        return Mix(s, chord);
    }

    private static Synth Arpeggio(float[] notes, float step, float tail, Wave wave)
    {
        var s = new Synth(step * notes.Length + tail);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Earlier notes run half a step into the next one. The last starts one step before the
            // tail and lasts tail + step, filling the buffer: for the win jingle it starts at 0.33
            // and lasts 0.61 of 0.94 s.
            s.Tone(wave, notes[i], notes[i], i * step, last ? tail + step : step * 1.5f, 0.3f, new Envelope(0.005f, last ? 0.25f : 0.08f), vibratoHz: last ? 5f : 0f, vibratoDepth: last ? 0.01f : 0f);
        }
        return s;
    }

    // a sung "yeah!": a bright saw under a vowel-like pair of formant partials, with vibrato on the last note
    private static Synth Voice(float[] notes, float step)
    {
        var s = new Synth(step * notes.Length + 0.35f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Notes here meet without overlapping, unlike the arpeggio's, and the envelope's end
            // fade hides the joins. The two sine partials keep their pitch while the saw follows
            // the melody, so the vowel stays the same.
            float length = last ? 0.35f + step : step;
            var env = new Envelope(0.015f, last ? 0.25f : 0.09f);
            s.Tone(Wave.Saw, notes[i], notes[i], i * step, length, 0.3f, env, vibratoHz: last ? 6f : 0f, vibratoDepth: last ? 0.02f : 0f)
             .Tone(Wave.Sine, 730f, 730f, i * step, length, 0.2f, env)
             .Tone(Wave.Sine, 1090f, 1090f, i * step, length, 0.12f, env);
        }
        return s;
    }

    /// <summary>
    /// The first argument sets the length: a longer second one is cut, a shorter one leaves the
    /// rest of the first alone. The sum may exceed 1 until Make levels it.
    /// </summary>
    private static Synth Mix(Synth a, Synth b)
    {
        float[] x = a.ToArray();
        float[] y = b.ToArray();
        var mixed = new Synth(a.Seconds);
        mixed.Add(x);
        mixed.Add(y);
        return mixed;
    }
}
