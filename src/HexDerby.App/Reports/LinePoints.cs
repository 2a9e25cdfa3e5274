namespace HexDerby.App.Reports;

/// <summary>One named line through the points (Xs[i], Ys[i]).</summary>
internal sealed record LinePoints(string Name, IReadOnlyList<double> Xs, IReadOnlyList<double> Ys);
