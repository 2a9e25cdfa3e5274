namespace HexDerby.App.Reports;

/// <summary>One named row of bar heights, one per category, drawn in one colour.</summary>
internal sealed record BarValues(string Name, IReadOnlyList<double> Values);
