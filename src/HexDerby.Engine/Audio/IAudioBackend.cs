namespace HexDerby.Engine.Audio;

/// <summary>
/// Plays what the engine's audio sources ask for. Each source is one voice, known by a number; volumes arrive
/// without the global volume, which comes through <see cref="SetMasterVolume"/>.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device; every call is then a silent no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning on a voice, replacing what the voice played.</summary>
    void Start(int voice, AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>Changes a playing voice's volume and pitch.</summary>
    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Plays a clip once, on top of anything else, with no way to stop it.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    /// <summary>The global volume, 0..1; 0 silences everything at once.</summary>
    void SetMasterVolume(float volume);

    /// <summary>The voice's source has gone; free what it held.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Called once a frame, after the game's updates.</summary>
    void Update();
}
