using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Time;

namespace HexDerby.Game.AdsSystems;

/// <summary>
/// The game-wide pacing of interstitials: remembers when the last full-screen ad ended, and carries an inactivity
/// timer that can ask for an interstitial after a spell without input.
/// </summary>
/// <remarks>One instance per run, created after the ad service has started; its ad subscriptions are never removed.</remarks>
public sealed class BackgroundAdController
{
    private static readonly Key[] keys = Enum.GetValues<Key>();

    private readonly float showAfter;
    private readonly float cooldown;
    private readonly GameTime time;
    private readonly InputState input;
    private float timer;
    private bool tracking = true;
    private float lastAdTime = float.MinValue; // the first interstitial is never held back

    /// <summary>Paces ads on the engine running on this thread.</summary>
    public BackgroundAdController(float showAfter, float cooldown)
        : this(showAfter, cooldown, GameEngine.Current.Time, GameEngine.Current.Input)
    {
    }

    public BackgroundAdController(float showAfter, float cooldown, GameTime time, InputState input)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(input);
        this.showAfter = showAfter;
        this.cooldown = cooldown;
        this.time = time;
        this.input = input;
        Advertisement.OnInterstitial += AdvertisementOnInterstitial;
        Advertisement.OnRewardedVideo += AdvertisementOnRewardedVideo;
    }

    /// <summary>True when the cooldown since the end of the last full-screen ad has passed (strictly).</summary>
    public bool CanShowInterstitial => lastAdTime + cooldown < time.Time;

    /// <summary>Inactivity time counted so far.</summary>
    public float InactivitySeconds => timer;

    public bool IsTracking => tracking;

    /// <summary>Stops the inactivity timer, e.g. while a match is being set up.</summary>
    public void Pause()
    {
        timer = 0;
        tracking = false;
    }

    public void ResetInactivityTimer()
    {
        timer = 0;
        tracking = true;
    }

    /// <summary>Advances the inactivity timer; once past <c>showAfter</c> and the cooldown, asks for an interstitial.</summary>
    /// <remarks>While the cooldown holds the timer keeps growing, so the ad comes in the first frame after it ends.</remarks>
    public void Update(float deltaTime)
    {
        if (!tracking)
        {
            return;
        }
        if (AnyInputDown())
        {
            timer = 0;
        }
        timer += deltaTime;
        if (timer > showAfter && lastAdTime + cooldown < time.Time)
        {
            Advertisement.ShowInterstitial(AdsPlacement.Inactivity);
            timer = 0;
        }
    }

    private void AdvertisementOnInterstitial(AdsStatus status) => ProcessAdEvent(status);

    private void AdvertisementOnRewardedVideo(AdsStatus status) => ProcessAdEvent(status);

    internal void ProcessAdEvent(AdsStatus status)
    {
        switch (status)
        {
            case AdsStatus.NotAvailable:
            case AdsStatus.Available:
            case AdsStatus.Started:
            case AdsStatus.FailedToStart:
            case AdsStatus.Clicked:
                break;
            case AdsStatus.Canceled:
            case AdsStatus.Watched:
                timer = 0;
                lastAdTime = time.Time;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
    }

    private bool AnyInputDown()
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] != Key.None && input.GetKeyDown(keys[i]))
            {
                return true;
            }
        }
        return false;
    }
}
