using System.Collections;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// The screen after the player's match: a congratulation line, the standings, the balance, one rewarded video for
/// extra coins, a skip option after a delay, and the way back to the menu.
/// </summary>
/// <remarks>
/// The bots still on the field play on behind the screen; each change of the standings rebuilds the table. The offer
/// is taken once per showing: after a video that played (watched or closed early) it stays hidden and the continue
/// button is the way on. A video that never came on screen (no fill, a failed show) is explained by the no-video
/// popup, and the offer comes back beside the skip option.
/// </remarks>
public sealed class FinalScreen : BaseScreen
{
    internal TotalCoins? totalCoins;
    internal Button? skipAdButton;
    internal SceneObject? skipAd;
    internal Button? showAdButton;
    internal SceneObject? adOffer;
    internal Button? continueButton;
    internal SceneObject? continueButtonGO;
    internal Text? congratsText;
    internal RacersTable? racersTable;
    /// <summary>Optional: the place shown large ("#2").</summary>
    internal Text? placeText;
    /// <summary>Optional: the disc behind the place, coloured by place (the last colour for every later place).</summary>
    internal Image? placeBadge;
    internal Color[] placeColors = Array.Empty<Color>();
    /// <summary>Optional: the video's prize on the offer ("+75").</summary>
    internal Text? adOfferPrizeText;
    /// <summary>Optional: shown only after a first place.</summary>
    internal SceneObject? winnerBadge;

    private IMeta? meta;
    private IGame? game;
    private GameConfig? config;
    private bool advertisementShown;
    private bool rewardWatched;
    private int playerPlace;
    private Player? subscribedPlayer;
    private IGame? subscribedGame;
    private Action<int>? onSoftMoneyChanged;
    private Action<IReadOnlyList<RacerInfo>>? onUpdateRaceResults;
    private RewardedVideoRequest? video;

    public int PlayerPlace => playerPlace;

    /// <summary>The rewarded video was asked for during this showing and has not failed to come on screen.</summary>
    public bool AdvertisementShown => advertisementShown;

    protected override void Awake()
    {
        onSoftMoneyChanged = PlayerOnSoftMoneyChanged;
        onUpdateRaceResults = OnUpdateRaceResults;
        video = new RewardedVideoRequest(AdsPlacement.AfterMatchRewardedVideo, watched: OnVideoWatched, closedEarly: EndAd, noVideo: OnNoVideo);
        if (skipAdButton is not null)
        {
            AddOnEnableSubscription(skipAdButton.Clicked, SkipAdButtonOnClick);
        }
        if (continueButton is not null)
        {
            AddOnEnableSubscription(continueButton.Clicked, ContinueButtonOnClick);
        }
        if (showAdButton is not null)
        {
            AddOnEnableSubscription(showAdButton.Clicked, ShowAdButtonOnClick);
        }
    }

    public void Setup(IMeta meta, IGame game, GameConfig gameConfig, int place, IReadOnlyList<RacerInfo> racers)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(racers);
        this.meta = meta;
        this.game = game;
        config = gameConfig;
        playerPlace = place;
        rewardWatched = false;

