/*
 * Builds the sound manager's object tree and adds it to a scene. Build creates a detached root
 * with the manager, hangs four audio sources under it through Source, copies in the clip
 * references and adds the root last, so the scene receives a fully wired manager. The main scene
 * then attaches its tile sink behaviour to the same object.
 */
using HexDerby.Engine.Audio;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;

namespace HexDerby.Content.Sounds;

/// <summary>The sound manager's scene object as authored: its four sources and every generated clip.</summary>
public static class SoundRig
{
    public const string OBJECT_NAME = "SoundManager";

    public const float ENGINE_PITCH_MIN = 0.75f;
    public const float ENGINE_PITCH_MAX = 1.7f;

    /// <summary>Adds the sound manager to <paramref name="scene"/>, authored with <paramref name="sounds"/>.</summary>
    public static SoundManager Build(Scene scene, GameSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sounds);
        var root = new SceneObject(OBJECT_NAME);
        var manager = root.AddComponent<SoundManager>();
        // The effect clips share one peak level, so these volumes are what sets the balance
        // between sources.
        manager.GlobalSource = Source(root, "Effects", 0.9f);
        manager.VoiceSource = Source(root, "Voice", 1f);
        var engine = Source(root, "Engine", 0.35f);
        // The only source given its clip and loop flag here, as the hum is made to repeat.
        engine.Clip = sounds.EngineHum;
        engine.Loop = true;
        manager.EngineSource = engine;
        manager.TileSource = Source(root, "Tiles", 0.25f);
        manager.EnginePitchMin = ENGINE_PITCH_MIN;
        manager.EnginePitchMax = ENGINE_PITCH_MAX;

        manager.ClickClip = sounds.Click;
        manager.ChangeCarClip = sounds.ChangeCar;
        manager.PageFlipClip = sounds.PageFlip;
        manager.CollectCoinsClip = sounds.CollectCoins;
        manager.GetBoosterClip = sounds.GetBooster;
        manager.PurchaseCarClip = sounds.PurchaseCar;
        manager.HitClip = sounds.Hit;
        manager.HitWithGlovesClip = sounds.HitWithGloves;
        manager.JumpClip = sounds.Jump;
        manager.WinScreenClip = sounds.WinScreen;
        manager.LooseScreenClip = sounds.LooseScreen;
        // Appends to the manager's own list instead of replacing it, so the clips are shared but
        // the list is not.
        manager.WinClips.AddRange(sounds.WinVoices);
        manager.DrawnClip = sounds.Drawn;
        manager.RocketLaunch = sounds.RocketLaunch;
        manager.RocketExplosion = sounds.RocketExplosion;
        manager.TileSinkClip = sounds.TileSink;
        scene.Add(root);
        return manager;
    }

    // each source on its own child, so a source's voice is never shared
    private static AudioSource Source(SceneObject root, string name, float volume)
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.Volume = volume;
        // Keeps the child's local transform, so it sits at the root's origin, and parenting lets
        // one Add of the root bring in all four sources.
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        return source;
    }
}
