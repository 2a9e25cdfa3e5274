namespace HexDerby.App.Reports;

/// <summary>Bins of one width, from the one that holds the smallest value through the one that holds the largest.</summary>
internal readonly record struct Bins(double First, double Width, int Count)
{
    public static Bins Spanning(double min, double max, double width)
    {
        double first = Math.Floor(min / width) * width;
        return new Bins(first, width, (int)Math.Floor((max - first) / width) + 1);
    }

    /// <summary>How many of <paramref name="values"/> fall in each bin; the largest falls in the last.</summary>
    public double[] Tally(IEnumerable<double> values)
    {
        var counts = new double[Count];
        foreach (double v in values)
        {
            counts[Math.Min(Count - 1, (int)Math.Floor((v - First) / Width))]++;
        }
        return counts;
    }
}
