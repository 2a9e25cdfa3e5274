using HexDerby.Engine.Audio;
using HexDerby.Game.Common;

namespace HexDerby.Game.Core;

/// <summary>
/// Plays every sound of the game through three sources: short effects, the winner's voice line and the looping engine.
/// </summary>
/// <remarks>
/// Sources and clips are authored on the scene object; a source or clip left unset makes its sound silent, so the
/// match can call every operation before the sounds exist.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioSource? GlobalSource { get; set; }
    public AudioSource? VoiceSource { get; set; }
    public AudioSource? EngineSource { get; set; }
    public float EnginePitchMin { get; set; } = 0.8f;
    public float EnginePitchMax { get; set; } = 1.6f;
    public AudioClip? ClickClip { get; set; }
    public AudioClip? ChangeCarClip { get; set; }
    public AudioClip? PageFlipClip { get; set; }
    public AudioClip? CollectCoinsClip { get; set; }
    public AudioClip? GetBoosterClip { get; set; }
    public AudioClip? PurchaseCarClip { get; set; }
    public AudioClip? HitClip { get; set; }
    public AudioClip? HitWithGlovesClip { get; set; }
    public AudioClip? JumpClip { get; set; }
    public AudioClip? WinScreenClip { get; set; }
    public AudioClip? LooseScreenClip { get; set; }
    public List<AudioClip> WinClips { get; } = new();
    public AudioClip? DrawnClip { get; set; }
    public AudioClip? RocketLaunch { get; set; }
    public AudioClip? RocketExplosion { get; set; }

    public void PlayClick() => Play(ClickClip);
    public void PlayChangeCar() => Play(ChangeCarClip);
    public void FlipPage() => Play(PageFlipClip);
    public void CollectCoins() => Play(CollectCoinsClip);
    public void GetBooster() => Play(GetBoosterClip);
    public void PurchaseCar() => Play(PurchaseCarClip);

    /// <summary>One of the win voice lines, each equally likely.</summary>
    public void PlayWin()
    {
        if (WinClips.Count > 0)
        {
            PlayVoice(WinClips[Random.Range(0, WinClips.Count)]);
        }
    }

    public void PlayDrawn() => Play(DrawnClip);
    public void PlayHit() => Play(HitClip);
    public void PlayHitWithGloves() => Play(HitWithGlovesClip);
    public void PlayJump() => Play(JumpClip);
    public void PlayRocketLaunch() => Play(RocketLaunch);
    public void PlayRocketExploded() => Play(RocketExplosion);
    public void PlayWinScreen() => Play(WinScreenClip);
    public void PlayLooseScreen() => Play(LooseScreenClip);

    /// <summary>Starts the engine loop; it runs silently while the sound is off.</summary>
    public void PlayEngine() => EngineSource?.Play();

    public void StopEngine() => EngineSource?.Stop();

    /// <summary>The player's speed relative to top speed (squared); sets the engine pitch between its bounds.</summary>
    public float RelativeVelocity
    {
        set
        {
            if (EngineSource is not null)
            {
                EngineSource.Pitch = EnginePitchMin + (EnginePitchMax - EnginePitchMin) * Math.Clamp(value, 0f, 1f);
            }
        }
    }

    private void Play(AudioClip? clip) => PlayOn(GlobalSource, clip);

    private void PlayVoice(AudioClip? clip) => PlayOn(VoiceSource, clip);

    private void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null || Engine.Audio.Volume <= 0f)
        {
            return;
        }
        source.Clip = clip;
        source.Play();
    }
}
