namespace HexDerby.Autoplay.Lab;

/// <summary>Matches, wins and places of one level block.</summary>
/// <param name="Places">Matches ended in each place: index 0 is place 1.</param>
public sealed record LabBlockRow(int Block, int Matches, int Wins, IReadOnlyList<int> Places);

/// <summary>Matches, wins and the mean place at one level.</summary>
public sealed record LabLevelRow(int Level, int Matches, int Wins, double MeanPlace);

/// <summary>The balance after the n-th match of the careers that played it.</summary>
public sealed record LabCoinsRow(int Match, int Careers, double Mean, int Min, int Max);

/// <summary>The careers' n-th purchase: how many careers made it, and the match of the career it came before.</summary>
/// <param name="Matches">For each career that made it, the match it was made before (bought in the menu after the previous one), lowest first.</param>
public sealed record LabPurchaseRow(int Purchase, IReadOnlyList<int> Matches)
{
    public int Careers => Matches.Count;

    public double MedianMatch => LabSummary.Median(Matches.Select(m => (double)m).ToList());
}

/// <summary>
/// What one configuration's careers came to: wins and places (overall, by level block, by level), match lengths,
/// coins over a career, and boosters, hits and ads.
/// </summary>
public sealed class LabSummary
{
    private LabSummary(LabSide side, IReadOnlyList<LabMatch> matches)
    {
        Side = side;
        Matches = matches;
    }

    public LabSide Side { get; }

    /// <summary>The side's matches, as given.</summary>
    public IReadOnlyList<LabMatch> Matches { get; }

    public int Careers { get; private init; }
    public int Wins { get; private init; }

    /// <summary>Matches ended in each place, 1 to <see cref="LabSide.Racers"/>: index 0 is place 1.</summary>
    public IReadOnlyList<int> Places { get; private init; } = Array.Empty<int>();

    public double MeanPlace { get; private init; }

    /// <summary>By block, lowest first; only blocks that were played.</summary>
    public IReadOnlyList<LabBlockRow> Blocks { get; private init; } = Array.Empty<LabBlockRow>();

    /// <summary>By level, lowest first; only levels that were played.</summary>
    public IReadOnlyList<LabLevelRow> Levels { get; private init; } = Array.Empty<LabLevelRow>();

    /// <summary>By match number within a career, from 1.</summary>
    public IReadOnlyList<LabCoinsRow> CoinsByMatch { get; private init; } = Array.Empty<LabCoinsRow>();

    public double MeanMatchSeconds { get; private init; }
    public double MedianMatchSeconds { get; private init; }
    public double MinMatchSeconds { get; private init; }
    public double MaxMatchSeconds { get; private init; }

    /// <summary>Whole matches, from the start to the winner.</summary>
    public double MedianWinnerSeconds { get; private init; }

    public double MaxWinnerSeconds { get; private init; }

    /// <summary>Cars bought over all careers.</summary>
    public int Purchases { get; private init; }

    /// <summary>The first, second, … purchase of the careers, as far as any career went.</summary>
    public IReadOnlyList<LabPurchaseRow> PurchasesInOrder { get; private init; } = Array.Empty<LabPurchaseRow>();

    /// <summary>The mean of each career's balance after its last match.</summary>
    public double MeanFinalCoins { get; private init; }

    /// <summary>Matches the player took at least one booster for.</summary>
    public int MatchesWithBooster { get; private init; }

    public int GlovesTaken { get; private init; }
    public int RocketsTaken { get; private init; }
    public int RocketHits { get; private init; }
    public int Pushes { get; private init; }
    public int KnockOuts { get; private init; }
    public int AdsShown { get; private init; }

    public double WinRate => Matches.Count == 0 ? 0 : (double)Wins / Matches.Count;

