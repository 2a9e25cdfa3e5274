/*
 * Turns the lab's finished figures into one indented JSON text, returned as a string for the
 * caller to store. Control runs from Write, which puts down the run's settings, career seeds and
 * failures, to WriteSide once for each summary, and from there to the small helpers for count
 * arrays and rounding. One forward-only writer is passed along, so the order of calls is the order
 * of the keys, and each start call needs its matching end call. Totals, means and medians come
 * ready from LabSummary; only per-match rates and the win rates of blocks and levels are divided
 * out here.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HexDerby.Autoplay.Lab;

/// <summary>summary.json: the run's settings, each configuration's figures, and the careers that failed.</summary>
/// <remarks>
/// Nothing in it depends on how many workers played or how long they took, so the same arguments give the same file.
/// Shares and means are rounded to four decimals.
/// </remarks>
public static class LabSummaryJson
{
    /// <summary>
    /// Sides and failures are written in the order given, so the caller has to pass them in a
    /// stable order for equal runs to give equal text. A null argument throws before anything is
    /// written.
    /// </summary>
    public static string Write(LabRun run, IReadOnlyList<LabSummary> sides, IReadOnlyList<LabFailure> failures)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(sides);
        ArgumentNullException.ThrowIfNull(failures);
        using var buffer = new MemoryStream();
        // The inner using block must end before the buffer is read, since disposing the writer
        // flushes its last bytes into the stream. The relaxed encoder keeps non-ASCII letters and
        // signs such as + or & readable in paths and reasons; quotes and backslashes are still
        // escaped.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("careers", run.Careers);
            w.WriteNumber("matchesPerCareer", run.MatchesPerCareer);
            w.WriteNumber("seed", run.Seed);
            w.WriteStartArray("skills");
            foreach (double skill in run.Skills)
            {
                w.WriteNumberValue(skill);
            }
            w.WriteEndArray();
            w.WriteBoolean("shopping", run.Shops);
            w.WriteString("now", run.Now);
            w.WriteStartArray("careerSeeds");
            // Careers count from 0, and each seed is derived from the run alone, so careers that
            // failed are listed here too.
            for (int c = 0; c < run.Careers; c++)
            {
                w.WriteNumberValue(run.CareerSeed(c));
            }
            w.WriteEndArray();
            w.WriteStartArray("failures");
            foreach (var f in failures)
            {
                w.WriteStartObject();
                w.WriteString("config", f.Config);
                w.WriteNumber("career", f.Career);
                w.WriteNumber("seed", f.Seed);
                w.WriteString("reason", f.Reason);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("configs");
            // Each skill is a side of its own, so a name can come up several times; name and skill
            // together identify an entry.
            foreach (var side in sides)
            {
                WriteSide(w, side);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteSide(Utf8JsonWriter w, LabSummary s)
    {
        w.WriteStartObject();
        w.WriteString("name", s.Side.Name);
        // Unlike the computed figures, the skill is not rounded, so it equals its entry in the
        // run's skills array.
        w.WriteNumber("skill", s.Side.Skill);
        // The key is written even for the built-in configuration, as an explicit null, so every
        // entry has the same keys.
        if (s.Side.File is { } file)
        {
            w.WriteString("file", file);
        }
        else
        {
            w.WriteNull("file");
        }
        w.WriteNumber("racers", s.Side.Racers);
        w.WriteNumber("levelsPerBlock", s.Side.LevelsPerBlock);
        w.WriteStartArray("changedFields");
        foreach (string field in s.Side.ChangedFields)
        {
            w.WriteStringValue(field);
        }
        w.WriteEndArray();
        // Counts only careers with at least one match on this side, so it can be lower than the
        // number of careers asked for at the top of the document.
        w.WriteNumber("careers", s.Careers);
        w.WriteNumber("matches", s.Matches.Count);
        w.WriteNumber("wins", s.Wins);
        w.WriteNumber("winRate", Round(s.WinRate));
        w.WriteNumber("meanPlace", Round(s.MeanPlace));
        WriteCounts(w, "places", s.Places);
        w.WriteStartObject("matchSeconds");
        w.WriteNumber("mean", Round(s.MeanMatchSeconds));
        w.WriteNumber("median", Round(s.MedianMatchSeconds));
        w.WriteNumber("min", Round(s.MinMatchSeconds));
        w.WriteNumber("max", Round(s.MaxMatchSeconds));
        w.WriteEndObject();
        w.WriteStartObject("winnerSeconds");
        w.WriteNumber("median", Round(s.MedianWinnerSeconds));
        w.WriteNumber("max", Round(s.MaxWinnerSeconds));
        w.WriteEndObject();
        w.WriteNumber("meanFinalCoins", Round(s.MeanFinalCoins));
        w.WriteStartObject("totals");
        w.WriteNumber("matchesWithBooster", s.MatchesWithBooster);
        w.WriteNumber("glovesTaken", s.GlovesTaken);
        w.WriteNumber("rocketsTaken", s.RocketsTaken);
        w.WriteNumber("rocketHits", s.RocketHits);
        w.WriteNumber("pushes", s.Pushes);
        w.WriteNumber("knockOuts", s.KnockOuts);
        w.WriteNumber("adsShown", s.AdsShown);
        w.WriteNumber("purchases", s.Purchases);
        w.WriteEndObject();
        w.WriteStartObject("perMatch");
        // Adds both kinds, so a match with gloves and a rocket counts twice here but once in
        // matchesWithBooster: 30 gloves and 10 rockets over 100 matches give 0.4.
        w.WriteNumber("boostersTaken", Round(s.PerMatch(s.GlovesTaken + s.RocketsTaken)));
        w.WriteNumber("rocketHits", Round(s.PerMatch(s.RocketHits)));
        w.WriteNumber("pushes", Round(s.PerMatch(s.Pushes)));
        w.WriteNumber("knockOuts", Round(s.PerMatch(s.KnockOuts)));
        w.WriteNumber("adsShown", Round(s.PerMatch(s.AdsShown)));
        w.WriteEndObject();
        w.WriteStartArray("blocks");
        foreach (var b in s.Blocks)
        {
            w.WriteStartObject();
            w.WriteNumber("block", b.Block);
            w.WriteNumber("matches", b.Matches);
            w.WriteNumber("wins", b.Wins);
            // Needs no check for zero: a block's row comes into being with its first match, so
            // Matches is at least 1. The same holds for the levels below.
            w.WriteNumber("winRate", Round((double)b.Wins / b.Matches));
            WriteCounts(w, "places", b.Places);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("levels");
        foreach (var l in s.Levels)
        {
            w.WriteStartObject();
            w.WriteNumber("level", l.Level);
            w.WriteNumber("matches", l.Matches);
            w.WriteNumber("wins", l.Wins);
            w.WriteNumber("winRate", Round((double)l.Wins / l.Matches));
            w.WriteNumber("meanPlace", Round(l.MeanPlace));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("purchasesInOrder");
        foreach (var p in s.PurchasesInOrder)
        {
            w.WriteStartObject();
            w.WriteNumber("purchase", p.Purchase);
            w.WriteNumber("careers", p.Careers);
            w.WriteNumber("medianMatch", Round(p.MedianMatch));
            // The list is sorted and holds at least one match, so its ends are the earliest and
            // latest: first purchases before matches 3, 5 and 8 give 3 and 8, with median 5.
            w.WriteNumber("firstMatch", p.Matches[0]);
            w.WriteNumber("lastMatch", p.Matches[^1]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("coinsByMatch");
        foreach (var c in s.CoinsByMatch)
        {
            w.WriteStartObject();
            w.WriteNumber("match", c.Match);
            w.WriteNumber("careers", c.Careers);
            w.WriteNumber("mean", Round(c.Mean));
            w.WriteNumber("min", c.Min);
            w.WriteNumber("max", c.Max);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Position carries the meaning, index 0 being place 1, so zeros are written too and the array
    /// stays as long as the side has racers.
    /// </summary>
    private static void WriteCounts(Utf8JsonWriter w, string name, IReadOnlyList<int> counts)
    {
        w.WriteStartArray(name);
        foreach (int n in counts)
        {
            w.WriteNumberValue(n);
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// An exact half goes to the even digit: 1 win in 32 matches is 0.03125 and becomes 0.0312.
    /// </summary>
    private static double Round(double value) => Math.Round(value, 4, MidpointRounding.ToEven);
}
