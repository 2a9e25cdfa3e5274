namespace HexDerby.App.Reports;

/// <summary>One named line through the points (Xs[i], Ys[i]).</summary>
internal sealed record LinePoints(string Name, IReadOnlyList<double> Xs, IReadOnlyList<double> Ys);

/// <summary>One named series of shares in % at (Xs[i], Ys[i]), each with its interval and the count it stands on.</summary>
internal sealed record RatePoints(string Name, IReadOnlyList<double> Xs, IReadOnlyList<double> Ys,
    IReadOnlyList<double> Lows, IReadOnlyList<double> Highs, IReadOnlyList<int> Counts);