        if (totalCoins is not null)
        {
            totalCoins.Setup(gameConfig);
            totalCoins.SetCoinsAmount(meta.Player.SoftMoney);
        }
        racersTable?.Setup(racers, place);
        if (congratsText is not null)
        {
            // the configured text comes one word a line; the label wraps by itself, so a line that fits stays one line
            congratsText.Value = gameConfig.GetCongratsText(place).Replace("\r\n", " ", StringComparison.Ordinal);
        }
        if (placeText is not null)
        {
            placeText.Value = "#" + place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        winnerBadge?.SetActive(place == 1);
        if (placeBadge is not null && placeColors.Length > 0)
        {
            placeBadge.Color = placeColors[Math.Clamp(place - 1, 0, placeColors.Length - 1)];
        }
        if (adOfferPrizeText is not null)
        {
            adOfferPrizeText.Value = CounterText.Plus(gameConfig.RewardedVideoPrize);
        }

        adOffer?.SetActive(true);
        continueButtonGO?.SetActive(false);
        skipAd?.SetActive(false);
        advertisementShown = false;

        StartRoutine(ShowSkipAdWithDelay());

        if (place == 1)
        {
            SoundManager.Instance?.PlayWinScreen();
        }
        else
        {
            SoundManager.Instance?.PlayLooseScreen();
        }

        Unsubscribe();
        game.UpdateRaceResults += onUpdateRaceResults;
        meta.Player.OnSoftMoneyChanged += onSoftMoneyChanged;
        subscribedGame = game;
        subscribedPlayer = meta.Player;

        Analytics.ReportLevelFinishFunnel(LevelFinishStep.FinalScreenShow);
    }

    private IEnumerator ShowSkipAdWithDelay()
    {
        yield return new WaitForSeconds(config?.SkipAdDelay ?? 0f);
        if (!advertisementShown)
        {
            skipAd?.SetActive(true);
        }
    }

    private void ShowAdButtonOnClick()
    {
        SoundManager.Instance?.PlayClick();
        adOffer?.SetActive(false);
        skipAd?.SetActive(false);
        continueButtonGO?.SetActive(true);
        advertisementShown = true;
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.RewardedVideoStart);
        // one request however often the screen is shown; it outlives a hide, so a video sat through still pays
        video?.Start();
    }

    private void OnVideoWatched()
    {
        if (meta is not null && config is not null)
        {
            var player = meta.Player;
            player.BattleRewardedVideosWatched += 1;
            player.SoftMoney = Player.AddCoins(player.SoftMoney, config.RewardedVideoPrize);
            player.Save();
            rewardWatched = true;
            racersTable?.UpdatePlayerPlateCoins(config.GetMoneyPrize(playerPlace) + config.RewardedVideoPrize);
            SoundManager.Instance?.CollectCoins();
        }
        EndAd();
    }

    private void OnNoVideo()
    {
        EndAd();
        if (IsActiveAndEnabled)
        {
            OfferAgain();
            NoAdPopup.Open();
        }
    }

    // back to the offer before the tap, with the way on that needs no video
    private void OfferAgain()
    {
        advertisementShown = false;
        adOffer?.SetActive(true);
        continueButtonGO?.SetActive(false);
        skipAd?.SetActive(true);
    }

    private void EndAd()
    {
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.RewardedVideoEnd);
    }

    private void PlayerOnSoftMoneyChanged(int value) => totalCoins?.Recount(value);

    private void OnUpdateRaceResults(IReadOnlyList<RacerInfo> racers)
    {
        racersTable?.Setup(racers, playerPlace);
        if (rewardWatched && config is not null)
        {
            // the rebuilt plates carry the place prize only; keep showing what the video added
            racersTable?.UpdatePlayerPlateCoins(config.GetMoneyPrize(playerPlace) + config.RewardedVideoPrize);
        }
    }

    private void SkipAdButtonOnClick()
    {
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.NoThanksMenuScreen);
        GoToMenuButton();
    }

    private void ContinueButtonOnClick()
    {
        Analytics.ReportLevelFinishFunnel(LevelFinishStep.ContinueMenuScreen);
        GoToMenuButton();
    }

    private void GoToMenuButton()
    {
        game?.FinishGameForBots();
        meta?.GoToMenu();
        SoundManager.Instance?.PlayClick();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        video?.Cancel();
    }

    private void Unsubscribe()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.OnSoftMoneyChanged -= onSoftMoneyChanged;
            subscribedPlayer = null;
        }
        if (subscribedGame is not null)
        {
            subscribedGame.UpdateRaceResults -= onUpdateRaceResults;
            subscribedGame = null;
        }
    }
}
