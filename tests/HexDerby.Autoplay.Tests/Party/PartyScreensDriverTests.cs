using System.Text.Json;
using HexDerby.Autoplay.Party;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Tests.Party;

/// <summary>
/// The party robot of the window on the game's own screens, here on a simulated clock: it seats the robots on pads of
/// their own, plays the rounds it was given (one of the lobby's counts by the ROUNDS button, any other set directly)
/// and writes a line per round from the scores the screens showed.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PartyScreensDriverTests
{
    /// <param name="duringRound">Called once, early in the first round.</param>
    private static (PartyScreensDriver Driver, string Output, PartySession Session, bool Consent, List<string> Events) Play(int seats, int rounds, int seed,
        bool consentPopup = false, Action? duringRound = null, bool boosters = true)
    {
        using var flow = new GameHarness(seed: seed, realScreens: true);
        var output = new StringWriter();
        var driver = new PartyScreensDriver(flow.Engine, new PartyScreensOptions { Seed = seed, Seats = seats, Rounds = rounds, Skill = 0.5f, Boosters = boosters, Output = output });
        driver.Attach();
        flow.Launch();
        if (consentPopup)
        {
            flow.Sdk.Raise("initialized-consent-applies");
        }
        if (duringRound is not null)
        {
            Assert.True(flow.RunUntil(() => PartyDirector.Instance?.Round is { IsPlaying: true }, 30), "no round began");
            flow.RunSeconds(1);
            duringRound();
        }
        flow.RunUntil(() => driver.IsFinished, 240 * rounds);
        Assert.True(driver.IsFinished, $"the party did not finish: {output}");
        Assert.True(driver.ExitCode == 0, driver.Error);
        Assert.Equal(PartyStage.Winner, PartyDirector.Instance!.Stage);
        return (driver, output.ToString(), PartyDirector.Instance.Session!, Advertisement.HasUserConsent, flow.Recorded.Events.Select(e => e.Name).ToList());
    }

    [Theory]
    [InlineData(2, 1, true)] // a count the ROUNDS button does not offer
    [InlineData(3, 5, false)] // one it offers, two presses away; the BOOSTERS switch turned off
    [InlineData(4, 3, true)] // the lobby's own count
    public void The_robots_sit_on_their_own_pads_and_play_the_rounds_they_were_given_to_the_winner(int seats, int rounds, bool boosters)
    {
        var (_, output, session, _, _) = Play(seats, rounds, seed: 5, boosters: boosters);

        Assert.Equal(rounds, session.Rounds);
        Assert.Equal(boosters, session.Boosters);
        Assert.Equal(Enumerable.Range(0, seats).Select(SeatDevice.Gamepad), session.Seats.Select(s => s.Device));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(rounds + 1, lines.Count);
        var last = lines[rounds - 1].GetProperty("seats").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(0, seats).Select(session.Scores.PointsOf), last.Select(s => s.GetProperty("points").GetInt32()));
        Assert.Equal(Enumerable.Range(0, seats).Select(session.Scores.LastPlaceOf), last.Select(s => s.GetProperty("place").GetInt32()));
        Assert.Equal(session.Leader.Number, lines[^1].GetProperty("winner").GetInt32());
    }

    [Fact]
    public void A_first_launchs_consent_popup_is_closed_without_consent_and_the_same_seed_on_the_same_clock_repeats_the_party()
    {
        var first = Play(seats: 2, rounds: 2, seed: 8, consentPopup: true);
        var second = Play(seats: 2, rounds: 2, seed: 8, consentPopup: true);

        // the popup came up over the menu before PARTY was pressed, and went without consent
        Assert.True(first.Events.IndexOf("gdpr_funnel") is >= 0 and var shown && shown < first.Events.IndexOf("party_start"), string.Join(",", first.Events));
        Assert.False(first.Consent);
        Assert.Equal(first.Output, second.Output);
    }

    [Fact]
    public void A_round_paused_for_everyone_is_resumed_by_the_robot_and_the_party_goes_on()
    {
        bool paused = false;
        var (_, output, _, _, _) = Play(seats: 3, rounds: 1, seed: 2, duringRound: () =>
        {
            PartyDirector.Instance!.TogglePause(); // Escape, a seat's Start, or the window away
            paused = PartyDirector.Instance.IsPaused;
        });

        Assert.True(paused);
        Assert.Equal(2, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
