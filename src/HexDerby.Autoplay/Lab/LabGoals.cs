using System.Globalization;
using System.Text.Json;

namespace HexDerby.Autoplay.Lab;

/// <summary>A figure a goal bounds, read from one skill's matches (of one block, or of all).</summary>
public enum LabFigure
{
    /// <summary>The median of the player's time in the match, in game seconds.</summary>
    PlayerTimeMedian,

    /// <summary>The median length of the whole match, to the winner, in game seconds.</summary>
    MatchTimeMedian,

    /// <summary>The longest whole match, in game seconds.</summary>
    MatchTimeMax,

    /// <summary>The share of matches the player won, 0 to 1.</summary>
    WinRate,
}

/// <summary>Which matches of a skill a goal reads.</summary>
public enum LabGoalScope
{
    /// <summary>Every match of the skill, pooled.</summary>
    All,

    /// <summary>The matches of one level block.</summary>
    Block,

    /// <summary>Every level block on its own: the bounds must hold in each.</summary>
    EachBlock,
}

/// <summary>One goal: a figure of one skill's matches and the bounds it must keep.</summary>
/// <param name="Number">Its place in the file, from 1.</param>
public sealed record LabGoal(int Number, double Skill, LabGoalScope Scope, int Block, LabFigure Figure, double? Min, double? Max)
{
    public static readonly IReadOnlyDictionary<string, LabFigure> FigureNames = new Dictionary<string, LabFigure>(StringComparer.Ordinal)
    {
        ["player_time_median"] = LabFigure.PlayerTimeMedian,
        ["match_time_median"] = LabFigure.MatchTimeMedian,
        ["match_time_max"] = LabFigure.MatchTimeMax,
        ["win_rate"] = LabFigure.WinRate,
    };

    public string FigureName => FigureNames.First(f => f.Value == Figure).Key;

    /// <summary>"skill 0.5, block 1, player_time_median at least 25 s".</summary>
    public string Describe()
    {
        string scope = Scope switch
        {
            LabGoalScope.Block => $"block {Block.ToString(CultureInfo.InvariantCulture)}",
            LabGoalScope.EachBlock => "each block",
            _ => "all blocks",
        };
        string bounds = (Min, Max) switch
        {
            ({ } lo, { } hi) => $"between {Format(Figure, lo)} and {Format(Figure, hi)}",
            ({ } lo, null) => $"at least {Format(Figure, lo)}",
            (null, { } hi) => $"at most {Format(Figure, hi)}",
            _ => "unbounded",
        };
        return $"skill {Skill.ToString("0.###", CultureInfo.InvariantCulture)}, {scope}, {FigureName} {bounds}";
    }

    /// <summary>The figure of <paramref name="matches"/>; null when there are none.</summary>
    public double? Measure(IReadOnlyList<LabMatch> matches)
    {
        ArgumentNullException.ThrowIfNull(matches);
        if (matches.Count == 0)
        {
            return null;
        }
        return Figure switch
        {
            LabFigure.PlayerTimeMedian => LabSummary.Median(matches.Select(m => m.MatchSeconds).Order().ToList()),
            LabFigure.MatchTimeMedian => LabSummary.Median(matches.Select(m => m.WinnerSeconds).Order().ToList()),
            LabFigure.MatchTimeMax => matches.Max(m => m.WinnerSeconds),
            LabFigure.WinRate => (double)matches.Count(m => m.Place == 1) / matches.Count,
            _ => throw new InvalidOperationException($"Unknown figure {Figure}."),
        };
    }

    public bool Holds(double value) => (Min is not { } lo || value >= lo) && (Max is not { } hi || value <= hi);

    /// <summary>A value as the figure reads: seconds to the tenth, a win rate as a percentage.</summary>
    public static string Format(LabFigure figure, double value) => figure == LabFigure.WinRate
        ? (value * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %"
        : value.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}

/// <summary>What a goal came to on a run.</summary>
/// <param name="Measured">The figure per block read ("all" or "block N" as the key), in block order.</param>
/// <param name="Missed">The reads that broke the bounds, or why the goal could not be read (no match in its block).</param>
/// <param name="Skipped">The run did not play the goal's skill.</param>
public sealed record LabGoalVerdict(LabGoal Goal, IReadOnlyList<(string Where, double Value)> Measured, IReadOnlyList<string> Missed, bool Skipped)
{
    public bool Holds => !Skipped && Missed.Count == 0;

