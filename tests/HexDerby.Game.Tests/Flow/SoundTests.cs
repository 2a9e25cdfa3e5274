/*
 * Checks the sound manager on a headless engine: muting, which source carries which sound, the
 * engine pitch, the choice of win lines, the spacing of tile sounds, and the generated clips
 * themselves. The constructor puts the manager and three sources on one object and steps once; a
 * test then assigns just the clips it needs. Muting works through the engine's global volume,
 * which SoundSettings sets from the player's stored choice, so the mute tests either build a
 * SoundSettings or write that volume directly.
 */
using HexDerby.Content.Sounds;
using HexDerby.Engine.Audio;
using HexDerby.Engine.Hosting;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;
using HexDerby.Game.Tests.Model;

namespace HexDerby.Game.Tests.Flow;

[Collection(PrefsCollection.NAME)]
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// A fixed seed keeps random picks the same from run to run, which the test that counts win
    /// lines relies on.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 3);
    private readonly PrefsScope prefs = new();
    private readonly GameConfig config = FakeTemplates.BuiltIn();
    private readonly SoundManager manager;
    private readonly AudioClip a = Clip("a");
    private readonly AudioClip b = Clip("b");

    public SoundTests()
    {
        var scene = host.Engine.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Sound");
        manager = obj.AddComponent<SoundManager>();
        manager.GlobalSource = obj.AddComponent<AudioSource>();
        manager.VoiceSource = obj.AddComponent<AudioSource>();
        manager.EngineSource = obj.AddComponent<AudioSource>();
        manager.EngineSource.Clip = Clip("engine");
        manager.EngineSource.Loop = true;
        manager.EnginePitchMin = 0.8f;
        manager.EnginePitchMax = 1.6f;
        // The sources and pitch bounds are assigned before this first step, so whatever the
        // manager does on its first frame finds them in place.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        prefs.Dispose();
    }

    /// <summary>
    /// One second of silence at 22050 samples per second, long enough for a started source to be
    /// still playing when a test looks at it straight afterwards.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 22050, new float[22050]);

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void StoredChoice_SetsTheGlobalVolumeAtStart(bool muted, float volume)
    {
        // The choice is saved and then loaded into a second Player, so the volume asserted below
        // can only come from what was stored.
        var stored = Player.Load(config);
        stored.MuteSound = muted;
        stored.Save();

        var player = Player.Load(config);
        // The instance is discarded because constructing it is what applies the stored choice to
        // the volume.
        _ = new SoundSettings(player);

        Assert.Equal(volume, host.Engine.Audio.Volume);
    }

    [Fact]
    public void SwitchingOffAndOn_StoresTheChoice()
    {
        var player = Player.Load(config);
        var sound = new SoundSettings(player);

        sound.Off();
        Assert.Equal(0f, host.Engine.Audio.Volume);
        // A fresh load rather than the player at hand, which proves that Off itself saved the
        // change; On is checked the same way.
        Assert.True(Player.Load(config).MuteSound);

        sound.On();
        Assert.Equal(1f, host.Engine.Audio.Volume);
        Assert.False(Player.Load(config).MuteSound);
    }

    [Fact]
    public void WhileMuted_NoEffectOrVoiceStarts_AndNothingIsReplayedLater()
    {
        manager.ClickClip = a;
        manager.WinClips.Add(b);
        _ = new SoundSettings(new Player { MuteSound = true });

        manager.PlayClick();
        manager.PlayWin();
        Assert.False(manager.GlobalSource!.IsPlaying);
        Assert.False(manager.VoiceSource!.IsPlaying);

        // With the volume back and one more step run, a sound that had been queued or started
        // silently would show up as playing here.
        host.Engine.Audio.Volume = 1f;
        host.Step();
        Assert.False(manager.GlobalSource.IsPlaying);
        Assert.False(manager.VoiceSource.IsPlaying);
    }

    [Fact]
    public void EngineRunsWhileMuted()
    {
        // The engine loop follows another rule than effects and voices: it starts even at volume
        // 0, so it is already running when the volume comes back.
        host.Engine.Audio.Volume = 0f;
        manager.PlayEngine();
        Assert.True(manager.EngineSource!.IsPlaying);
        manager.StopEngine();
        Assert.False(manager.EngineSource.IsPlaying);
    }

    [Fact]
    public void ANewEffectCutsTheLastOne_ButNotTheVoice()
    {
        manager.HitClip = a;
        manager.JumpClip = b;
        manager.WinClips.Add(Clip("voice"));

        // The win line goes to VoiceSource, while hit and jump share GlobalSource, so the jump
        // replaces the hit's clip and leaves the voice running.
        manager.PlayWin();
        manager.PlayHit();
        manager.PlayJump();

        Assert.Same(b, manager.GlobalSource!.Clip);
        Assert.True(manager.GlobalSource.IsPlaying);
        Assert.True(manager.VoiceSource!.IsPlaying);
        Assert.Equal("voice", manager.VoiceSource.Clip!.Name);
    }

    /// <summary>
    /// The 0.25 row fits a straight line between the bounds set in the constructor: 0.8 + 0.25 *
    /// (1.6 - 0.8) = 1.0. Inputs outside 0 to 1 are held at the nearer end, so -1 gives 0.8 and 4
    /// gives 1.6.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.0f)]
    [InlineData(-1f, 0.8f)]
    [InlineData(0f, 0.8f)]
    [InlineData(1f, 1.6f)]
    [InlineData(4f, 1.6f)]
    public void RelativeVelocity_SetsTheEnginePitchBetweenItsBounds(float relative, float pitch)
    {
        manager.RelativeVelocity = relative;
        Assert.Equal(pitch, manager.EngineSource!.Pitch, 5);
    }

    [Fact]
    public void PlayWin_WithOneLine_AlwaysPlaysIt()
    {
        manager.WinClips.Add(a);
        // Repeated calls matter here: a rule against playing the same line twice running would
        // leave a single line with nothing to pick.
        for (int i = 0; i < 20; i++)
        {
            manager.PlayWin();
            Assert.Same(a, manager.VoiceSource!.Clip);
        }
    }

    [Fact]
    public void PlayWin_PicksEachOfThreeLinesAboutEquallyOften()
    {
        var lines = new[] { Clip("1"), Clip("2"), Clip("3") };
        manager.WinClips.AddRange(lines);
        var counts = new Dictionary<string, int> { ["1"] = 0, ["2"] = 0, ["3"] = 0 };
        for (int i = 0; i < 3000; i++)
        {
            manager.PlayWin();
            counts[manager.VoiceSource!.Clip!.Name]++;
        }
        // Each line is expected 1000 times in 3000 even picks, with a standard deviation of about
        // 26, so a margin of 150 passes any fair choice and still catches a line that is favoured
        // or left out.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void PlayWin_WithoutLines_SaysWhatIsMissing()
    {
        var e = Assert.Throws<InvalidOperationException>(() => manager.PlayWin());
        // The message has to name the list that was left empty, so whoever wires the scene knows
        // what to fill.
        Assert.Contains("WinClips", e.Message);
    }

    [Fact]
    public void TileSounds_AreSpacedOut_AndNeverCutAnEffect()
    {
        var sink = new RecordingBackend();
        host.Engine.Audio.Backend = sink;
        // The constructor leaves out the tile source, so this test adds its own before the first
        // tile sound.
        manager.TileSource = manager.GameObject.AddComponent<AudioSource>();
        manager.TileSinkClip = a;
        manager.ClickClip = b;

        manager.PlayClick();
        manager.PlayTileSink();
        manager.PlayTileSink(); // same moment: dropped
        Assert.True(manager.GlobalSource!.IsPlaying);
        // The count is 1 although a click was played too: effects do not pass through PlayOneShot,
        // which is why a tile sound cannot cut them.
        Assert.Equal(1, sink.OneShots);

        // The extra 0.02 s keeps frame rounding from ending the wait just short of the interval.
        host.RunSeconds(SoundManager.TILE_SINK_MIN_INTERVAL + 0.02);
        manager.PlayTileSink();
        Assert.Equal(2, sink.OneShots);
    }

    [Fact]
    public void GeneratedClips_AreTheSameOnEveryBuild_AndAudible()
    {
        // Two separate builds are compared sample by sample, so any unseeded randomness or
        // leftover state in the generators shows up.
        var first = GameSounds.Build().All().ToList();
        var second = GameSounds.Build().All().ToList();

        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first.Count, first.Select(c => c.Name).Distinct().Count());
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i].Samples, second[i].Samples);
            float peak = first[i].Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.3f and <= 1f, $"{first[i].Name} peaks at {peak}");
            // Max over floats ranks NaN below every number, so a clip with a few NaN samples could
            // pass the peak check; they need a check of their own.
            Assert.DoesNotContain(first[i].Samples, float.IsNaN);
            Assert.InRange(first[i].Length, 0.04f, 1.5f);
        }
    }

    [Fact]
    public void EngineHum_LoopsWithoutASeam()
    {
        float[] s = GameSounds.Shared.EngineHum.Samples;
        // When the clip loops, the last sample is followed by the first, so that pair counts as
        // one more step of the wave. It may be no larger than the largest step inside, or the loop
        // point would click.
        float jump = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(jump <= typicalStep, $"the loop point jumps by {jump}, more than any step inside the clip ({typicalStep})");
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public int OneShots;
        public bool IsAvailable => true;
        public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public void SetVoice(int voice, float volume, float pitch) { }
        public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;
        public void SetMasterVolume(float volume) { }
        public void ReleaseVoice(int voice) { }
        public void Update() { }
    }
}
