/*
 * Stands in for the audio backend and appends the clip's name to one list from both Start and
 * PlayOneShot, so Count tells how often a clip began whichever way it was played; the other calls
 * leave no trace.
 */
using HexDerby.Engine.Audio;

namespace HexDerby.Game.Tests.UI;

/// <summary>An audio backend that remembers which clips were started, in order.</summary>
internal sealed class CountingAudio : IAudioBackend
{
    public List<string> Started { get; } = new();

    public int Count(string clip) => Started.Count(c => c == clip);

    public bool IsAvailable => true;

    public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop) => Started.Add(clip.Name);

    public void Stop(int voice) { }

    public void SetVoice(int voice, float volume, float pitch) { }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Started.Add(clip.Name);

    public void SetMasterVolume(float volume) { }

    public void ReleaseVoice(int voice) { }

    public void Update() { }
}
