/*
 * Turns the summaries of a lab run into one in-memory HtmlReport; saving it is left to the caller.
 * Build checks its input, writes the introduction, then calls one Add method after another, and
 * since HtmlReport appends, the order of those calls is the order of the page. A side is one
 * configuration at one skill, and the section methods that take the sides take the whole list,
 * because the label helpers look at all of them to decide how much a name must say. Most sections
 * pair a plot with a table built from the same sides in the same order, so colours, columns and
 * rows correspond. The only static state is a fixed list of bin widths, so separate reports share
 * nothing that changes.
 */
using System.Globalization;
using HexDerby.Autoplay.Lab;

namespace HexDerby.App.Reports;

/// <summary>
/// The lab's page: places by level block, win rate by level, match lengths, coins over a career and booster use,
/// cars bought and booster use, every plot and table showing each configuration and skill the careers played.
/// </summary>
internal static class LabHtmlReport
{
    // match lengths are binned at the first of these widths that gives no more bins than this
    private const int MAX_LENGTH_BINS = 24;
    // the purchases drawn as shares of careers by match: more lines would not read
    private const int CUMULATIVE_PURCHASES = 3;
    /// <summary>
    /// Must stay in ascending order: BinWidth takes the first width that fits, and falls back to
    /// the last one when none does.
    /// </summary>
    private static readonly double[] lengthBinSeconds = { 1, 2, 5, 10, 15, 20, 30, 60, 120, 300 };

    /// <param name="goals">The verdicts of a goals file on the run; null when it was not judged.</param>
    public static HtmlReport Build(LabRun run, IReadOnlyList<LabSummary> sides, IReadOnlyList<LabFailure> failures,
        IReadOnlyList<LabGoalVerdict>? goals = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(sides);
        ArgumentNullException.ThrowIfNull(failures);
        // An empty list is refused here because later sections call sides.Max, which throws on an
        // empty sequence with a far less helpful message.
        if (sides.Count == 0)
        {
            throw new ArgumentException("A lab report shows at least one configuration.", nameof(sides));
        }
        var report = new HtmlReport("HexDerby balance lab");
        // Rounded to at most three decimals for reading, so 0.12345 shows as 0.123. The command
        // line further down writes a single skill in full instead.
        string skills = string.Join(", ", run.Skills.Select(k => k.ToString("0.###", CultureInfo.InvariantCulture)));
        report.AddText(string.Create(CultureInfo.InvariantCulture,
            $"{run.Careers} careers of {run.MatchesPerCareer} matches, seed {run.Seed}, robot skill{(run.Skills.Count == 1 ? "" : "s")} {skills}{(run.Skills.Count == 1 ? "" : " (every career played at each, side by side below)")}, every career starting at {run.Now}. Each career is a fresh profile played headless through the whole game: menu, {(run.Shops ? "the shop (the robot buys a random car whenever it can afford one), " : "")}offers, match, final screen and ads."));
        // Sides that differ only in skill share a configuration, so one paragraph a name is
        // enough. DistinctBy keeps the first side of each name, and the file, racers, levels and
        // changed fields are read from that one.
        foreach (var s in sides.DistinctBy(s => s.Side.Name))
        {
            string source = s.Side.File ?? "the built-in configuration";
            // Three cases: the base configuration gets no note, another one without differences
            // says so, and the rest list their changed fields.
            string changes = s.Side.Name == LabSide.BASE
                ? ""
                : s.Side.ChangedFields.Count == 0 ? " It changes no field of the base configuration." : $" It changes: {string.Join(", ", s.Side.ChangedFields)}.";
            report.AddText($"{ConfigLabel(s)}: {source}, {s.Side.Racers} racers a match, {s.Side.LevelsPerBlock} levels a block.{changes}");
        }
        // A single skill above zero is written into the command with all its digits, and a single
        // skill of zero leaves the option out. With several skills the word SKILL stays as a
        // placeholder, like SEED, for the reader to fill in from matches.csv.
        report.AddText(string.Create(CultureInfo.InvariantCulture,
            $"To watch career c again: hexderby --headless --autoplay {run.MatchesPerCareer} --seed SEED --now {run.Now}{(run.Skills.Count == 1 && run.Skills[0] > 0 ? $" --skill {run.Skills[0]:R}" : run.Skills.Count > 1 ? " --skill SKILL" : "")}{(run.Shops ? " --shop" : "")} [--config FILE], with its seed{(run.Skills.Count > 1 ? " and skill" : "")} from the columns of matches.csv."));
        if (failures.Count > 0)
        {
            report.AddSection("Careers that failed");
            report.AddText("These careers did not play through; their matches are left out of everything below.");
            report.AddTable("Failed careers", new[] { "Configuration", "Skill", "Career", "Seed", "Why" },
                failures.Select(f => (IReadOnlyList<string>)new[] { f.Config, Number(f.Skill), Text(f.Career), Text(f.Seed), f.Reason }));
        }

        // Null means the run was not judged, and the page then has no Goals section at all.
        if (goals is not null)
        {
            AddGoals(report, goals);
        }
        // HtmlReport numbers its PNG files in the order plots are added, so the first plot below
        // becomes plot-01-places-by-level-block.png. Moving a call, or adding a plot early,
        // renames the files that follow.
        AddOverview(report, sides);
        AddPlacesByBlock(report, sides);
        AddWinRateByLevel(report, sides);
        AddMatchLengths(report, sides);
        AddCoins(report, sides);
        AddPurchases(report, sides, run.Shops);
        AddBoosters(report, sides);
        return report;
    }

