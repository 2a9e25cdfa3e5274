namespace HexDerby.App.Reports;

/// <summary>One named line through the points (Xs[i], Ys[i]).</summary>
internal sealed record LinePoints(string Name, IReadOnlyList<double> Xs, IReadOnlyList<double> Ys)
{
    /// <summary>The palette's colour to draw in; null takes the series' own place in the plot.</summary>
    public int? Colour { get; init; }

    /// <summary>0 a solid line, 1 dashed, 2 dotted: lines of one colour told apart.</summary>
    public int Pattern { get; init; }
}

/// <summary>One named series of shares in % at (Xs[i], Ys[i]), each with its interval and the count it stands on.</summary>
internal sealed record RatePoints(string Name, IReadOnlyList<double> Xs, IReadOnlyList<double> Ys,
    IReadOnlyList<double> Lows, IReadOnlyList<double> Highs, IReadOnlyList<int> Counts);
