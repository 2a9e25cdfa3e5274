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
/// and a countdown to the next set.
/// </summary>
/// <remarks>
/// The menu creates it for each opening and sets it up at once; the countdown runs only while it is open and stops
/// at 00:00:00 (a new day while it is open changes nothing else: the missions are refreshed when the menu opens the
/// panel again). The countdown's text changes once a second, so an open panel allocates nothing in between.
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
        int shown = list.Count;
        if (shown > missions.Length)
        {
            // a damaged or foreign profile: show what fits rather than lose the panel
            Log.LogError("The profile holds {Count} daily missions but the panel has {Plates} plates; only the first {Plates} are shown",
                list.Count, missions.Length, missions.Length);
            shown = missions.Length;
        }
        for (int i = 0; i < shown; i++)
        {
            missions[i].Setup(config.GetMissionConfig(list[i].Type), list[i].MissionProgress);
        }
        if (coinsAmountText is not null)
        {
            coinsAmountText.Value = config.MissionsReward.ToString(CultureInfo.InvariantCulture);
        }
        int completed = MissionController?.CompletedMissionsCount ?? 0;
        if (progressImage is not null)
        {
            progressImage.FillAmount = (float)completed / config.MissionsCount;
        }
        if (progressText is not null)
        {
            progressText.Value = completed.ToString(CultureInfo.InvariantCulture) + "/" + config.MissionsCount.ToString(CultureInfo.InvariantCulture);
        }
        UpdateRewardVisibility();
        Unsubscribe();
        if (MissionController is { } controller)
        {
            controller.RewardAvailableChanged += updateRewardVisibility;
            subscribedController = controller;
        }
        meta.IsFirstMissionPopupPerSession = false;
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
        description?.SetActive(!(controller?.AllMissionsComplete ?? false));
        rewardReceived?.SetActive(meta.Player.MissionsRewardRecieved);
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
