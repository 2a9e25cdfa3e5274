/*
 * Checks how Meta starts the game from a stored profile: the order of its steps, the
 * first-session-of-the-day rule, the sound choice, and the first reactions to ad SDK events. Each
 * test prepares the profile or the clock before Launch, because start-up reads them then. Two
 * harnesses over one folder play a restart of the app.
 */
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Flow;

[Collection(StaticServicesCollection.NAME)]
public sealed class MetaStartupTests
{
    /// <summary>
    /// The order is part of the check. The profile comes first because later steps depend on it,
    /// such as the banner decision, which reads the match count.
    /// </summary>
    private static readonly string[] startupWithoutBanner =
    {
        "Player.Load",
        "Advertisement.Init",
        "OnInterstitial += InterstitialCounter",
        "GPDRShowRequest += ShowPrivacyPolicyPopupIfNeeded",
        "new BackgroundAdController",
        "new MissionController",
        "MissionController.RefreshMissions",
        "UpdateSessionsPerDayNumber",
        "IsFirstMissionPopupPerSession",
        "new Game",
        "Game.Setup",
        "FollowCamera.Setup",
        "MoveAroundCamera.Setup",
        "new SoundSettings",
        "MenuScreen.Setup",
    };

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)] // equal to the threshold: the comparison is strict
    [InlineData(4, true)]
    public void StartUp_RunsItsStepsInOrder_WithTheBannerStepOnlyAfterEnoughMatches(int matches, bool banner)
    {
        using var flow = new GameHarness(configOverrides: """{"canShowAdAfterGames":3}""", storedProfile: p => p.MatchesCount = matches);
        var steps = new List<string>();
        bool bannerAtInit = false;
        // Launch runs this callback once Meta exists but before its start-up has finished, so that
        // the listener hears the first step too.
        flow.Launch(meta => meta.StartupStep += s =>
        {
            steps.Add(s);
            if (s == "Advertisement.Init")
            {
                // Sampled while start-up is at this step; reading the flag only at the end would
                // not show that it was already set when advertising was initialized.
                bannerAtInit = Advertisement.CanShowBanner;
            }
        });

        var expected = startupWithoutBanner.ToList();
        if (banner)
        {
            // Index 1 puts the step right after the profile load and before the advertising start.
            expected.Insert(1, "CanShowBanner");
        }
        Assert.Equal(expected, steps);
        Assert.Equal(banner, bannerAtInit);
        Assert.Equal(banner, Advertisement.CanShowBanner);
        Assert.Equal(1, flow.Sdk.CountCalls("initialize"));
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace);
        Assert.IsType<MenuScreen>(flow.Screens.CurrentScreen);
        Assert.Same(flow.Meta, ((MenuScreen)flow.Screens.CurrentScreen!).Meta);
        Assert.True(flow.Meta.IsFirstMissionPopupPerSession);
        Assert.Equal(Meta.TARGET_FRAME_RATE, flow.Host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void FreshInstall_SavesTheStartDay_AndASecondLaunchThatDayDoesNot()
    {
        using var first = new GameHarness();
        first.Launch();
        Assert.True(first.Meta.IsFirstSessionPerDay);
        Assert.Equal(GameHarness.Today.DayOfYear, Player.Load(first.Config).lastStartDay);

        // Reuses the first run's folder and therefore its saved profile. The first harness has to
        // stay open until then, as disposing it deletes the folder.
        using var second = new GameHarness(previousRunDir: first.DataDirectory);
        second.Launch();
        Assert.False(second.Meta.IsFirstSessionPerDay);
        // Zero saves means that a repeated launch on the same day writes nothing at all during
        // start-up.
        Assert.Equal(0, second.Saves);
    }

    /// <summary>
    /// The profile keeps the day number without a year, so the same number a year later reads as
    /// the same day.
    /// </summary>
    [Fact]
    public void TheSameDayNumberAYearLater_IsNotANewDay()
    {
        using var flow = new GameHarness(storedProfile: p => p.lastStartDay = GameHarness.Today.DayOfYear);
        // Past February a leap year's day numbers run one higher: 23 December is day 357 in an
        // ordinary year and 358 in a leap year. Stepping back a day then restores the equal
        // number.
        flow.Now = GameHarness.Today.AddYears(1).AddDays(GameHarness.Today.AddYears(1).DayOfYear == GameHarness.Today.DayOfYear ? 0 : -1);
        Assert.Equal(GameHarness.Today.DayOfYear, flow.Now.DayOfYear);
        flow.Launch();
        Assert.False(flow.Meta.IsFirstSessionPerDay);
    }

    /// <summary>
    /// The stored flag means muted, so it is the inverse of both the volume and IsOn.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void TheStoredSoundChoice_AppliesFromTheStart(bool muted, float volume)
    {
        using var flow = new GameHarness(storedProfile: p => p.MuteSound = muted);
        flow.Launch();
        Assert.Equal(volume, flow.Host.Engine.Audio.Volume);
        Assert.Equal(!muted, flow.Meta.Sound.IsOn);
    }

    /// <summary>
    /// A fresh profile holds no consent, so the SDK's notice that consent applies must bring up the
    /// popup.
    /// </summary>
    [Fact]
    public void ConsentRequest_OpensTheConsentPopup_UnlessConsentWasGiven()
    {
        using var flow = new GameHarness();
        flow.Launch();
        flow.Sdk.Raise("initialized-consent-applies");
        Assert.IsType<GDPRPopup>(flow.Screens.TopOpenPopup());
    }

    [Fact]
    public void StartedInterstitials_AreCountedWithoutASave()
    {
        using var flow = new GameHarness();
        flow.Launch();
        flow.Sdk.Raise("initialized");
        // Taken after initialization, so only saves caused by the ad events would show.
        int saves = flow.Saves;
        flow.Sdk.Raise("interstitial-displayed");
        flow.Sdk.Raise("interstitial-hidden");
        // Being displayed and then hidden makes one ad, not two. The count changes in memory only
        // and reaches the store with a later save.
        Assert.Equal(1, flow.Meta.Player.InterstitialsWatched);
        Assert.Equal(saves, flow.Saves);
    }
}