    /// <summary>One line: "goal 3 holds: …" or "goal 3 MISSES: …: block 2 18.5 %".</summary>
    public string Line()
    {
        string head = $"goal {Goal.Number.ToString(CultureInfo.InvariantCulture)}";
        if (Skipped)
        {
            return $"{head} not judged: {Goal.Describe()}: this run does not play that skill";
        }
        string read = string.Join(", ", Measured.Select(m => $"{m.Where} {LabGoal.Format(Goal.Figure, m.Value)}"));
        return Missed.Count == 0
            ? $"{head} holds: {Goal.Describe()}: {read}"
            : $"{head} MISSES: {Goal.Describe()}: {string.Join(", ", Missed)}";
    }
}

/// <summary>
/// A goals file: the bounds a configuration's lab run must keep, by robot skill, level block and figure, with the run
/// it is judged on (careers, matches, seed, calendar) as defaults.
/// </summary>
/// <remarks>
/// <code>
/// { "careers": 12, "matches": 40, "seed": 1, "now": "2026-12-23T10:00:00",
///   "goals": [ { "skill": 0.5, "block": 1, "figure": "player_time_median", "min": 25 } ] }
/// </code>
/// "block" is a level block's number, "each" (the bounds hold in every block played) or absent (every match of the
/// skill pooled); "min" and "max" are optional, one of them is needed. Free text may go under "note".
/// </remarks>
public sealed class LabGoals
{
    private static readonly HashSet<string> topKeys = new(StringComparer.Ordinal) { "careers", "matches", "seed", "now", "goals", "note" };
    private static readonly HashSet<string> goalKeys = new(StringComparer.Ordinal) { "skill", "block", "figure", "min", "max", "note" };

    private LabGoals(IReadOnlyList<LabGoal> goals) => Goals = goals;

    public int? Careers { get; private init; }
    public int? Matches { get; private init; }
    public int? Seed { get; private init; }

    /// <summary>The calendar moment as written; the caller reads it as --now would.</summary>
    public string? Now { get; private init; }

    public IReadOnlyList<LabGoal> Goals { get; }

    /// <summary>The skills the goals name, lowest first.</summary>
    public IReadOnlyList<double> Skills => Goals.Select(g => g.Skill).Distinct().Order().ToList();

