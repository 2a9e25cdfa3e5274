using HexDerby.Engine.Audio;

namespace HexDerby.Desktop.Tests;

internal static partial class GuiChecks
{
    /// <summary>Plays a one-shot, a voice and a looping voice through the real device, if one opens.</summary>
    internal static int Audio()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Audio");
        using var host = new DesktopHost(engine, Options());
        var samples = new float[11025];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 440f / 22050f);
        }
        var clip = new AudioClip("Tone", 22050, samples);
        var effect = scene.CreateObject("Effect").AddComponent<AudioSource>();
        effect.Clip = clip;
        var engineSound = scene.CreateObject("Engine").AddComponent<AudioSource>();
        engineSound.Clip = clip;
        engineSound.Loop = true;
        effect.Play();
        engineSound.Play();
        effect.PlayOneShot(clip, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            engineSound.Pitch = 0.8f + i * 0.02f;
            Step(host);
        }
        bool effectDone = !effect.IsPlaying; // 20 frames of 1/60 s is less than the clip
        engineSound.Stop();
        AudioListener.Volume = 0f;
        effect.Play(); // restarting a voice reuses its alias
        for (int i = 0; i < 40; i++)
        {
            Step(host);
        }
        Report(new { host.HasAudio, EffectStillPlayingEarly = !effectDone, EffectDoneLater = !effect.IsPlaying, LoopStopped = !engineSound.IsPlaying });
        return 0;
    }
}
