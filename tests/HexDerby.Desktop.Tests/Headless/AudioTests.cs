/*
 * Checks how audio sources keep track of playing, stopping and ending, with no sound device. xUnit
 * builds the class anew for each test, so a test gets its own headless host, an empty scene and a
 * backend that writes down the calls it receives. A test makes sources through Source, drives them
 * directly or by running frames, then judges them by IsPlaying and by the recorded lines. Voice
 * numbers are read from the source, so no test relies on a fixed number.
 */
using HexDerby.Engine.Audio;
using HexDerby.Engine.Hosting;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s make the half-second clip five frames long, and the frame counts in the
    /// tests rest on that.
    /// </summary>
    private readonly HeadlessHost host = new(frameDeltaSeconds: 0.1);
    private readonly RecordingBackend backend = new();
    private readonly AudioClip clip = new("Beep", 10000, new float[5000]); // half a second

    public AudioTests()
    {
        // The scene has to exist before Source is called, since that adds its object to the active
        // scene.
        host.Engine.Scenes.CreateEmpty();
        host.Engine.Audio.Backend = backend;
    }

    private AudioSource Source(string name = "Sound")
    {
        var s = host.Engine.Scenes.Active!.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void Playback_EndsAfterTheClip_SoonerAtAHigherPitch()
    {
        var normal = Source();
        var fast = Source();
        fast.Pitch = 2f;
        normal.Play();
        fast.Play();
        // At pitch 2 the clip lasts 0.25 s, so 0.3 s is past its end but short of the normal one's
        // 0.5 s.
        host.RunFrames(4); // 0.3 s of frame time after the first frame
        Assert.True(normal.IsPlaying);
        Assert.False(fast.IsPlaying);
        host.RunFrames(3);
        Assert.False(normal.IsPlaying);
        // Two starts for two sources: neither was started again on its way to the end.
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("start ")));
    }

    [Fact]
    public void LoopingSource_KeepsPlaying_UntilStopped()
    {
        var engine = Source();
        engine.Loop = true;
        engine.Play();
        // About 3 s, several times the clip's length, so a source that ignored Loop would have
        // ended.
        host.RunFrames(30);
        Assert.True(engine.IsPlaying);
        Assert.Contains($"start {engine.Voice} Beep loop", backend.Calls);
        engine.Stop();
        Assert.False(engine.IsPlaying);
        Assert.Contains($"stop {engine.Voice}", backend.Calls);
    }

    [Fact]
    public void PitchChange_WhilePlaying_ReachesTheBackend()
    {
        var s = Source();
        s.Play();
        s.Pitch = 1.5f;
        // The line holds voice, volume, pitch: the 1 is the volume, which the test leaves unset.
        Assert.Contains($"voice {s.Voice} 1 1.5", backend.Calls);
    }

    [Fact]
    public void DeactivatingTheObject_StopsItsSource_AndDestroyingReleasesTheVoice()
    {
        var s = Source();
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Contains($"stop {s.Voice}", backend.Calls);
        host.Engine.Destroy(s.GameObject);
        // The release is looked for after a further step, so the test does not demand that Destroy
        // acts at once.
        host.Step();
        Assert.Contains($"release {s.Voice}", backend.Calls);
        Assert.DoesNotContain(s, host.Engine.Audio.Sources);
    }

    [Fact]
    public void GlobalVolume_GoesToTheBackend_AndIsClamped()
    {
        AudioListener.Volume = 0f;
        Assert.Equal("master 0", backend.Calls[^1]);
        // Set through the engine and read through the static listener: both must show the same
        // clamped value, 3 becoming 1.
        host.Engine.Audio.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("master 1", backend.Calls[^1]);
    }

    [Fact]
    public void WithoutABackend_PlaybackIsStillTracked()
    {
        host.Engine.Audio.Backend = null;
        var s = Source();
        s.Play();
        Assert.True(s.IsPlaying);
        host.RunFrames(8);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClip_DoesNothing()
    {
        var s = Source();
        // Source always assigns the clip, so it has to be taken away again here.
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("start "));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns calls into lines of text that the tests match word for word, so a changed format
    /// breaks them. Update records nothing, which keeps per-frame calls from hiding the last real
    /// command at Calls[^1].
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();
        public bool IsAvailable => true;
        public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add($"start {voice} {clip.Name}{(loop ? " loop" : "")}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVoice(int voice, float volume, float pitch) => Calls.Add($"voice {voice} {volume} {pitch}");
        public void PlayOneShot(AudioClip clip, float volume, float pitch) => Calls.Add($"shot {clip.Name}");
        public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");
        public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");
        public void Update()
        {
        }
    }
}