    /// <summary>Reads a goals file's text.</summary>
    /// <exception cref="FormatException">What is wrong, in one line naming the goal or key.</exception>
    public static LabGoals Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file must hold a JSON object with a \"goals\" list.");
            }
            CheckKeys(root, topKeys, "the file");
            if (!root.TryGetProperty("goals", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"goals\" is missing or not a list.");
            }
            var goals = new List<LabGoal>();
            foreach (var g in list.EnumerateArray())
            {
                goals.Add(ReadGoal(g, goals.Count + 1));
            }
            if (goals.Count == 0)
            {
                throw new FormatException("\"goals\" is empty: name at least one goal.");
            }
            return new LabGoals(goals)
            {
                Careers = Count(root, "careers"),
                Matches = Count(root, "matches"),
                Seed = WholeNumber(root, "seed", "the file"),
                Now = root.TryGetProperty("now", out var now)
                    ? now.ValueKind == JsonValueKind.String ? now.GetString() : throw new FormatException("\"now\" must be a date and time in quotes, e.g. \"2026-12-23T10:00:00\".")
                    : null,
            };
        }
    }

    /// <summary>Judges every goal on the matches of the configuration the goals are about, one side per skill.</summary>
    public IReadOnlyList<LabGoalVerdict> Judge(IReadOnlyList<LabSummary> sides)
    {
        ArgumentNullException.ThrowIfNull(sides);
        var verdicts = new List<LabGoalVerdict>(Goals.Count);
        foreach (var goal in Goals)
        {
            var side = sides.FirstOrDefault(s => s.Side.Skill == goal.Skill);
            if (side is null)
            {
                verdicts.Add(new LabGoalVerdict(goal, Array.Empty<(string, double)>(), Array.Empty<string>(), Skipped: true));
                continue;
            }
            var reads = new List<(string Where, IReadOnlyList<LabMatch> Matches)>();
            switch (goal.Scope)
            {
                case LabGoalScope.All:
                    reads.Add(("all blocks", side.Matches));
                    break;
                case LabGoalScope.Block:
                    reads.Add(($"block {goal.Block.ToString(CultureInfo.InvariantCulture)}", side.Matches.Where(m => m.Block == goal.Block).ToList()));
                    break;
                default:
                    foreach (var block in side.Matches.GroupBy(m => m.Block).OrderBy(b => b.Key))
                    {
                        reads.Add(($"block {block.Key.ToString(CultureInfo.InvariantCulture)}", block.ToList()));
                    }
                    break;
            }
            var measured = new List<(string, double)>();
            var missed = new List<string>();
            foreach (var (where, matches) in reads)
            {
                if (goal.Measure(matches) is not { } value)
                {
                    missed.Add($"{where}: no match was played there");
                    continue;
                }
                measured.Add((where, value));
                if (!goal.Holds(value))
                {
                    missed.Add($"{where} {LabGoal.Format(goal.Figure, value)}");
                }
            }
            if (reads.Count == 0)
            {
                missed.Add("no match was played");
            }
            verdicts.Add(new LabGoalVerdict(goal, measured, missed, Skipped: false));
        }
        return verdicts;
    }

    private static LabGoal ReadGoal(JsonElement g, int number)
    {
        string where = $"goal {number.ToString(CultureInfo.InvariantCulture)}";
        if (g.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} is not an object.");
        }
        CheckKeys(g, goalKeys, where);
        if (!g.TryGetProperty("skill", out var skillValue) || skillValue.ValueKind != JsonValueKind.Number
            || !(skillValue.GetDouble() is >= 0 and <= 1 and var skill))
        {
            throw new FormatException($"{where}: \"skill\" must be a number from 0 to 1.");
        }
        if (!g.TryGetProperty("figure", out var figureValue) || figureValue.ValueKind != JsonValueKind.String
            || !LabGoal.FigureNames.TryGetValue(figureValue.GetString()!, out var figure))
        {
            throw new FormatException($"{where}: \"figure\" must be one of {string.Join(", ", LabGoal.FigureNames.Keys)}.");
        }
        var scope = LabGoalScope.All;
        int block = 0;
        if (g.TryGetProperty("block", out var blockValue))
        {
            if (blockValue.ValueKind == JsonValueKind.String && blockValue.GetString() == "each")
            {
                scope = LabGoalScope.EachBlock;
            }
            else if (blockValue.ValueKind == JsonValueKind.Number && blockValue.TryGetInt32(out block) && block >= 1)
            {
                scope = LabGoalScope.Block;
            }
            else
            {
                throw new FormatException($"{where}: \"block\" must be a level block's number (1 or more) or \"each\".");
            }
        }
        double? min = Bound(g, "min", where);
        double? max = Bound(g, "max", where);
        if (min is null && max is null)
        {
            throw new FormatException($"{where}: give \"min\", \"max\" or both; a goal without a bound holds whatever the game does.");
        }
        if (min > max)
        {
            throw new FormatException($"{where}: \"min\" {min} is above \"max\" {max}.");
        }
        if (figure == LabFigure.WinRate && (min is < 0 or > 1 || max is < 0 or > 1))
        {
            throw new FormatException($"{where}: a win_rate bound is a share from 0 to 1 (0.3 for 30 %).");
        }
        return new LabGoal(number, skill, scope, block, figure, min, max);
    }

    private static double? Bound(JsonElement g, string key, string where)
    {
        if (!g.TryGetProperty(key, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"{where}: \"{key}\" must be a number.");
        }
        return value.GetDouble();
    }

    private static int? Count(JsonElement root, string key)
    {
        int? n = WholeNumber(root, key, "the file");
        if (n is < 1)
        {
            throw new FormatException($"\"{key}\" must be 1 or more, not {n}.");
        }
        return n;
    }

    private static int? WholeNumber(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
        {
            throw new FormatException($"{where}: \"{key}\" must be a whole number.");
        }
        return n;
    }

    // a key spelt wrong would otherwise leave a bound out without a word; a key given twice would silently win
    private static void CheckKeys(JsonElement e, HashSet<string> known, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!known.Contains(p.Name))
            {
                throw new FormatException($"{where}: unknown key \"{p.Name}\" (known: {string.Join(", ", known)}).");
            }
            if (!seen.Add(p.Name))
            {
                throw new FormatException($"{where}: \"{p.Name}\" is given twice.");
            }
        }
    }
}
