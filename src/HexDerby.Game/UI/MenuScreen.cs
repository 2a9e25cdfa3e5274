/*
 * Wires the menu's buttons to their handlers, fills the labels and marks from the player's
 * profile, and keeps them current through events while the menu is shown. Awake builds the
 * handlers, then Setup stores the meta and configuration, resets the shop, subscribes to the
 * player, missions and game, and draws the level block. Until Setup has run, meta and config are
 * null and the handlers that need them skip their work. The shop's methods in this class read the
 * same meta, config and camera fields, so Setup assigns those before it calls them.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// The screen between matches: balance, progress through the level block, play, the booster offers, settings, daily
/// missions and the skin shop (whose side lives in the shop parts of this class).
/// </summary>
/// <remarks>Set up anew each time it is shown; every subscription its set-up makes is undone once when it is hidden.</remarks>
public sealed partial class MenuScreen : BaseScreen
{
    internal SceneObject? tapToPlayHintLabel;
    internal Button? playButton;
    internal Button? partyButton;
    internal TotalCoins? totalCoins;
    internal Button? dailyMissionsButton;
    internal RectTransform? boostersParent;
    internal Button? glovesButton;
    internal Button? rocketButton;
    internal SceneObject? levelsPanel;
    internal Image? currentLevelImage;
    internal Image? nextLevelImage;
    internal Text? levelLabel;
    internal Text? currentLevelText;
    /// <summary>
    /// One marker per level of a block, in level order: SetupLevelsView compares the index with the
    /// player's position in the block.
    /// </summary>
    internal Image[] levelsImages = Array.Empty<Image>();
    internal Color reachedLevelColor = Color.FromRgba(255, 196, 40);
    internal Color nonReachedLevelColor = Color.FromRgba(255, 255, 255, 110);
    internal Color nextLevelColor = Color.White;
    internal Button? settingButton;
    internal Button? quitButton;
    /// <summary>Optional: marks on the booster buttons, a video mark when the offer costs one, else a free mark.</summary>
    internal SceneObject? glovesVideoMark;
    internal SceneObject? glovesFreeMark;
    internal SceneObject? rocketVideoMark;
    internal SceneObject? rocketFreeMark;
    /// <summary>Optional: the mark on the missions button while a finished set's reward waits to be claimed.</summary>
    internal SceneObject? missionsRewardMark;
    /// <summary>Finds the picture of a level block's icon by its name.</summary>
    internal Func<string, Sprite?>? levelIcons;

    private IMeta? meta;
    private GameConfig? config;
    private ExternalLinks? links;
    /// <summary>
    /// The objects Setup subscribed to, held apart from meta because Setup replaces meta before it
    /// drops the earlier subscriptions; null means nothing to undo.
    /// </summary>
    private Player? subscribedPlayer;
    private Core.Game? subscribedGame;
    private MissionController? subscribedMissions;
    /// <summary>
    /// These four delegates stay null until Awake, so Setup has to come after it: otherwise the
    /// events would be handed null and the menu would not follow their changes.
    /// </summary>
    private Action<int>? onSoftMoneyChanged;
    private Action? updateGlovesButtonVisibility;
    private Action? updateRocketButtonVisibility;
    private Action? tryOpenDailyMissionsPopup;

    public IMeta? Meta => meta;

    protected override void Awake()
    {
        onSoftMoneyChanged = PlayerOnSoftMoneyChanged;
        updateGlovesButtonVisibility = UpdateGlovesButtonVisibility;
        updateRocketButtonVisibility = UpdateRocketButtonVisibility;
        tryOpenDailyMissionsPopup = TryOpenDailyMissionsPopup;
        Subscribe(playButton, PlayButtonOnClick);
        Subscribe(storeButton, OpenStore);
        Subscribe(closeStoreButton, CloseStore);
        Subscribe(adButton, AdButtonOnClick);
        Subscribe(openSkinButton, OpenOrdinarySkin);
        Subscribe(specialOfferButton, OpenSpecialOfferSkin);
        Subscribe(glovesButton, GetBoosterButtonOnClick);
        Subscribe(rocketButton, GetRocketButtonOnClick);
        Subscribe(settingButton, SettingButtonOnClick);
        Subscribe(dailyMissionsButton, DailyMissionsButtonOnClick);
        Subscribe(partyButton, PartyButtonOnClick);
        Subscribe(quitButton, QuitButtonOnClick);
        if (openSkinButton is not null)
        {
            // Subscribe covers only Clicked; a press on a greyed-out buy button arrives through an
            // event of its own, so the shortfall notice is hooked up separately.
            AddOnEnableSubscription(openSkinButton.PressedWhileOff, () => SayShortfall(OPEN_CAR_PRICE, "a random car"));
        }
        if (specialOfferButton is not null)
        {
            AddOnEnableSubscription(specialOfferButton.PressedWhileOff, () => SayShortfall(OPEN_CHRISTMAS_CAR_PRICE, "a holiday car"));
        }
    }

    // a buy button pressed by the keys while the balance is short says what is missing
    private void SayShortfall(int price, string what)
    {
        // Before Setup the balance counts as 0. With 380 coins and a price of 500 the notice names
        // 120; once the balance covers the price the difference is zero or less and nothing is
        // said.
        int missing = price - (meta?.Player.SoftMoney ?? 0);
        if (missing > 0)
        {
            SoundManager.Instance?.PlayClick();
            Notice.Show($"You need {missing.ToString(System.Globalization.CultureInfo.InvariantCulture)} more coins for {what}.");
        }
    }

    private void QuitButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        QuitPopup.Ask();
    }

    private void PartyButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        Party.PartyDirector.Instance?.OpenLobby();
    }

    private void Subscribe(Button? button, Action action)
    {
        // Buttons are optional: a layout without one simply gets no handler.
        if (button is not null)
        {
            AddOnEnableSubscription(button.Clicked, action);
        }
    }

    /// <param name="links">Handed to the popups that open links (settings, rate-us).</param>
    public void Setup(IMeta meta, GameConfig gameConfig, MoveAroundCamera storeCamera, ExternalLinks links, LevelInfo currentBlockInfo, LevelInfo nextBlockInfo)
    {
        // The checks come before the first assignment, so a rejected call leaves the previous
        // set-up whole. The camera is not checked because the shop works without one: OpenStore
        // and CloseStore then skip its motion.
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(links);
        ArgumentNullException.ThrowIfNull(currentBlockInfo);
        ArgumentNullException.ThrowIfNull(nextBlockInfo);
        this.meta = meta;
        config = gameConfig;
        this.links = links;
        this.storeCamera = storeCamera;
        if (totalCoins is not null)
        {
            totalCoins.Setup(gameConfig);
            totalCoins.SetCoinsAmount(meta.Player.SoftMoney);
        }
        // Needs meta and config in place, since it writes the video prize and compares the
        // profile's skin with the configured ones.
        SetupStore();
        // Works from the subscribed fields, which still point at the previous player, game and
        // missions although meta is already the new one.
        UnsubscribeSetup();
        meta.Player.OnSoftMoneyChanged += onSoftMoneyChanged;
        subscribedPlayer = meta.Player;
        // The event tells only of later changes, so the buy buttons take their first state from
        // the current balance here.
        CheckStoreButtons();
        if (meta.Player.IsNeedsToShowRateUs)
        {
            if (ScreenController.Instance?.ShowPopup<RateUsPanel>() is { } rateUs)
            {
                // The popup gets the menu's clock before its own Setup runs, so both go by the
                // same time.
                rateUs.LocalNow = LocalNow;
                rateUs.Setup(meta, gameConfig, links);
            }
        }
        UpdateGlovesButtonVisibility();
        UpdateRocketButtonVisibility();
        SubscribeStoreBanner();
        var game = meta.Game;
        // A meta may come without a running game; the booster buttons then keep the state set just
        // above.
        if (game is not null)
        {
            game.PlayerGotGloves += updateGlovesButtonVisibility;
            game.PlayerGotRocket += updateRocketButtonVisibility;
            subscribedGame = game;
        }
        SetupLevelsView(levelIcons?.Invoke(currentBlockInfo.LevelIcon), levelIcons?.Invoke(nextBlockInfo.LevelIcon));
        var missions = meta.MissionController;
        if (missions is not null)
        {
            missions.RewardAvailableChanged += tryOpenDailyMissionsPopup;
            subscribedMissions = missions;
        }
        UpdateMissionsRewardMark();
    }

    /// <summary>Fills the block-progress panel: the two block icons, the block number and one marker per level.</summary>
    public void SetupLevelsView(Sprite? currentBlockSprite, Sprite? nextBlockSprite)
    {
        if (meta is null || config is null)
        {
            return;
        }
        if (currentLevelImage is not null)
        {
            currentLevelImage.Sprite = currentBlockSprite;
        }
        if (nextLevelImage is not null)
        {
            nextLevelImage.Sprite = nextBlockSprite;
        }
        if (levelLabel is not null)
        {
            levelLabel.Value = config.LevelLabelText;
        }
        // At least 1, because the block number and the position both divide by it.
        int perStage = Math.Max(1, config.MaxLevelsInStage);
        int level = meta.Player.CurrentLevel;
        if (currentLevelText is not null)
        {
            // Levels count from 1 and blocks too: with 5 levels in a block, level 12 gives 11 / 5
            // + 1 = 3.
            currentLevelText.Value = ((level - 1) / perStage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Position inside the block, from 0: level 12 with 5 per block gives 11 % 5 = 1, so marker
        // 0 is reached, marker 1 is next, 2 to 4 are still ahead, and any from 5 on are hidden.
        int position = (level - 1) % perStage;
        for (int i = 0; i < levelsImages.Length; i++)
        {
            levelsImages[i].Color = i < position ? reachedLevelColor : nonReachedLevelColor;
            // markers beyond the block's length are not part of it
            levelsImages[i].GameObject.SetActive(i < perStage);
        }
        // Runs after the loop, which has just painted this marker as not reached. The range check
        // covers a block longer than the row of markers, and a level below 1, whose remainder can
        // be negative.
        if (position >= 0 && position < levelsImages.Length)
        {
            levelsImages[position].Color = nextLevelColor;
        }
    }

    private void UpdateGlovesButtonVisibility()
    {
        // Without a meta the button is hidden. The two marks are opposites, so one of them shows
        // whenever both exist.
        glovesButton?.GameObject.SetActive(meta?.ShouldShowGlovesRewarded ?? false);
        bool video = meta?.ShowAdForGloves ?? false;
        glovesVideoMark?.SetActive(video);
        glovesFreeMark?.SetActive(!video);
    }

    private void UpdateRocketButtonVisibility()
    {
        rocketButton?.GameObject.SetActive(meta?.ShouldShowRocketRewarded ?? false);
        bool video = meta?.ShowAdForRocket ?? false;
        rocketVideoMark?.SetActive(video);
        rocketFreeMark?.SetActive(!video);
    }

    private void GetBoosterButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        if (meta is not null)
        {
            // With no screen controller the whole chain is skipped, Setup included.
            ScreenController.Instance?.ShowPopup<GlovesRewardPopup>().Setup(meta, GamePlace.Menu, null);
        }
    }

    private void GetRocketButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        if (meta is not null)
        {
            ScreenController.Instance?.ShowPopup<RocketRewardPopup>().Setup(meta, GamePlace.Menu, null);
        }
    }

    private void PlayButtonOnClick()
    {
        // StoreOpen turns true as soon as opening begins, so a press during the camera's glide
        // starts no match either; the click still sounds.
        if (!StoreOpen)
        {
            meta?.StartGame();
        }
        SoundManager.Instance?.PlayClick();
    }

    private void SettingButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        if (meta is not null && config is not null && links is not null)
        {
            ScreenController.Instance?.ShowPopup<SettingsPopup>().Setup(meta, config, meta.Sound, links);
        }
    }

    private void DailyMissionsButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        if (meta is null || config is null)
        {
            return;
        }
        // Refreshed before the issue date is read, so the countdown starts from whatever date the
        // refresh leaves.
        meta.MissionController?.RefreshMissions();
        // Seconds until one day after the issue date: issued at 08:00 and opened at 20:00 the same
        // day gives 43200, and past that day it is negative. Subtracting DateTime values ignores
        // their time zones, so the issue date and LocalNow must use the same one.
        float seconds = (float)(meta.Player.MissionsIssueDate.AddDays(1) - LocalNow()).TotalSeconds;
        ScreenController.Instance?.ShowPopup<DailyMissionsPanel>().Setup(meta, config, seconds);
    }

    private void PlayerOnSoftMoneyChanged(int value)
    {
        if (totalCoins is not null)
        {
            totalCoins.Recount(value);
            totalCoins.Bounce();
        }
        // A purchase adds the skin to the owned ones before it changes the balance, so a check
        // raised by that change already counts the new skin and can hide the button of a finished
        // kind.
        CheckStoreButtons();
    }

    // the menu does not open the panel by itself when a reward becomes available: it marks the missions button
    private void TryOpenDailyMissionsPopup() => UpdateMissionsRewardMark();

    private void UpdateMissionsRewardMark() =>
        missionsRewardMark?.SetActive(meta?.MissionController is { ShouldShowDailyMissions: true, CanClaimReward: true });

    protected override void OnEnable()
    {
        base.OnEnable();
        // Hooks up swipes, arrows and cells only. The subscriptions made by Setup do not come back
        // here, so a menu shown again needs a new Setup.
        StoreOnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StoreOnDisableSwipe();
        // Null when Setup has not run since the last hide, so hiding twice or before any set-up
        // removes nothing.
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.OnSoftMoneyChanged -= onSoftMoneyChanged;
            subscribedPlayer = null;
        }
        StoreOnDisableCells();
        if (subscribedMissions is not null)
        {
            subscribedMissions.RewardAvailableChanged -= tryOpenDailyMissionsPopup;
            subscribedMissions = null;
        }
        if (subscribedGame is not null)
        {
            subscribedGame.PlayerGotRocket -= updateRocketButtonVisibility;
            subscribedGame.PlayerGotGloves -= updateGlovesButtonVisibility;
            subscribedGame = null;
        }
        UnsubscribeStoreBanner();
    }

    // a second set-up while shown must not subscribe twice
    private void UnsubscribeSetup()
    {
        // Leaves the swipe, arrow and cell handlers alone: they belong to OnEnable, which a second
        // Setup does not repeat.
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.OnSoftMoneyChanged -= onSoftMoneyChanged;
            subscribedPlayer = null;
        }
        if (subscribedGame is not null)
        {
            subscribedGame.PlayerGotRocket -= updateRocketButtonVisibility;
            subscribedGame.PlayerGotGloves -= updateGlovesButtonVisibility;
            subscribedGame = null;
        }
        if (subscribedMissions is not null)
        {
            subscribedMissions.RewardAvailableChanged -= tryOpenDailyMissionsPopup;
            subscribedMissions = null;
        }
        UnsubscribeStoreBanner();
    }
}
