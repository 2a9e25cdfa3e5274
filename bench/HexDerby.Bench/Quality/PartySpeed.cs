using System.Diagnostics;
using HexDerby.Autoplay.Party;

namespace HexDerby.Bench.Quality;

/// <summary>Headless four-seat party rounds: simulated seconds per wall second, the first round unmeasured.</summary>
internal static class PartySpeed
{
    public const double GOAL = 400.0;

    /// <summary>The skill of the seats in the skilled row: the robot looking ahead over the tiles, as a fair player.</summary>
    public const float SKILLED = 0.5f;

    /// <param name="skill">0 for wandering seats (as the match row's scripted player), more for seats that look ahead.</param>
    public static double Measure(int rounds, float skill = 0f)
    {
        using var party = new HeadlessParty(new HeadlessPartyOptions { Seed = 7, Seats = 4, Rounds = rounds + 1, Skill = skill });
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
