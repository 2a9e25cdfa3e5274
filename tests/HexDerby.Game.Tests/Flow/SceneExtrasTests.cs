using HexDerby.Engine.Audio;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

[Collection(StaticServicesCollection.NAME)]
public sealed class SceneExtrasTests
{
    [Fact]
    public void LosingTheWindowFocus_InAMatch_FreezesIt_UnderThePausePopup_UntilThePlayerResumes()
    {
        using var flow = new GameHarness(storedProfile: p => { p.MatchesCount = 2; p.GlovesCount = 1; p.RocketCount = 1; }).Launch();
        flow.Meta.StartGame();
        flow.RunSeconds(0.5);
        var time = flow.Host.Engine.Time;

        flow.Host.Engine.Input.HasFocus = false;
        flow.Host.Step();
        Assert.Equal(0f, time.TimeScale);
        Assert.IsType<PausePopup>(flow.Screens.TopOpenPopup());
        // Read after the step that set the scale to 0, so even an exact comparison of doubles
        // holds as long as nothing advances game time.
        double frozen = time.TimeAsDouble;
        flow.RunSeconds(2);
        Assert.Equal(frozen, time.TimeAsDouble);

        // back in front: the match waits for the player under the popup
        flow.Host.Engine.Input.HasFocus = true;
        // A whole second rather than a single step, so a resume that came by itself a few frames
        // after the focus would be caught too.
        flow.RunSeconds(1);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(frozen, time.TimeAsDouble);
        Assert.True(flow.Meta.IsMatchPaused);

        var resume = flow.Host.Engine.UI.FindButton("ResumeButton");
        Assert.NotNull(resume);
        Assert.True(flow.Host.Engine.UI.Click(resume!));
        flow.Host.Step();
        Assert.Equal(1f, time.TimeScale);
        Assert.False(flow.Meta.IsMatchPaused);
        flow.RunSeconds(0.5);
        Assert.True(time.TimeAsDouble > frozen);
        Assert.Equal(GamePlace.Game, flow.Meta.GamePlace);
        Assert.True(flow.Meta.Game.IsPlaying);
    }

    [Fact]
    public void LosingTheWindowFocus_OnTheMenu_FreezesGameTime_UntilTheFocusComesBack_WithoutAPause()
    {
        using var flow = new GameHarness().Launch();
        flow.RunSeconds(0.5);
        var time = flow.Host.Engine.Time;

        flow.Host.Engine.Input.HasFocus = false;
        flow.Host.Step();
        Assert.Equal(0f, time.TimeScale);
        double frozen = time.TimeAsDouble;
        flow.RunSeconds(2);
        Assert.Equal(frozen, time.TimeAsDouble);
        // The menu freezes through the time scale alone; with no popup to dismiss, the returning
        // focus is enough to set time going again.
        Assert.Null(flow.Screens.TopOpenPopup());

        flow.Host.Engine.Input.HasFocus = true;
        flow.Host.Step();
        Assert.Equal(1f, time.TimeScale);
        flow.RunSeconds(0.5);
        Assert.True(time.TimeAsDouble > frozen);
        Assert.False(flow.Meta.IsMatchPaused);
    }

    [Fact]
    public void SinkingTiles_SoundSpacedOut_OverTheOtherSounds()
    {
        using var flow = new GameHarness(storedProfile: p => { p.MatchesCount = 2; p.GlovesCount = 1; p.RocketCount = 1; }).Launch();
        var backend = new CountingBackend();
        flow.Host.Engine.Audio.Backend = backend;
        var sound = SoundManager.Instance!;
        flow.Meta.StartGame();
        double start = flow.Host.Engine.Time.UnscaledTimeAsDouble;
        flow.RunSeconds(4);
        Assert.True(sound.EngineSource!.IsPlaying);
        // a touched tile colours for some seconds before it sinks
        flow.RunSeconds(8);
        double elapsed = flow.Host.Engine.Time.UnscaledTimeAsDouble - start;

        Assert.True(backend.OneShots > 0, "no tile sound in twelve seconds of a match");
        Assert.True(backend.OneShots <= elapsed / SoundManager.TILE_SINK_MIN_INTERVAL + 1, $"{backend.OneShots} tile sounds in {elapsed:0.0} s");
        Assert.All(backend.OneShotClips, c => Assert.Same(sound.TileSinkClip, c));
    }

    private sealed class CountingBackend : IAudioBackend
    {
        public int OneShots => OneShotClips.Count;
        public List<AudioClip> OneShotClips { get; } = new();
        public bool IsAvailable => true;
        public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public void SetVoice(int voice, float volume, float pitch) { }
        public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShotClips.Add(clip);
        public void SetMasterVolume(float volume) { }
        public void ReleaseVoice(int voice) { }
        public void Update() { }
    }
}
