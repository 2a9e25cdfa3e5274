using HexDerby.Engine.Audio;
using HexDerby.Game.Common;

namespace HexDerby.Game.Core;

/// <summary>
/// Plays every sound of the game through three sources: short effects (one at a time), the winner's voice line, and
/// the looping engine whose pitch follows the player's speed.
/// </summary>
/// <remarks>
/// Reached through <see cref="Singleton{T}.Instance"/>. Effects and voice lines start only while the global volume is
/// above 0, so muted moments are not replayed later; the engine runs silently while muted. The sources and clips are
/// authored on the scene object.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Shortest gap between two tile sounds; a busy field would otherwise buzz.</summary>
    public const float TILE_SINK_MIN_INTERVAL = 0.08f;

    private AudioSource? globalSource;
    private AudioSource? voiceSource;
    private AudioSource? engineSource;
    private AudioSource? tileSource;
    private float enginePitchMin = 0.8f;
    private float enginePitchMax = 1.6f;
    private readonly List<AudioClip> winClips = new();
    private double lastTileSinkTime = double.NegativeInfinity;

    public AudioSource? GlobalSource { get => globalSource; set => globalSource = value; }
    public AudioSource? VoiceSource { get => voiceSource; set => voiceSource = value; }
    public AudioSource? EngineSource { get => engineSource; set => engineSource = value; }

    /// <summary>Plays the quiet tile sounds on top of everything, so they never cut off an effect.</summary>
    public AudioSource? TileSource { get => tileSource; set => tileSource = value; }

    public float EnginePitchMin { get => enginePitchMin; set => enginePitchMin = value; }
    public float EnginePitchMax { get => enginePitchMax; set => enginePitchMax = value; }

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

    /// <summary>Voice lines of a won match, at least one; each equally likely.</summary>
    public List<AudioClip> WinClips => winClips;

    public AudioClip? DrawnClip { get; set; }
    public AudioClip? RocketLaunch { get; set; }
    public AudioClip? RocketExplosion { get; set; }
    public AudioClip? TileSinkClip { get; set; }

    /// <summary>Engine pitch for the player's speed relative to top speed; 0 and below is standstill, 1 and above full.</summary>
    public float RelativeVelocity
    {
        set
        {
            if (engineSource is not null)
            {
                engineSource.Pitch = enginePitchMin + (enginePitchMax - enginePitchMin) * Math.Clamp(value, 0f, 1f);
            }
        }
    }

    public void PlayClick() => Play(ClickClip);

    public void PlayChangeCar() => Play(ChangeCarClip);

    public void FlipPage() => Play(PageFlipClip);

    public void CollectCoins() => Play(CollectCoinsClip);

    public void GetBooster() => Play(GetBoosterClip);

    public void PurchaseCar() => Play(PurchaseCarClip);

    public void PlayWin()
    {
        if (winClips.Count == 0)
        {
            throw new InvalidOperationException("SoundManager has no win voice lines; author at least one in WinClips.");
        }
        PlayVoice(winClips[Random.Range(0, winClips.Count)]);
    }

    public void PlayDrawn() => Play(DrawnClip);

    public void PlayHit() => Play(HitClip);

    public void PlayHitWithGloves() => Play(HitWithGlovesClip);

    public void PlayJump() => Play(JumpClip);

    public void PlayRocketLaunch() => Play(RocketLaunch);

    public void PlayRocketExploded() => Play(RocketExplosion);

    public void PlayWinScreen() => Play(WinScreenClip);

    public void PlayLooseScreen() => Play(LooseScreenClip);

    /// <summary>A tile started to sink under a car: a soft thud over the other sounds, at most one per short interval.</summary>
    public void PlayTileSink()
    {
        if (tileSource is null || TileSinkClip is null || !IsAudible)
        {
            return;
        }
        double now = Time.UnscaledTimeAsDouble;
        if (now - lastTileSinkTime < TILE_SINK_MIN_INTERVAL)
        {
            return;
        }
        lastTileSinkTime = now;
        tileSource.PlayOneShot(TileSinkClip);
    }

    /// <summary>Starts the engine loop; plays silently while muted.</summary>
    public void PlayEngine() => engineSource?.Play();

    public void StopEngine() => engineSource?.Stop();

    private bool IsAudible => Engine.Audio.Volume > 0f;

    private void Play(AudioClip? clip) => Start(globalSource, clip);

    private void PlayVoice(AudioClip? clip) => Start(voiceSource, clip);

    private void Start(AudioSource? source, AudioClip? clip)
    {
        if (source is null || !IsAudible)
        {
            return;
        }
        source.Clip = clip;
        source.Play();
    }
}