    /// <summary>
    /// Lays the table out with one row a figure and one column a side, the reverse of most tables
    /// here. To add a figure, add one caption and function to the list; the columns follow from the
    /// sides.
    /// </summary>
    private static void AddOverview(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Overview");
        var rows = new List<(string Figure, Func<LabSummary, string> Value)>
        {
            ("Careers", s => Text(s.Careers)),
            ("Matches", s => Text(s.Matches.Count)),
            ("Win rate", s => Percent(s.Wins, s.Matches.Count)),
            ("Mean place", s => Number(s.MeanPlace)),
            ("Mean match seconds", s => Number(s.MeanMatchSeconds)),
            ("Median player's time in the match (s)", s => Number(s.MedianMatchSeconds)),
            ("Median whole match, to the winner (s)", s => Number(s.MedianWinnerSeconds)),
            ("Longest whole match (s)", s => Number(s.MaxWinnerSeconds)),
            ("Cars bought a career", s => s.Careers == 0 ? "-" : Number((double)s.Purchases / s.Careers)),
            ("Mean coins after the last match", s => Number(s.MeanFinalCoins)),
            ("Matches with a booster", s => Percent(s.MatchesWithBooster, s.Matches.Count)),
            ("Rocket hits a match", s => Number(s.PerMatch(s.RocketHits))),
            ("Pushes a match", s => Number(s.PerMatch(s.Pushes))),
            ("Knock-outs a match", s => Number(s.PerMatch(s.KnockOuts))),
            ("Ads shown a match", s => Number(s.PerMatch(s.AdsShown))),
        };
        // The header has one cell more than there are sides, for the figure's name, and each row
        // is built the same way. AddTable throws if a row's cell count differs from the header's.
        report.AddTable("Overview", new[] { "Figure" }.Concat(sides.Select(s => Label(sides, s))).ToList(),
            rows.Select(r => (IReadOnlyList<string>)new[] { r.Figure }.Concat(sides.Select(r.Value)).ToList()));
    }