    /// <summary>Adds up <paramref name="matches"/>, which all belong to <paramref name="side"/>.</summary>
    /// <exception cref="ArgumentException">A match of another side, or a place outside 1 to the side's racers.</exception>
    public static LabSummary Of(LabSide side, IReadOnlyList<LabMatch> matches)
    {
        ArgumentNullException.ThrowIfNull(side);
        ArgumentNullException.ThrowIfNull(matches);
        var places = new int[side.Racers];
        var blocks = new SortedDictionary<int, (int Matches, int Wins, int[] Places)>();
        var levels = new SortedDictionary<int, (int Matches, int Wins, long PlaceSum)>();
        var coins = new SortedDictionary<int, (int Careers, long Sum, int Min, int Max)>();
        var lastOfCareer = new SortedDictionary<int, (int Match, int Coins)>();
        var seconds = new List<double>(matches.Count);
        int wins = 0, withBooster = 0, gloves = 0, rockets = 0, rocketHits = 0, pushes = 0, knockOuts = 0, ads = 0;
        long placeSum = 0;
        foreach (var m in matches)
        {
            if (m.Config != side.Name || m.Skill != side.Skill)
            {
                throw new ArgumentException($"Match {m.Match} of career {m.Career} belongs to '{m.Config}' at skill {m.Skill}, not '{side.Name}' at {side.Skill}.", nameof(matches));
            }
            if (m.Place < 1 || m.Place > side.Racers)
            {
                throw new ArgumentException($"Match {m.Match} of career {m.Career} has place {m.Place}, outside 1..{side.Racers}.", nameof(matches));
            }
            bool won = m.Place == 1;
            wins += won ? 1 : 0;
            places[m.Place - 1]++;
            placeSum += m.Place;

            if (!blocks.TryGetValue(m.Block, out var block))
            {
                block = (0, 0, new int[side.Racers]);
            }
            block.Places[m.Place - 1]++;
            blocks[m.Block] = (block.Matches + 1, block.Wins + (won ? 1 : 0), block.Places);

            levels.TryGetValue(m.Level, out var level);
            levels[m.Level] = (level.Matches + 1, level.Wins + (won ? 1 : 0), level.PlaceSum + m.Place);

            coins[m.Match] = coins.TryGetValue(m.Match, out var c)
                ? (c.Careers + 1, c.Sum + m.Coins, Math.Min(c.Min, m.Coins), Math.Max(c.Max, m.Coins))
                : (1, m.Coins, m.Coins, m.Coins);
            if (!lastOfCareer.TryGetValue(m.Career, out var last) || m.Match > last.Match)
            {
                lastOfCareer[m.Career] = (m.Match, m.Coins);
            }

            seconds.Add(m.MatchSeconds);
            withBooster += m.BoostersTaken > 0 ? 1 : 0;
            gloves += m.GlovesTaken;
            rockets += m.RocketsTaken;
            rocketHits += m.RocketHits;
            pushes += m.Pushes;
            knockOuts += m.KnockOuts;
            ads += m.AdsShown;
        }
        seconds.Sort();
        var winnerSeconds = matches.Select(m => m.WinnerSeconds).Order().ToList();
        int n = matches.Count;
        return new LabSummary(side, matches)
        {
            Careers = lastOfCareer.Count,
            Wins = wins,
            Places = places,
            MeanPlace = n == 0 ? 0 : (double)placeSum / n,
            Blocks = blocks.Select(b => new LabBlockRow(b.Key, b.Value.Matches, b.Value.Wins, b.Value.Places)).ToList(),
            Levels = levels.Select(l => new LabLevelRow(l.Key, l.Value.Matches, l.Value.Wins, (double)l.Value.PlaceSum / l.Value.Matches)).ToList(),
            CoinsByMatch = coins.Select(c => new LabCoinsRow(c.Key, c.Value.Careers, (double)c.Value.Sum / c.Value.Careers, c.Value.Min, c.Value.Max)).ToList(),
            MeanMatchSeconds = n == 0 ? 0 : seconds.Sum() / n,
            MedianMatchSeconds = Median(seconds),
            MedianWinnerSeconds = Median(winnerSeconds),
            MaxWinnerSeconds = n == 0 ? 0 : winnerSeconds[^1],
            Purchases = matches.Sum(m => m.Purchases),
            PurchasesInOrder = PurchaseRows(matches),
            MinMatchSeconds = n == 0 ? 0 : seconds[0],
            MaxMatchSeconds = n == 0 ? 0 : seconds[^1],
            MeanFinalCoins = lastOfCareer.Count == 0 ? 0 : lastOfCareer.Values.Average(l => (double)l.Coins),
            MatchesWithBooster = withBooster,
            GlovesTaken = gloves,
            RocketsTaken = rockets,
            RocketHits = rocketHits,
            Pushes = pushes,
            KnockOuts = knockOuts,
            AdsShown = ads,
        };
    }

    /// <summary>The middle value of <paramref name="sorted"/> (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyList<double> sorted)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        int n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static List<LabPurchaseRow> PurchaseRows(IReadOnlyList<LabMatch> matches)
    {
        var byPurchase = new List<List<int>>();
        foreach (var career in matches.GroupBy(m => m.Career))
        {
            int bought = 0;
            foreach (var m in career.OrderBy(m => m.Match))
            {
                for (int k = 0; k < m.Purchases; k++)
                {
                    if (byPurchase.Count <= bought)
                    {
                        byPurchase.Add(new List<int>());
                    }
                    byPurchase[bought++].Add(m.Match);
                }
            }
        }
        return byPurchase.Select((list, i) => new LabPurchaseRow(i + 1, list.Order().ToList())).ToList();
    }

    /// <summary><paramref name="count"/> per match of this side; 0 with no match.</summary>
    public double PerMatch(int count) => Matches.Count == 0 ? 0 : (double)count / Matches.Count;
}
