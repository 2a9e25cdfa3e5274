using System.Globalization;
using System.Text;
using System.Text.Json;
using HexDerby.Autoplay.Driver;

namespace HexDerby.Autoplay.Lab;

/// <summary>
/// One match of a lab career: the line a career's worker writes for it, and the row of matches.csv.
/// </summary>
/// <remarks>
/// <see cref="Level"/> and <see cref="Block"/> are those the match was played at (the autoplay line names the level to
/// be played next), so a row's place belongs to its level. <see cref="Coins"/> is the balance after the match's final
/// screen.
/// </remarks>
public sealed record LabMatch
{
    /// <summary>Which configuration the career played: <see cref="LabSide.BASE"/> or <see cref="LabSide.AGAINST"/>. Not in the worker's line.</summary>
    public string Config { get; init; } = LabSide.BASE;

    /// <summary>The robot's skill the career played at, 0 to 1. Not in the worker's line.</summary>
    public double Skill { get; init; }

    public int Career { get; init; }
    public int Match { get; init; }

    /// <summary>The career's seed: <c>hexderby --headless --autoplay M --seed S --now …</c> plays the same career.</summary>
    public int Seed { get; init; }

    public int Level { get; init; }
    public int Block { get; init; }
    public int Place { get; init; }
    public int Prize { get; init; }
    public int Coins { get; init; }

    /// <summary>Game seconds from the start to the player's result, to the hundredth.</summary>
    public double MatchSeconds { get; init; }

    /// <summary>
    /// Game seconds from the start to the winner, to the hundredth; when the final screen was left before a winner
    /// came, to that moment.
    /// </summary>
    public double WinnerSeconds { get; init; }

    public int GlovesTaken { get; init; }
    public int RocketsTaken { get; init; }
    public int RocketHits { get; init; }
    public int Pushes { get; init; }
    public int KnockOuts { get; init; }
    public int AdsShown { get; init; }

    /// <summary>Cars the player bought in the shop from the end of the previous match to the end of this one.</summary>
    public int Purchases { get; init; }

    /// <summary>Boosters of either kind taken for this match.</summary>
    public int BoostersTaken => GlovesTaken + RocketsTaken;

    /// <summary>The columns of matches.csv, in order.</summary>
    public static IReadOnlyList<string> CsvHeader { get; } = new[]
    {
        "config", "skill", "career", "match", "seed", "level", "block", "place", "prize", "coins", "matchSeconds", "winnerSeconds",
        "boostersTaken", "glovesTaken", "rocketsTaken", "rocketHits", "pushes", "knockOuts", "adsShown", "purchases",
    };

    public static LabMatch From(AutoplayMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return new LabMatch
        {
            Career = match.Stream ?? 0,
            Match = match.Match,
            Seed = match.Seed,
            Level = match.LevelPlayed,
            Block = match.BlockPlayed,
            Place = match.Place,
            Prize = match.Prize,
            Coins = match.Coins,
            MatchSeconds = Math.Round(match.MatchSeconds, 2),
            WinnerSeconds = Math.Round(match.WinnerSeconds, 2),
            GlovesTaken = match.GlovesTaken,
            RocketsTaken = match.RocketsTaken,
            RocketHits = match.RocketHits,
            Pushes = match.Pushes,
            KnockOuts = match.KnockOuts,
            AdsShown = match.AdsShown,
            Purchases = match.Purchases,
        };
    }

    /// <summary>The row of matches.csv, in the order of <see cref="CsvHeader"/>.</summary>
    public IReadOnlyList<string> CsvFields() => new[]
    {
        Config, Skill.ToString("R", CultureInfo.InvariantCulture), Text(Career), Text(Match), Text(Seed), Text(Level), Text(Block),
        Text(Place), Text(Prize), Text(Coins),
        MatchSeconds.ToString("0.00", CultureInfo.InvariantCulture), WinnerSeconds.ToString("0.00", CultureInfo.InvariantCulture),
        Text(BoostersTaken), Text(GlovesTaken), Text(RocketsTaken), Text(RocketHits), Text(Pushes), Text(KnockOuts), Text(AdsShown),
        Text(Purchases),
    };

    /// <summary>The worker's line: a JSON object that starts with its career.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(260);
        sb.Append("{\"career\":").Append(Text(Career))
          .Append(",\"match\":").Append(Text(Match))
          .Append(",\"seed\":").Append(Text(Seed))
          .Append(",\"level\":").Append(Text(Level))
          .Append(",\"block\":").Append(Text(Block))
          .Append(",\"place\":").Append(Text(Place))
          .Append(",\"prize\":").Append(Text(Prize))
          .Append(",\"coins\":").Append(Text(Coins))
          .Append(",\"matchSeconds\":").Append(MatchSeconds.ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"winnerSeconds\":").Append(WinnerSeconds.ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"glovesTaken\":").Append(Text(GlovesTaken))
          .Append(",\"rocketsTaken\":").Append(Text(RocketsTaken))
          .Append(",\"rocketHits\":").Append(Text(RocketHits))
          .Append(",\"pushes\":").Append(Text(Pushes))
          .Append(",\"knockOuts\":").Append(Text(KnockOuts))
          .Append(",\"adsShown\":").Append(Text(AdsShown))
          .Append(",\"purchases\":").Append(Text(Purchases))
          .Append('}');
        return sb.ToString();
    }

    /// <summary>Reads a worker's line; null when <paramref name="line"/> is not one (a summary, a failure, anything else).</summary>
    public static LabMatch? TryParse(string line, string config = LabSide.BASE, double skill = 0)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!line.StartsWith("{\"career\":", StringComparison.Ordinal))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            return new LabMatch
            {
                Config = config,
                Skill = skill,
                Career = r.GetProperty("career").GetInt32(),
                Match = r.GetProperty("match").GetInt32(),
                Seed = r.GetProperty("seed").GetInt32(),
                Level = r.GetProperty("level").GetInt32(),
                Block = r.GetProperty("block").GetInt32(),
                Place = r.GetProperty("place").GetInt32(),
                Prize = r.GetProperty("prize").GetInt32(),
                Coins = r.GetProperty("coins").GetInt32(),
                MatchSeconds = r.GetProperty("matchSeconds").GetDouble(),
                WinnerSeconds = r.GetProperty("winnerSeconds").GetDouble(),
                GlovesTaken = r.GetProperty("glovesTaken").GetInt32(),
                RocketsTaken = r.GetProperty("rocketsTaken").GetInt32(),
                RocketHits = r.GetProperty("rocketHits").GetInt32(),
                Pushes = r.GetProperty("pushes").GetInt32(),
                KnockOuts = r.GetProperty("knockOuts").GetInt32(),
                AdsShown = r.GetProperty("adsShown").GetInt32(),
                Purchases = r.GetProperty("purchases").GetInt32(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
