namespace HexDerby.Engine.Audio;

/// <summary>The engine's audio: its sources, the global volume and the backend that makes them heard.</summary>
/// <remarks>Without a backend (headless runs) everything is tracked the same and nothing sounds.</remarks>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new(16);
    private IAudioBackend? backend;
    private float volume = 1f;
    private int nextVoice;

    internal AudioSystem(GameEngine engine)
    {
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Plays the sources; null is silent.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            backend = value;
            backend?.SetMasterVolume(volume);
        }
    }

    /// <summary>The global volume, 0..1 (the listener's); 0 silences everything.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            backend?.SetMasterVolume(volume);
        }
    }

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource source)
    {
        source.Voice = ++nextVoice;
        sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        sources.Remove(source);
        backend?.ReleaseVoice(source.Voice);
    }

    private void OnFrameEnded(GameEngine engine)
    {
        float dt = engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].Advance(dt);
        }
        backend?.Update();
    }
}