    private static void AddPlacesByBlock(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Places by level block");
        // The largest field of any side sets the number of places, so all bars and rows have the
        // same length. A side with fewer racers gets zero segments in the plot and "-" in the
        // table for the places it lacks.
        int racers = sides.Max(s => s.Side.Racers);
        // The union of the blocks of all sides, in ascending order, as one side may have played
        // blocks that another did not reach.
        var blocks = sides.SelectMany(s => s.Blocks.Select(b => b.Block)).Distinct().Order().ToList();
        if (blocks.Count == 0)
        {
            report.AddText("No match was played.");
            return;
        }
        var categories = new List<string>();
        var shares = new List<double[]>();
        // Blocks on the outside and sides on the inside put the bars of one block next to each
        // other. categories and shares grow together, so index i is the same bar in both; two
        // blocks and three sides give six entries.
        foreach (int block in blocks)
        {
            foreach (var s in sides)
            {
                // The label leaves out what all bars have in common: "block 2" for a lone side, "2
                // skill 0.5" for one configuration at several skills, and "2 base" for several
                // configurations at one skill.
                bool oneConfig = sides.All(x => x.Side.Name == s.Side.Name);
                categories.Add(sides.Count == 1 ? $"block {block}" : oneConfig ? $"{block} {SkillNote(sides, s)}" : $"{block} {ShortName(sides, s)}");
                var row = s.Blocks.FirstOrDefault(b => b.Block == block);
                var share = new double[racers];
                // When the side has no matches in this block, the loop does not run and the bar
                // stays at zero. The entry is still added, because dropping it would shift every
                // later bar against its category. Places must not be longer than the largest racer
                // count, or the write to share goes out of range.
                for (int p = 0; row is not null && p < row.Places.Count; p++)
                {
                    share[p] = 100.0 * row.Places[p] / row.Matches;
                }
                shares.Add(share);
            }
        }
        // Turns the data round: shares holds one array a bar, while the plot wants one series a
        // place. With four bars and three racers, four arrays of three become three series of four
        // values.
        var segments = Enumerable.Range(0, racers)
            .Select(p => new BarValues(PlaceName(p + 1), shares.Select(share => share[p]).ToList()))
            .ToArray();
        report.AddText("Each bar is one level block's matches, split by the place the player finished in; the first place is at the bottom.");
        report.AddPlot("Places by level block",
            ReportPlots.StackedBars(sides.Count == 1 ? "level block" : ManySkills(sides) ? "level block and skill" : "level block and configuration", "% of matches", categories, sides.Count, segments),
            height: 460);

        var headers = new List<string> { "Configuration", "Block", "Matches", "Won %", "Mean place" };
        headers.AddRange(Enumerable.Range(1, racers).Select(p => $"{PlaceName(p)} %"));
        var rows = new List<IReadOnlyList<string>>();
        foreach (int block in blocks)
        {
            foreach (var s in sides)
            {
                // The table simply omits a side that did not play the block, unlike the plot,
                // which keeps an empty bar to hold the position.
                if (s.Blocks.FirstOrDefault(b => b.Block == block) is not { } row)
                {
                    continue;
                }
                // Places is indexed from zero, so index p counts finishes in place p + 1. Counts
                // of 3, 1 and 0 over 4 matches give (1 × 3 + 2 × 1) / 4 = 1.25.
                double mean = Enumerable.Range(0, row.Places.Count).Sum(p => (p + 1.0) * row.Places[p]) / row.Matches;
                var cells = new List<string> { ShortName(sides, s), Text(block), Text(row.Matches), Percent(row.Wins, row.Matches), Number(mean) };
                // Runs to racers and not to the row's own count, so that each row has the five
                // fixed cells plus one a place, exactly as the headers do.
                cells.AddRange(Enumerable.Range(0, racers).Select(p => p < row.Places.Count ? Percent(row.Places[p], row.Matches) : "-"));
                rows.Add(cells);
            }
        }
        report.AddTable("Places by level block", headers, rows);
    }

