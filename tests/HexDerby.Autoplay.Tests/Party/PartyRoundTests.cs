/*
 * Plays party rounds without a window and checks their places, their ending, their repeatability
 * and what they report. Most tests build a HeadlessParty, call Start, begin a round with one input
 * per seat and step the host until the round is finished; Robots supplies driving seats, Idle
 * supplies seats that do nothing, and Finish does the stepping. The analytics test uses PlayRound
 * instead, and the last test needs only a PartySession. Analytics is static, so the test that sets
 * it up must also reset it.
 */
using HexDerby.Autoplay.Party;
using HexDerby.Engine.Rendering;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Configuration;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Tests.Party;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing shared static services such as Analytics.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PartyRoundTests
{
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 1f)]
    public void EveryRound_GivesEachPlaceOfTheRingOnce_WithBotsFillingIt(int seats, float skill)
    {
        using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = 7, Seats = seats, Rounds = 3, Skill = skill });
        int ring = PartyRound.RingSize(party.Config, seats);
        // the fullest ring of the shipped blocks: four people still meet bots
        Assert.Equal(party.Config.MaxBotsCount + 1, ring);
        // At least two bots must remain, or the case would not show bots and seats sharing one set
        // of places.
        Assert.True(ring - seats >= 2, $"{seats} seats in a ring of {ring}");
        party.Start();
        for (int r = 0; r < 3; r++)
        {
            party.Round.Begin(party.Session.Seats, Robots(party), party.Session.Boosters);
            Assert.Equal(ring - seats, party.Round.Bots.Count);
            Assert.Equal(seats, party.Round.SeatCars.Count(c => c is not null));
            // each seat's car wears its ring in the seat's colour, not the single player's
            Assert.Equal(
                party.Session.Seats.Select(s => s.Colour),
                party.Round.SeatCars.Select(c => c!.Transform.Find(BuiltInNames.PLAYER_MARKER)!.GameObject.GetComponent<MeshRenderer>()!.Material.Color));

            Finish(party);

            // Sorted places must equal 1 to ring exactly, so a place given twice, skipped or
            // missing fails here.
            Assert.Equal(Enumerable.Range(1, ring), party.Round.Results.Select(x => x.Place).Order());
            Assert.Equal(seats, party.Round.Results.Count(x => x.IsSeat));
            Assert.Equal(seats, party.Round.SeatPlaces.Distinct().Count());
            Assert.All(party.Round.SeatPlaces, p => Assert.InRange(p, 1, ring));
            party.Round.Clear();
            // A step runs between Clear and the check, which then looks only for living objects
            // with a Car. Cars left over would otherwise be on the field when the next pass of the
            // loop begins a round.
            party.Host.Step();
            Assert.DoesNotContain(party.Game.CarsContainer.Transform.Children, t => t.GameObject.IsAlive && t.GameObject.GetComponent<Game.Core.Car>() is not null);
        }
    }

    [Fact]
    public void LastSeatOut_EndsTheRoundAtOnce_TheBotsStillDrivingTakeThePlacesAbove()
    {
        // robots that never steer or jump drive off the field long before the bots do
        using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = 3, Seats = 2, Rounds = 1 });
        var idle = new ISeatInput[] { new Idle(), new Idle() };
        bool finishedWithLastSeat = false;
        // Stays -1 unless the handler sees the last seat fall, so the check for more than one bot
        // below also fails if that event never came.
        int botsWhenLastSeatFell = -1;
        // Both values are taken inside the event: the round must already count as finished when
        // the last seat's fall is announced, not a step later.
        party.Round.SeatOut += _ =>
        {
            if (party.Round.SeatsAlive == 0)
            {
                botsWhenLastSeatFell = party.Round.Bots.Count;
                finishedWithLastSeat = party.Round.IsFinished;
            }
        };
        party.Start();
        party.Round.Begin(party.Session.Seats, idle, boosters: false);
        // The time limit turns a round that never ends into a failed assertion instead of a
        // hanging test.
        while (!party.Round.IsFinished && party.SimulatedSeconds < 300)
        {
            party.Host.Step();
        }

        Assert.True(party.Round.IsFinished);
        Assert.True(botsWhenLastSeatFell > 1, $"{botsWhenLastSeatFell} bots were left when the last seat fell");
        Assert.True(finishedWithLastSeat, "the round went on after the last seat fell");
        int bestSeat = party.Round.SeatPlaces.Min();
        // The last seat to fall ranks right behind the bots still driving: with 5 of them left it
        // is 6th, and those bots share out places 1 to 5.
        Assert.Equal(botsWhenLastSeatFell + 1, bestSeat);
        var bots = party.Round.Results.Where(x => !x.IsSeat && x.Place < bestSeat).Select(x => x.Place).Order();
        Assert.Equal(Enumerable.Range(1, botsWhenLastSeatFell), bots);
    }

    [Fact]
    public void SameSeed_PlaysTheSameParty()
    {
        // Returns everything the run writes, so two runs are compared as whole text.
        static string Play(int seed)
        {
            var lines = new StringWriter();
            PartyAutoplay.Run(seed, 3, 3, 0.5f, null, lines);
            return lines.ToString();
        }

        string first = Play(11);

        Assert.Equal(first, Play(11));
        // Another seed must change the text; without this, output that ignored the seed would pass
        // as repeatable.
        Assert.NotEqual(first, Play(12));
    }

    [Fact]
    public void Party_ReportsItsStartEachRoundAndItsEnd_ToAnalytics()
    {
        var sdk = new RecordingAnalyticsSdk();
        Analytics.Setup(sdk);
        try
        {
            using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = 5, Seats = 3, Rounds = 2 });
            party.Start();
            party.PlayRound();
            party.PlayRound();

            var events = sdk.Events.ToList();
            // The party was set to two rounds, so party_end follows the second PlayRound without a
            // further call.
            Assert.Equal(new[] { "party_start", "party_round", "party_round", "party_end" }, events.Select(e => e.Name));
            Assert.Equal(3, events[0]["seats"].IntValue);
            Assert.Equal(2, events[0]["rounds"].IntValue);
            Assert.Equal(2, events[2]["round"].IntValue);
            for (int seat = 1; seat <= 3; seat++)
            {
                // Event keys number the seats from 1, the scores count them from 0. The last
                // round's event is used because the scores by now hold the state after that round.
                Assert.Equal(party.Session.Scores.PointsOf(seat - 1), events[2][$"p{seat}_points"].IntValue);
                Assert.Equal(party.Session.Scores.LastPlaceOf(seat - 1), events[2][$"p{seat}_place"].IntValue);
            }
            Assert.Equal(party.Session.Leader.Number, events[3]["winner"].IntValue);
            Assert.DoesNotContain(sdk.Reports, r => r.Kind == "attributes"); // no profile save reported
        }
        finally
        {
            // Runs even when an assertion fails, so the recording SDK does not stay in place for
            // later tests. The party is disposed before this, as its using ends with the try
            // block.
            Analytics.Reset();
        }
    }

    [Fact]
    public void TwoSeatsOnOneDevice_AreRefused()
    {
        var config = HexDerby.Content.Templates.GameTemplates.CreateBuiltInConfig();
        var seats = new[] { new Seat(1, SeatDevice.KeyboardLeft, "Racer"), new Seat(2, SeatDevice.KeyboardLeft, "Taxi") };

        var e = Assert.Throws<ArgumentException>(() => new PartySession(config, seats, 3));
        // The message names the seats by their own numbers, 1 and 2, not by their position in the
        // array.
        Assert.Contains("P1 and P2 share", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One robot per seat, in seat order, seeded 100, 101 and so on, so that the seats do not share
    /// a random sequence.
    /// </summary>
    private static ISeatInput[] Robots(HeadlessParty party) => Enumerable.Range(0, party.Session.Seats.Count)
        .Select(i => (ISeatInput)new SeatRobot(party.Round, party.Game, party.Config, i, 100 + i, 0.5f)).ToArray();

    private static void Finish(HeadlessParty party)
    {
        while (!party.Round.IsFinished && party.SimulatedSeconds < 3000)
        {
            party.Host.Step();
        }
        Assert.True(party.Round.IsFinished, "the round did not end");
    }

    /// <summary>
    /// Gives the same empty command on each poll, so its car is never steered and never jumps.
    /// </summary>
    private sealed class Idle : ISeatInput
    {
        public SeatCommand Poll() => SeatCommand.None;
    }
}
