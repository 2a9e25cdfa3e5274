namespace HexDerby.Game.AdsSystems;

/// <summary>
/// A rewarded video that one offer asks for: shows it for its placement, listens to the ad service until the video's
/// outcome, and hands on exactly one outcome per start: watched, closed early, or never shown.
/// </summary>
/// <remarks>
/// Made once by its owner and started at every tap. Statuses that are not an outcome (a load, the start, a click) pass
/// by. After the outcome, or after <see cref="Cancel"/>, it listens no more, so a late or repeated status reaches no
/// one. The owner decides when to cancel: an offer that is gone stops waiting, a screen that only hides may still pay
/// for a video its player sat through.
/// </remarks>
public sealed class RewardedVideoRequest
{
    private readonly Action watched;
    private readonly Action closedEarly;
    private readonly Action noVideo;
    private readonly Action<AdsStatus> onRewardedVideo;
    private bool waiting;

    /// <param name="placement">Who asks for the video, for the ad reports.</param>
    /// <param name="watched">The reward was earned.</param>
    /// <param name="closedEarly">The video played but was closed before its reward.</param>
    /// <param name="noVideo">
    /// The video never came on screen (no fill, a failed show): the player is to be told, and the offer stays to be
    /// tried again. A video closed early is not one of these.
    /// </param>
    public RewardedVideoRequest(AdsPlacement placement, Action watched, Action closedEarly, Action noVideo)
    {
        ArgumentNullException.ThrowIfNull(watched);
        ArgumentNullException.ThrowIfNull(closedEarly);
        ArgumentNullException.ThrowIfNull(noVideo);
        Placement = placement;
        this.watched = watched;
        this.closedEarly = closedEarly;
        this.noVideo = noVideo;
        onRewardedVideo = OnRewardedVideo;
    }

    public AdsPlacement Placement { get; }

    /// <summary>Started and its outcome not yet in, nor cancelled.</summary>
    public bool IsWaiting => waiting;

    /// <summary>
    /// Asks the ad service for the video; the outcome may come before this returns (nothing ready). Started again
    /// while waiting, it asks again and still hands on one outcome.
    /// </summary>
    public void Start()
    {
        if (!waiting)
        {
            Advertisement.OnRewardedVideo += onRewardedVideo;
            waiting = true;
        }
        Advertisement.ShowRewardedVideo(Placement);
    }

    /// <summary>Stops waiting: no outcome is handed on. Does nothing when not waiting.</summary>
    public void Cancel()
    {
        if (waiting)
        {
            Advertisement.OnRewardedVideo -= onRewardedVideo;
            waiting = false;
        }
    }

    /// <summary>Takes one status of the ad service; a status outside the vocabulary is refused even when not waiting.</summary>
    internal void OnRewardedVideo(AdsStatus status)
    {
        Action outcome;
        switch (status)
        {
            case AdsStatus.Watched:
                outcome = watched;
                break;
            case AdsStatus.Canceled:
                outcome = closedEarly;
                break;
            case AdsStatus.NotAvailable:
            case AdsStatus.FailedToStart:
                outcome = noVideo;
                break;
            case AdsStatus.Available:
            case AdsStatus.Started:
            case AdsStatus.Clicked:
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(status), status, null);
        }
        if (!waiting)
        {
            return;
        }
        // done before the outcome runs, so whatever the outcome sets off cannot reach this request again
        Cancel();
        outcome();
    }
}
