/*
 * Checks how BackgroundAdController spaces out interstitials with two measures: a cooldown in game
 * time since a full-screen ad ended, and an inactivity timer that grows by the seconds passed to
 * Update. SDK callbacks reach the controller through Advertisement's notifications, so each test
 * creates it before raising one. Host frames move the cooldown and Update moves the timer; a test
 * that needs both steps both.
 */
using HexDerby.Engine.Input;
using HexDerby.Game.AdsSystems;

namespace HexDerby.Game.Tests.AdsSystems;

[Collection(StaticServicesCollection.NAME)]
public sealed class BackgroundAdControllerTests
{
    // an exact binary fraction, so game times add up exactly
    private const double FRAME = 0.125;

    /// <summary>
    /// No ad has ended yet, so there is nothing to count the cooldown from, and even one of 3600
    /// seconds does not hold.
    /// </summary>
    [Fact]
    public void RightAfterStartUp_AnInterstitialMayShow_WhateverTheCooldown()
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 30, cooldown: 3600f);
        Assert.True(pacing.CanShowInterstitial);
    }

    [Theory]
    [InlineData("rewarded-reward")]             // Watched
    [InlineData("rewarded-hidden")]             // Canceled
    [InlineData("interstitial-hidden")]         // Canceled
    public void EndOfAnyFullScreenAd_HoldsInterstitialsForTheCooldown(string callback)
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 30, cooldown: 1f);
        ads.Host.RunFrames(4);
        ads.Sdk.Raise(callback);
        Assert.False(pacing.CanShowInterstitial);
        ads.Host.RunFrames(8); // exactly the cooldown later: still held (strictly less)
        Assert.False(pacing.CanShowInterstitial);
        // The ninth frame brings the time since the ad's end to 1.125 s, the first value above the
        // cooldown of 1.
        ads.Host.RunFrames(1);
        Assert.True(pacing.CanShowInterstitial);
    }

    /// <summary>
    /// None of these callbacks ends an ad that was on screen, so the cooldown does not start; a
    /// failed display does not count as an ad shown.
    /// </summary>
    [Theory]
    [InlineData("rewarded-clicked")]
    [InlineData("rewarded-displayed")]
    [InlineData("interstitial-displayed")]
    [InlineData("interstitial-clicked")]
    [InlineData("interstitial-loaded")]
    [InlineData("rewarded-failed-to-display")]
    public void OtherStatuses_LeaveTheCooldownAlone(string callback)
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 30, cooldown: 1f);
        ads.Host.RunFrames(4);
        ads.Sdk.Raise(callback);
        Assert.True(pacing.CanShowInterstitial);
    }

    [Fact]
    public void StatusOutsideTheEnumeration_IsRejectedNamingStatus()
    {
        using var ads = new AdsHarness(FRAME);
        var pacing = new BackgroundAdController(30, 1);
        // Called directly because the defined statuses stop at 6, so no SDK callback would deliver
        // a 7.
        Assert.Equal("status", Assert.Throws<ArgumentOutOfRangeException>(() => pacing.ProcessAdEvent((AdsStatus)7)).ParamName);
    }

    [Fact]
    public void Inactivity_AsksForAnInactivityInterstitialOncePastShowAfter()
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 1f, cooldown: 0f);
        ads.Recorded.Reports.Clear();
        for (int i = 0; i < 8; i++)
        {
            pacing.Update(0.125f); // 1.0 s: not yet past showAfter
        }
        Assert.Empty(ads.Recorded.Events);
        pacing.Update(0.125f);
        // The ninth update reaches 1.125 s and asks for the ad. None is ready, so the request
        // shows up as not_available, and the timer still goes back to 0.
        Assert.Equal(new[] { "video_ads_available:not_available@after_player_inactivity" }, ads.Recorded.AdResults(withPlacement: true));
        Assert.Equal(0, pacing.InactivitySeconds);
    }

    [Fact]
    public void InputDown_RestartsTheInactivityTimer()
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 10f, cooldown: 0f);
        pacing.Update(5f);
        ads.Host.Engine.Input.SetKey(Key.Space, true);
        pacing.Update(1f);
        // The key press clears the 5 seconds collected, then this update adds its own 1, so the
        // result is 1 and not 0 or 6.
        Assert.Equal(1f, pacing.InactivitySeconds);
        ads.Host.Engine.Input.BeginFrame(); // held, no longer going down
        pacing.Update(1f);
        Assert.Equal(2f, pacing.InactivitySeconds);
        ads.Host.Engine.Input.AddTouch(new Touch(0, TouchPhase.Began, default, default));
        pacing.Update(1f);
        Assert.Equal(1f, pacing.InactivitySeconds);
    }

    /// <summary>
    /// The timer passes 0.5 s in frame 5, but the cooldown holds through frame 8, at exactly 1.0 s.
    /// Frame 9 asks at once because the timer was not cleared while it waited; a restart would
    /// delay the ad further.
    /// </summary>
    [Fact]
    public void WhileTheCooldownHolds_TheTimerKeepsGrowing_AndTheAdComesRightAfter()
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 0.5f, cooldown: 1f);
        ads.Sdk.Raise("rewarded-hidden");
        ads.Recorded.Reports.Clear();
        int frames = 0;
        // The limit of 100 frames ends the loop if no report comes, so the test fails instead of
        // hanging.
        while (ads.Recorded.Events.Count() == 0 && frames < 100)
        {
            // Game time moves first, so Update sees the cooldown as of this frame; the other way
            // round the count would be 10.
            ads.Host.RunFrames(1);
            pacing.Update((float)FRAME);
            frames++;
        }
        Assert.Equal(9, frames); // first frame strictly past the cooldown
    }

    [Fact]
    public void Pause_StopsTheTimerUntilReset()
    {
        using var ads = new AdsHarness(FRAME).Started();
        var pacing = new BackgroundAdController(showAfter: 1f, cooldown: 0f);
        pacing.Update(0.5f);
        pacing.Pause();
        Assert.False(pacing.IsTracking);
        pacing.Update(10f);
        // Neither the 0.5 s from before the pause nor the 10 s during it remain.
        Assert.Equal(0, pacing.InactivitySeconds);
        Assert.DoesNotContain(ads.Recorded.Events, e => e.Name == "video_ads_available");
        // Starts the tracking again from zero, so the next half second reads 0.5 and stays below
        // showAfter.
        pacing.ResetInactivityTimer();
        pacing.Update(0.5f);
        Assert.True(pacing.IsTracking);
        Assert.Equal(0.5f, pacing.InactivitySeconds);
    }
}
