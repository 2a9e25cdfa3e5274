/*
 * Runs the "audio" check in a child process twice, once with an ALSA configuration whose default
 * device is null and once with one that defines no device, and asserts on the flags it reports.
 * ALSA_CONFIG_PATH points the child at a file in a temporary directory, so the outcome rests on
 * that file and not on the machine's sound card.
 */
namespace HexDerby.Desktop.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class AudioDeviceTests(XvfbDisplay display)
{
    [Fact]
    public void WithASoundDevice_EffectsLoopsAndOneShotsPlayThroughRaylib()
    {
        // ALSA's null device accepts sound like a card would, so the device path runs without speakers
        using var dir = new TempDirectory();
        string config = dir.File("asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var outcome = GuiProcess.Run(display.Display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "audio");
        var r = outcome.Result;
        Assert.True(r.GetProperty("HasAudio").GetBoolean(), $"the null device did not open (is libasound2 installed?)\n{outcome.Errors}");
        // The early and late samples work as a pair: a sound dropped at once fails the first, one
        // that never ends fails the second.
        Assert.True(r.GetProperty("EffectStillPlayingEarly").GetBoolean());
        Assert.True(r.GetProperty("EffectDoneLater").GetBoolean());
        Assert.True(r.GetProperty("LoopStopped").GetBoolean());
        Assert.DoesNotContain("No audio device", outcome.Errors);
    }

    [Fact]
    public void WithoutASoundDevice_TheGameRunsSilent_AfterOneWarning()
    {
        using var dir = new TempDirectory();
        string config = dir.File("asound.conf");
        File.WriteAllText(config, "# no devices at all\n");
        var outcome = GuiProcess.Run(display.Display, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "audio");
        var r = outcome.Result;
        Assert.False(r.GetProperty("HasAudio").GetBoolean());
        Assert.True(r.GetProperty("EffectDoneLater").GetBoolean()); // playback is still tracked
        // Single fails on no match as well as on two, so a silent fallback and a repeated warning
        // both break the test.
        Assert.Single(outcome.Errors.Split('\n'), l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("ALSA lib", outcome.Errors); // the sound library's own probing stays off stderr
    }
}
