using System.Diagnostics;
using HexDerby.Autoplay.Party;

namespace HexDerby.Bench.Quality;

/// <summary>Headless four-seat party rounds: simulated seconds per wall second once the JIT has settled.</summary>
internal static class PartySpeed
{
    public const double GOAL = 400.0;

    /// <summary>The skill of the seats in the skilled row: the robot looking ahead over the tiles, as a fair player.</summary>
    public const float SKILLED = 0.5f;

    // a round is a tenth of a second of wall time: the code needs a few seconds of rounds before it runs at its speed
    private const double WARMUP_WALL_SECONDS = 3.0;
    private const int MAX_WARMUP_ROUNDS = 60;

    /// <param name="skill">0 for wandering seats (as the match row's scripted player), more for seats that look ahead.</param>
    public static double Measure(int rounds, float skill = 0f)
    {
        var options = new HeadlessPartyOptions { Seed = 7, Seats = 4, Rounds = rounds + 1, Skill = skill };
        using (var warm = new HeadlessParty(options with { Seed = 8, Rounds = MAX_WARMUP_ROUNDS }))
        {
            warm.Start();
            long warmStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < MAX_WARMUP_ROUNDS && Stopwatch.GetElapsedTime(warmStart).TotalSeconds < WARMUP_WALL_SECONDS; i++)
            {
                warm.PlayRound();
            }
        }
        using var party = new HeadlessParty(options);
        party.Start();
        party.PlayRound(); // the pools of this party's scene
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
