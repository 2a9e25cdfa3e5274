using System.Diagnostics;
using HexDerby.Autoplay.Party;

namespace HexDerby.Bench.Quality;

/// <summary>Headless four-seat party rounds of wandering robot seats: simulated seconds per wall second, the first round unmeasured.</summary>
internal static class PartySpeed
{
    public static double Measure(int rounds)
    {
        using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = 7, Seats = 4, Rounds = rounds + 1 }); // wandering seats, as the match row's scripted player
        party.Start();
        party.PlayRound(); // warms the code paths and the pools
        double simulated = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            simulated += party.PlayRound().RoundSeconds;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return simulated / Math.Max(wall, 1e-9);
    }
}