    private static void AddWinRateByLevel(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Win rate by level");
        // The lists given to RatePoints are parallel: entry i of each belongs to the same level,
        // since all are projected from s.Levels in its own order. The Wilson bounds are fractions
        // and are scaled to percent to match the rate.
        var series = sides.Select(s =>
        {
            var intervals = s.Levels.Select(l => ReportPlots.Wilson(l.Wins, l.Matches)).ToList();
            return new RatePoints(Label(sides, s),
                s.Levels.Select(l => (double)l.Level).ToList(),
                s.Levels.Select(l => 100.0 * l.Wins / l.Matches).ToList(),
                intervals.Select(i => 100 * i.Low).ToList(),
                intervals.Select(i => 100 * i.High).ToList(),
                s.Levels.Select(l => l.Matches).ToList());
        }).ToArray();
        report.AddText("The share of the matches played at each level that the player won. Each point's stroke is its 95 % interval (Wilson): the fewer matches a point stands on, the longer it is. The pale bars behind, on the right-hand axis, count those matches.");
        report.AddPlot("Win rate by level", ReportPlots.Rates("level", "% won", "matches", series), height: 460);
        // Every level that any side played gets a row; a side without matches there shows "-" in
        // its four columns.
        var levels = sides.SelectMany(s => s.Levels.Select(l => l.Level)).Distinct().Order().ToList();
        var headers = new List<string> { "Level" };
        foreach (var s in sides)
        {
            headers.Add(Prefix(sides, s) + "Matches");
            headers.Add(Prefix(sides, s) + "Won %");
            headers.Add(Prefix(sides, s) + "95 % interval");
            headers.Add(Prefix(sides, s) + "Mean place");
        }
        report.AddTable("Win rate by level", headers, levels.Select(level =>
        {
            var cells = new List<string> { Text(level) };
            foreach (var s in sides)
            {
                var row = s.Levels.FirstOrDefault(l => l.Level == level);
                // The pair of zeros only gives low and high a value when there is no row; the
                // interval cell below tests row again and prints "-" instead.
                var (low, high) = row is null ? (0, 0) : ReportPlots.Wilson(row.Wins, row.Matches);
                cells.Add(row is null ? "-" : Text(row.Matches));
                cells.Add(row is null ? "-" : Percent(row.Wins, row.Matches));
                // Bounds of 0.25 and 0.755 print as "25–75.5%". HtmlReport does not read such a
                // range as a number, so the column is left-aligned where the others are
                // right-aligned.
                cells.Add(row is null ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100 * low:0.#}–{100 * high:0.#}%"));
                cells.Add(row is null ? "-" : Number(row.MeanPlace));
            }
            return (IReadOnlyList<string>)cells;
        }));
    }

    private static void AddMatchLengths(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Match length");
        var all = sides.SelectMany(s => s.Matches.Select(m => m.MatchSeconds)).ToList();
        // Min and Max throw on an empty sequence, so this return has to come before both sets of
        // bins are worked out.
        if (all.Count == 0)
        {
            report.AddText("No match was played.");
            return;
        }
        double width = BinWidth(all.Min(), all.Max());
        // one set of bins for every side, so their bars stand side by side
        var bins = Bins.Spanning(all.Min(), all.Max(), width);
        // Each label is the lower edge of its bin: a first edge of 10 with a width of 5 and three
        // bins gives 10, 15 and 20. Tally returns one count for each of these bins, in the same
        // order.
        var categories = Enumerable.Range(0, bins.Count).Select(b => Number(bins.First + b * width)).ToList();
        var series = sides.Select(s => new BarValues(Label(sides, s), bins.Tally(s.Matches.Select(m => m.MatchSeconds)))).ToArray();
        report.AddText(string.Create(CultureInfo.InvariantCulture,
            $"Matches by their length in game seconds, from the start to the player's result, in bins of {width:0.#} s; each bar is labelled with the start of its bin."));
        report.AddPlot("Match length",
            ReportPlots.Bars("game seconds (bin start)", "matches", categories, series));

        // Drawn from the same matches as above, so it cannot be empty here. It gets its own width
        // and bins because the time to the winner can cover another range than the time to the
        // player's result.
        var whole = sides.SelectMany(s => s.Matches.Select(m => m.WinnerSeconds)).ToList();
        double wholeWidth = BinWidth(whole.Min(), whole.Max());
        var wholeBins = Bins.Spanning(whole.Min(), whole.Max(), wholeWidth);
        report.AddText(string.Create(CultureInfo.InvariantCulture,
            $"Whole matches by their length, from the start to the winner (or to the moment the final screen was left, when no winner had come by then), in bins of {wholeWidth:0.#} s."));
        report.AddPlot("Whole match length",
            ReportPlots.Bars("game seconds (bin start)", "matches",
                Enumerable.Range(0, wholeBins.Count).Select(b => Number(wholeBins.First + b * wholeWidth)).ToList(),
                sides.Select(s => new BarValues(Label(sides, s), wholeBins.Tally(s.Matches.Select(m => m.WinnerSeconds)))).ToArray()));
        report.AddTable("Match length in game seconds",
            new[] { "Configuration", "Mean", "Median", "Shortest", "Longest", "Whole match: median", "Whole match: longest" },
            sides.Select(s => (IReadOnlyList<string>)new[]
            {
                ShortName(sides, s), Number(s.MeanMatchSeconds), Number(s.MedianMatchSeconds), Number(s.MinMatchSeconds), Number(s.MaxMatchSeconds),
                Number(s.MedianWinnerSeconds), Number(s.MaxWinnerSeconds),
            }));
    }

    private static void AddCoins(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Coins over a career");
        var series = new List<LinePoints>();
        // Only the mean is drawn, one line a side; the fewest and most coins appear in the table
        // alone.
        foreach (var s in sides)
        {
            var xs = s.CoinsByMatch.Select(c => (double)c.Match).ToList();
            series.Add(new LinePoints($"{Label(sides, s)} mean", xs, s.CoinsByMatch.Select(c => c.Mean).ToList()));
        }
        report.AddText("The mean balance of the careers after each of their matches: prizes, rewarded videos and whatever the shop took.");
        AddLines(report, "Coins over a career", "match of the career", "coins", series.ToArray());
        var matches = sides.SelectMany(s => s.CoinsByMatch.Select(c => c.Match)).Distinct().Order().ToList();
        var headers = new List<string> { "Match" };
        foreach (var s in sides)
        {
            headers.Add(Prefix(sides, s) + "Mean");
            headers.Add(Prefix(sides, s) + "Fewest");
            headers.Add(Prefix(sides, s) + "Most");
        }
        // Sides are looked up by match number, not by position, so a side that lacks a match gets
        // "-" and the other columns stay in line.
        report.AddTable("Coins after the match", headers, matches.Select(match =>
        {
            var cells = new List<string> { Text(match) };
            foreach (var s in sides)
            {
                var row = s.CoinsByMatch.FirstOrDefault(c => c.Match == match);
                cells.Add(row is null ? "-" : Number(row.Mean));
                cells.Add(row is null ? "-" : Text(row.Min));
                cells.Add(row is null ? "-" : Text(row.Max));
            }
            return (IReadOnlyList<string>)cells;
        }));
    }

    private static void AddGoals(HtmlReport report, IReadOnlyList<LabGoalVerdict> goals)
    {
        report.AddSection("Goals");
        // Skipped goals do not count as missed but remain in the total: with five goals, one
        // skipped and two failing, the text reads "2 of 5 goals missed."
        int missed = goals.Count(g => !g.Holds && !g.Skipped);
        report.AddText(missed == 0 ? "Every goal judged holds." : $"{missed} of {goals.Count} goals missed.");
        // Skipped is tested before Holds, so a goal whose skill was not played reads "not judged"
        // whatever Holds says. A goal with one bound leaves the other side of "to" blank, and Trim
        // removes the space left at that end.
        report.AddTable("Goals", new[] { "Goal", "Skill", "Blocks", "Figure", "Bounds", "Verdict", "Read" },
            goals.Select(v => (IReadOnlyList<string>)new[]
            {
                Text(v.Goal.Number), Number(v.Goal.Skill),
                v.Goal.Scope switch { LabGoalScope.Block => Text(v.Goal.Block), LabGoalScope.EachBlock => "each", _ => "all" },
                v.Goal.FigureName,
                $"{(v.Goal.Min is { } lo ? LabGoal.Format(v.Goal.Figure, lo) : "")} to {(v.Goal.Max is { } hi ? LabGoal.Format(v.Goal.Figure, hi) : "")}".Trim(),
                v.Skipped ? "not judged" : v.Holds ? "holds" : "MISSES",
                v.Skipped ? "skill not played" : string.Join(", ", v.Measured.Select(m => $"{m.Where} {LabGoal.Format(v.Goal.Figure, m.Value)}")),
            }));
    }

    private static void AddPurchases(HtmlReport report, IReadOnlyList<LabSummary> sides, bool shops)
    {
        report.AddSection("Cars bought");
        // A run without shopping is told apart from one where the robot shopped but bought
        // nothing, which the next check handles. Both leave before the plots, which would have no
        // lines.
        if (!shops)
        {
            report.AddText("The robot did not shop in this run (--no-shopping).");
            return;
        }
        if (sides.All(s => s.PurchasesInOrder.Count == 0))
        {
            report.AddText("No career could afford a car.");
            return;
        }
        report.AddText("When the careers bought their first, second, … car: the median match it was bought before (in the menu after the previous match), for the careers that got that far. The table gives how many did, and the earliest and latest.");
        var series = sides.Select(s => new LinePoints(Label(sides, s),
            s.PurchasesInOrder.Select(p => (double)p.Purchase).ToList(),
            s.PurchasesInOrder.Select(p => p.MedianMatch).ToList())).ToArray();
        AddLines(report, "Match of the n-th purchase", "purchase (1st, 2nd, …)", "match of the career (median)", series);

        // the share of careers that had their first, second and third car by each match
        int matches = sides.Max(s => s.CoinsByMatch.Count == 0 ? 0 : s.CoinsByMatch[^1].Match);
        // Collects up to three lines a side, each the running share of careers that own at least
        // that many cars.
        var byMatch = new List<LinePoints>();
        for (int i = 0; i < sides.Count; i++)
        {
            var s = sides[i];
            // Take picks the first, second and third purchase only because PurchasesInOrder is
            // expected in order of purchase. A side that got to fewer purchases adds fewer lines.
            foreach (var p in s.PurchasesInOrder.Take(CUMULATIVE_PURCHASES))
            {
                // Every side's line runs over all matches from 1 to the last one of the longest
                // side. The share is cumulative and divided by all careers, buyers or not:
                // purchases before matches 2, 5 and 5 among 10 careers give 10 % at match 4 and 30
                // % from match 5 on.
                var xs = Enumerable.Range(1, matches).Select(m => (double)m).ToList();
                // a colour a side, a line pattern a purchase
                byMatch.Add(new LinePoints(sides.Count == 1 ? $"{PlaceName(p.Purchase)} car" : $"{PlaceName(p.Purchase)} car, {ShortName(sides, s)}", xs,
                    xs.Select(m => s.Careers == 0 ? 0 : 100.0 * p.Matches.Count(x => x <= m) / s.Careers).ToList())
                {
                    // The colour is the side's index, so its lines match each other, and the
                    // pattern counts from zero, so the first car has pattern 0.
                    Colour = i,
                    Pattern = p.Purchase - 1,
                });
            }
        }
        report.AddText("The share of careers that had bought their first, second and third car by each match: a colour for each configuration and skill, a solid line for the first car, dashed for the second, dotted for the third.");
        AddLines(report, "Cars bought by match", "match of the career", "% of careers", byMatch.ToArray());
        // The earliest and latest match are read from the two ends of p.Matches, so that list must
        // be sorted in ascending order and hold at least one entry.
        report.AddTable("Cars bought", new[] { "Configuration", "Purchase", "Careers", "Median match", "Earliest", "Latest" },
            sides.SelectMany(s => s.PurchasesInOrder.Select(p => (IReadOnlyList<string>)new[]
            {
                ShortName(sides, s), Text(p.Purchase), $"{p.Careers} of {s.Careers}", Number(p.MedianMatch), Text(p.Matches[0]), Text(p.Matches[^1]),
            })));
    }

    private static void AddBoosters(HtmlReport report, IReadOnlyList<LabSummary> sides)
    {
        report.AddSection("Booster use");
        // The groups below refer to these entries by position, so inserting or reordering one
        // means changing their indexes too. The table uses the list as it stands for both its
        // headers and its cells.
        var figures = new (string Name, Func<LabSummary, int> Count)[]
        {
            ("gloves taken", s => s.GlovesTaken),
            ("rockets taken", s => s.RocketsTaken),
            ("rocket hits", s => s.RocketHits),
            ("pushes", s => s.Pushes),
            ("knock-outs", s => s.KnockOuts),
            ("ads shown", s => s.AdsShown),
        };
        // boosters, contact and ads come in such different numbers that each gets its own axis
        var groups = new (string Title, int[] Figures)[]
        {
            ("Boosters per match", new[] { 0, 1, 2 }),
            ("Pushes per match", new[] { 3, 4 }),
            ("Ads per match", new[] { 5 }),
        };
        // One plot a group, with the group's figures as categories and one series a side. Values
        // are per match, rounded to two decimals, so sides with different numbers of matches can
        // be compared; the table at the end gives the raw counts.
        foreach (var (title, members) in groups)
        {
            report.AddPlot(title, ReportPlots.Bars("", "per match", members.Select(f => figures[f].Name).ToList(),
                sides.Select(s => new BarValues(Label(sides, s), members.Select(f => Math.Round(s.PerMatch(figures[f].Count(s)), 2)).ToList())).ToArray()),
                height: 320);
        }

        // Groups a side's matches by their number within the career and takes the percentage with
        // at least one booster: 2 of 8 third matches give 25. The divisor is the size of the
        // group, which is at least one, so careers without that match do not count.
        var series = sides.Select(s =>
        {
            var byMatch = s.Matches.GroupBy(m => m.Match).OrderBy(g => g.Key).ToList();
            return new LinePoints(Label(sides, s),
                byMatch.Select(g => (double)g.Key).ToList(),
                byMatch.Select(g => 100.0 * g.Count(m => m.BoostersTaken > 0) / g.Count()).ToList());
        }).ToArray();
        report.AddText("The share of careers that took a booster for their n-th match: the offers follow the number of matches played.");
        AddLines(report, "Booster use over a career", "match of the career", "% of careers", series);
        // Three fixed cells followed by one a figure, in both the header and the rows, which keeps
        // their counts equal.
        report.AddTable("Boosters, hits and ads", new[] { "Configuration", "Matches", "With a booster %" }.Concat(figures.Select(f => f.Name)).ToList(),
            sides.Select(s => (IReadOnlyList<string>)new[] { ShortName(sides, s), Text(s.Matches.Count), Percent(s.MatchesWithBooster, s.Matches.Count) }
                .Concat(figures.Select(f => Text(f.Count(s)))).ToList()));
        report.AddText("Boosters count those the player received from the end of the previous match to the end of this one; rocket hits are the player's rockets that struck a rival; pushes are the player's collisions with rivals, knock-outs the rivals that fell soon after one; ads are interstitials and rewarded videos that came on screen.");
    }

    // lines over whole numbers of matches or purchases; a line that runs exactly over another is said so under the plot
    private static void AddLines(HtmlReport report, string title, string xLabel, string yLabel, LinePoints[] series)
    {
        // The plot goes in before the notes, because text is appended where it is added and these
        // remarks belong beneath the picture.
        report.AddPlot(title, ReportPlots.Lines(xLabel, yLabel, wholeX: true, series));
        for (int s = 0; s < series.Length; s++)
        {
            // Each line is checked by its index in the array, and a null result means there is
            // nothing to report for it.
            if (ReportPlots.IdenticalEarlier(series, s) is { } same)
            {
                report.AddText($"Identical: {series[s].Name} runs exactly over {same.Name} in this plot; it is drawn dashed on top.");
            }
        }
    }

    private static double BinWidth(double min, double max)
    {
        // Tries the widths from narrow to wide, so the result is the finest one that keeps within
        // the limit.
        foreach (double width in lengthBinSeconds)
        {
            // Measures from the same rounded-down start that Bins.Spanning uses, whose count is
            // the floor of this quotient plus one; hence the strict "less than". For 12 to 130
            // seconds, width 5 starts at 10 and gives exactly 24, which would make 25 bins, so it
            // is passed over; width 10 gives 12, so 13 bins.
            if ((max - Math.Floor(min / width) * width) / width < MAX_LENGTH_BINS)
            {
                return width;
            }
        }
        // Reached when even the widest bins would exceed the limit; the width is used anyway and
        // the plot gets more bins than the limit.
        return lengthBinSeconds[^1];
    }

    // a run of several skills names the skill beside the configuration
    private static bool ManySkills(IReadOnlyList<LabSummary> sides) => sides.Select(s => s.Side.Skill).Distinct().Count() > 1;

    /// <summary>
    /// Shows only the file's name without its folder; the introduction gives the File value as it
    /// stands.
    /// </summary>
    private static string ConfigLabel(LabSummary s) => s.Side.File is { } file ? $"{s.Side.Name} ({Path.GetFileName(file)})" : $"{s.Side.Name} (built-in)";

    /// <summary>
    /// Empty when all sides share one skill, so callers that always want text after a separator
    /// must check ManySkills first, as Label and ShortName do.
    /// </summary>
    private static string SkillNote(IReadOnlyList<LabSummary> sides, LabSummary s) => ManySkills(sides) ? $"skill {Number(s.Side.Skill)}" : "";

    /// <summary>
    /// The long form, used in plot legends and the overview's column heads; table cells use
    /// ShortName to stay narrow.
    /// </summary>
    private static string Label(IReadOnlyList<LabSummary> sides, LabSummary s) => ManySkills(sides) ? $"{ConfigLabel(s)}, {SkillNote(sides, s)}" : ConfigLabel(s);

    /// <summary>The side in a table's cell or a category: "base", or "base skill 0.5" in a run of several skills.</summary>
    private static string ShortName(IReadOnlyList<LabSummary> sides, LabSummary s) => ManySkills(sides) ? $"{s.Side.Name} {SkillNote(sides, s)}" : s.Side.Name;

    /// <summary>
    /// Starts a column head with its side, as in "base: Matches", where a table repeats the same
    /// columns for each side. A lone side needs no such prefix.
    /// </summary>
    private static string Prefix(IReadOnlyList<LabSummary> sides, LabSummary s) => sides.Count == 1 ? "" : ShortName(sides, s) + ": ";

    private static string PlaceName(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most two decimals without trailing zeros: 3 stays "3" and 1.256 becomes "1.26". The
    /// invariant culture matters beyond looks, because HtmlReport parses cells with it to decide
    /// which columns to right-align.
    /// </summary>
    private static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// With nothing to divide by it gives "-", which HtmlReport accepts as a number, so one such
    /// cell does not change the column's alignment. Multiplying by 100.0 first avoids integer
    /// division: 1 of 3 gives "33.3%".
    /// </summary>
    private static string Percent(int part, int whole) =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
