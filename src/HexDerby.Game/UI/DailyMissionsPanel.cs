using System.Globalization;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

/// <summary>
/// The daily missions popup: a plate per current mission, the progress of the whole set, the reward and its button,
/// and a countdown to the next set; before the missions open, how many matches are left to open them.
/// </summary>
/// <remarks>
/// The menu creates it for each opening and sets it up at once; the countdown runs only while it is open and stops
/// at 00:00:00 (a new day while it is open changes nothing else: the missions are refreshed when the menu opens the
/// panel again). The countdown's text changes once a second, so an open panel allocates nothing in between. The card
/// grows by one plate's step per mission shown, so a set of any size fits and no empty plate stands in for one.
/// </remarks>
public sealed class DailyMissionsPanel : BasePopup
{
    internal Text? timerText;
    internal Button? getRewardButton;
    internal SceneObject? description;
    internal Text? coinsAmountText;
    internal MissionPlate[] missions = Array.Empty<MissionPlate>();
    internal SceneObject? rewardReceived;
    internal Image? progressImage;
    internal Text? progressText;
    /// <summary>Optional: the description's text, which says how to open the missions while they are not open.</summary>
    internal Text? descriptionText;
    /// <summary>Optional: the countdown's parts (its words, its figures), hidden while the line says something else.</summary>
    internal SceneObject[] countdownParts = Array.Empty<SceneObject>();
    /// <summary>Optional: the line shown instead of the countdown (matches left to open the missions, a reward to claim first).</summary>
    internal Text? statusText;
    /// <summary>Optional: the card, whose height is <see cref="cardHeightWithoutPlates"/> plus <see cref="plateStep"/> per plate shown.</summary>
    internal RectTransform? card;
    internal float cardHeightWithoutPlates;
    internal float plateStep;
    internal string openDescription = "Finish every mission to win the reward!";

    private float timeInSeconds;
    private IMeta? meta;
    private MissionController? subscribedController;
    private Action? updateRewardVisibility;
    private long shownSeconds = long.MinValue;

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeInSeconds => timeInSeconds;

    private MissionController? MissionController => meta?.MissionController;

    protected override void Awake()
    {
        base.Awake();
        updateRewardVisibility = UpdateRewardVisibility;
        if (getRewardButton is not null)
        {
            AddOnEnableSubscription(getRewardButton.Clicked, OnTryGetReward);
        }
    }

    /// <summary>Fills the panel for the profile's current missions; the countdown starts at <paramref name="timeToCompleteMissionsSec"/> (negative shows zero).</summary>
    public void Setup(IMeta meta, GameConfig config, float timeToCompleteMissionsSec)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(config);
        timeInSeconds = timeToCompleteMissionsSec;
        shownSeconds = long.MinValue;
        this.meta = meta;
        var list = meta.Player.Missions;
        bool locked = MissionController is { ShouldShowDailyMissions: false };
        int shown = locked ? 0 : list.Count;
        if (shown > missions.Length)
        {
            // a damaged or foreign profile: show what fits rather than lose the panel
            Log.LogError("The profile holds {Count} daily missions but the panel has {Plates} plates; only the first {Plates} are shown",
                list.Count, missions.Length, missions.Length);
            shown = missions.Length;
        }
        for (int i = 0; i < shown; i++)
        {
            missions[i].GameObject.SetActive(true);
            missions[i].Setup(config.GetMissionConfig(list[i].Type), list[i].MissionProgress);
        }
        for (int i = shown; i < missions.Length; i++)
        {
            missions[i].GameObject.SetActive(false);
        }
        if (card is not null && plateStep > 0f)
        {
            card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, cardHeightWithoutPlates + shown * plateStep);
        }
        if (descriptionText is not null)
        {
            descriptionText.Value = locked ? "Play " + Matches(MissionController!.LeftMatchToShowDailyMissions) + " to open your daily missions!" : openDescription;
        }
        if (coinsAmountText is not null)
        {
            coinsAmountText.Value = config.MissionsReward.ToString(CultureInfo.InvariantCulture);
        }
        int completed = MissionController?.CompletedMissionsCount ?? 0;
        // a set may hold fewer than missionsCount missions (too few left that can be completed): it is counted whole
        int total = shown > 0 ? list.Count : config.MissionsCount;
        if (progressImage is not null)
        {
            progressImage.FillAmount = (float)completed / total;
        }
        if (progressText is not null)
        {
            progressText.Value = completed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
        UpdateRewardVisibility();
        Unsubscribe();
        if (MissionController is { } controller)
        {
            controller.RewardAvailableChanged += updateRewardVisibility;
            subscribedController = controller;
            controller.MarkRewardSeen();
        }
        meta.IsFirstMissionPopupPerSession = false;
    }

    private static string Matches(int count) =>
        count == 1 ? "1 more match" : count.ToString(CultureInfo.InvariantCulture) + " more matches";

    // the line under the title: the countdown while a set runs, else what stands between the player and the next set
    private void UpdateStatus()
    {
        var controller = MissionController;
        string? status = null;
        if (controller is { ShouldShowDailyMissions: false })
        {
            status = "Opens after " + Matches(controller.LeftMatchToShowDailyMissions);
        }
        else if (controller is { IsSetOverdue: true } && meta!.Player.Missions.Count > 0)
        {
            status = controller.CanClaimReward ? "New missions once you claim" : "New missions are ready";
        }
        foreach (var part in countdownParts)
        {
            part.SetActive(status is null);
        }
        if (statusText is not null)
        {
            statusText.GameObject.SetActive(status is not null);
            if (status is not null)
            {
                statusText.Value = status;
            }
        }
    }

    /// <summary>
    /// Shows the reward button until the reward is taken, live only while it can be claimed; the explanation while
    /// a mission is still to do; the mark once taken.
    /// </summary>
    public void UpdateRewardVisibility()
    {
        if (meta is null)
        {
            return;
        }
        var controller = MissionController;
        if (getRewardButton is not null)
        {
            // a greyed button over a set in progress shows what finishing it brings; an empty set counts as complete
            // but pays nothing, so its button stays greyed too
            getRewardButton.GameObject.SetActive(!meta.Player.MissionsRewardRecieved);
            getRewardButton.Interactable = controller?.CanClaimReward ?? false;
        }
        bool locked = controller is { ShouldShowDailyMissions: false };
        description?.SetActive(locked || !(controller?.AllMissionsComplete ?? false));
        rewardReceived?.SetActive(meta.Player.MissionsRewardRecieved);
        UpdateStatus();
    }

    /// <summary>The countdown as "hh:mm:ss": hours without whole days, then minutes and whole seconds.</summary>
    public static string FormatTime(float seconds)
    {
        long whole = seconds > 0f ? (long)MathF.Floor(seconds) : 0L;
        return FormatWholeSeconds(whole);
    }

    private static string FormatWholeSeconds(long whole) =>
        TimeSpan.FromSeconds(whole).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        // the countdown runs toward a moment of the wall clock, so it follows real time even while the game is paused
        timeInSeconds = MathF.Max(timeInSeconds - Time.UnscaledDeltaTime, 0f);
        long whole = (long)MathF.Floor(timeInSeconds);
        if (whole == shownSeconds || timerText is null)
        {
            return;
        }
        shownSeconds = whole;
        timerText.Value = FormatWholeSeconds(whole);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (subscribedController is not null)
        {
            subscribedController.RewardAvailableChanged -= updateRewardVisibility;
            subscribedController = null;
        }
    }

    private void OnTryGetReward()
    {
        MissionController?.GetReward();
        SoundManager.Instance?.CollectCoins();
    }
}
