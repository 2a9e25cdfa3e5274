using ScottPlot;

namespace HexDerby.App.Reports;

/// <summary>The plot shapes the reports draw, with one look: grouped bars, histograms and lines.</summary>
internal static class ReportPlots
{
    // category labels longer than this would overlap their neighbours under the bars
    private const int LONG_LABEL = 10;
    private const float LABEL_FONT_SIZE = 13;
    // past this many bars their value labels run into each other; the axis still reads
    private const int MAX_LABELLED_BARS = 60;
    // fewer groups than this keep the width a group would have among this many
    private const int MIN_GROUPS_WIDE = 4;
    // more lines than this take their legend out beside the plot
    private const int MAX_INNER_LEGEND = 4;
    // up to this many lines are drawn each narrower than the one before
    private const int MAX_STACKED_WIDTHS = 3;

    /// <summary>
    /// Bars grouped by category, one colour per series, each bar labelled with its value; a legend when there is
    /// more than one series.
    /// </summary>
    public static Plot Bars(string xLabel, string yLabel, IReadOnlyList<string> categories, params BarValues[] series)
    {
        ArgumentNullException.ThrowIfNull(categories);
        ArgumentNullException.ThrowIfNull(series);
        if (series.Length == 0)
        {
            throw new ArgumentException("At least one series is needed.", nameof(series));
        }
        foreach (var s in series)
        {
            if (s.Values.Count != categories.Count)
            {
                throw new ArgumentException($"Series '{s.Name}' has {s.Values.Count} values for {categories.Count} categories.", nameof(series));
            }
        }
        // long category names read better down the side than turned under the bars
        bool sideways = categories.Any(c => c.Length > LONG_LABEL);
        var plot = sideways ? NewPlot(yLabel, xLabel) : NewPlot(xLabel, yLabel);
        var palette = new ScottPlot.Palettes.Category10();
        // each group is as wide as its bars plus one bar of gap; sideways, the first category is on top
        double groupWidth = series.Length + 1;
        var bars = new List<Bar>(categories.Count * series.Length);
        var ticks = new Tick[categories.Count];
        for (int c = 0; c < categories.Count; c++)
        {
            double start = (sideways ? categories.Count - 1 - c : c) * groupWidth;
            for (int s = 0; s < series.Length; s++)
            {
                double value = series[s].Values[c];
                bars.Add(new Bar
                {
                    Position = sideways ? start + series.Length - 1 - s : start + s,
                    Value = value,
                    FillColor = palette.GetColor(s),
                    Label = categories.Count * series.Length <= MAX_LABELLED_BARS ? FormatValue(value) : "",
                });
            }
            ticks[c] = new Tick(start + (series.Length - 1) / 2.0, categories[c]);
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.Horizontal = sideways;
        barPlot.ValueLabelStyle.FontSize = LABEL_FONT_SIZE;
        IAxis categoryAxis = sideways ? plot.Axes.Left : plot.Axes.Bottom;
        IAxis valueAxis = sideways ? plot.Axes.Bottom : plot.Axes.Left;
        categoryAxis.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        categoryAxis.MajorTickStyle.Length = 0;
        categoryAxis.MinorTickStyle.Length = 0;
        valueAxis.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = series.All(s => s.Values.All(IsWhole)) };
        if (series.Length > 1)
        {
            for (int s = 0; s < series.Length; s++)
            {
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = series[s].Name, FillColor = palette.GetColor(s) });
            }
            plot.Legend.Orientation = Orientation.Horizontal;
            plot.ShowLegend(Edge.Top);
        }
        plot.HideGrid();
        if (sideways)
        {
            plot.Axes.Margins(left: 0, right: 0.12);
        }
        else
        {
            plot.Axes.Margins(bottom: 0, top: 0.12);
        }
        if (categories.Count < MIN_GROUPS_WIDE)
        {
            // one or two groups would otherwise be stretched across the whole plot
            plot.Axes.AutoScale();
            double middle = ((categories.Count - 1) * groupWidth + series.Length - 1) / 2;
            double half = MIN_GROUPS_WIDE * groupWidth / 2;
            if (sideways)
            {
                plot.Axes.SetLimitsY(middle - half, middle + half);
            }
            else
            {
                plot.Axes.SetLimitsX(middle - half, middle + half);
            }
        }
        return plot;
    }

    /// <summary>
    /// One bar per category, stacked from its segments in order (the first at the bottom), coloured along a sequential
    /// scale so that neighbouring segments (places, say) read as neighbours; a legend of the segments on top. Every
    /// <paramref name="groupSize"/> categories form a group, set apart from the next by a gap.
    /// </summary>
    public static Plot StackedBars(string xLabel, string yLabel, IReadOnlyList<string> categories, int groupSize, params BarValues[] segments)
    {
        ArgumentNullException.ThrowIfNull(categories);
        ArgumentNullException.ThrowIfNull(segments);
        ArgumentOutOfRangeException.ThrowIfLessThan(groupSize, 1);
        if (segments.Length == 0)
        {
            throw new ArgumentException("At least one segment is needed.", nameof(segments));
        }
        foreach (var s in segments)
        {
            if (s.Values.Count != categories.Count)
            {
                throw new ArgumentException($"Segment '{s.Name}' has {s.Values.Count} values for {categories.Count} categories.", nameof(segments));
            }
        }
        var plot = NewPlot(xLabel, yLabel);
        var scale = new ScottPlot.Colormaps.Viridis();
        Color SegmentColor(int s) => scale.GetColor(segments.Length == 1 ? 0 : (double)s / (segments.Length - 1));
        var bars = new List<Bar>(categories.Count * segments.Length);
        var ticks = new Tick[categories.Count];
        for (int c = 0; c < categories.Count; c++)
        {
            double position = c + (c / groupSize) * 0.5;
            double bottom = 0;
            for (int s = 0; s < segments.Length; s++)
            {
                double value = segments[s].Values[c];
                bars.Add(new Bar { Position = position, ValueBase = bottom, Value = bottom + value, FillColor = SegmentColor(s), Size = 0.8 });
                bottom += value;
            }
            ticks[c] = new Tick(position, categories[c]);
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Bottom.MinorTickStyle.Length = 0;
        for (int s = 0; s < segments.Length; s++)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = segments[s].Name, FillColor = SegmentColor(s) });
        }
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.ShowLegend(Edge.Top);
        plot.HideGrid();
        plot.Axes.Margins(bottom: 0, top: 0.02);
        return plot;
    }

    /// <summary>Counts of <paramref name="values"/> in bins of <paramref name="binWidth"/> starting at the smallest value's bin.</summary>
    public static Plot Histogram(string xLabel, IReadOnlyList<double> values, double binWidth)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (!(binWidth > 0) || !double.IsFinite(binWidth))
        {
            throw new ArgumentOutOfRangeException(nameof(binWidth), binWidth, "The bin width must be a positive number.");
        }
        var plot = NewPlot(xLabel, "count");
        var finite = values.Where(double.IsFinite).ToList();
        if (finite.Count == 0)
        {
            return plot;
        }
        var bins = Bins.Spanning(finite.Min(), finite.Max(), binWidth);
        var counts = bins.Tally(finite);
        var bars = new List<Bar>(bins.Count);
        for (int i = 0; i < bins.Count; i++)
        {
            bars.Add(new Bar
            {
                Position = bins.First + (i + 0.5) * binWidth,
                Value = counts[i],
                Size = binWidth * 0.95,
                FillColor = new ScottPlot.Palettes.Category10().GetColor(0),
            });
        }
        plot.Add.Bars(bars);
        plot.HideGrid();
        plot.Axes.Margins(bottom: 0, top: 0.1);
        return plot;
    }

    /// <summary>
    /// Lines through points, one colour per series, with a legend when there is more than one. A series that runs
    /// exactly over an earlier one is drawn dashed over it and named as identical in the legend, so neither hides the other.
    /// </summary>
    public static Plot Lines(string xLabel, string yLabel, params LinePoints[] series) => Lines(xLabel, yLabel, wholeX: false, series);

    /// <inheritdoc cref="Lines(string, string, LinePoints[])"/>
    /// <param name="wholeX">The x values are counts: ticks only at whole numbers.</param>
    public static Plot Lines(string xLabel, string yLabel, bool wholeX, params LinePoints[] series)
    {
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot(xLabel, yLabel);
        if (wholeX)
        {
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        }
        var palette = new ScottPlot.Palettes.Category10();
        for (int s = 0; s < series.Length; s++)
        {
            if (series[s].Xs.Count != series[s].Ys.Count)
            {
                throw new ArgumentException($"Series '{series[s].Name}' has {series[s].Xs.Count} x values for {series[s].Ys.Count} y values.", nameof(series));
            }
            var line = plot.Add.Scatter(series[s].Xs.ToArray(), series[s].Ys.ToArray(), palette.GetColor(series[s].Colour ?? s));
            line.MarkerSize = series[s].Xs.Count > 50 ? 0 : 4;
            line.LegendText = series[s].Name;
            line.LinePattern = series[s].Pattern switch { 1 => LinePattern.Dashed, 2 => LinePattern.Dotted, _ => LinePattern.Solid };
            if (series.Length is > 1 and <= MAX_STACKED_WIDTHS)
            {
                // the earlier line wider underneath: where two run together both still show
                line.LineWidth = 1.5f + 2f * (series.Length - 1 - s);
            }
            if (IdenticalEarlier(series, s) is { } same)
            {
                line.LegendText = $"{series[s].Name}: identical to {same.Name}";
                line.LinePattern = LinePattern.Dashed;
                line.LineWidth = 2;
                line.MarkerShape = MarkerShape.OpenCircle;
                line.MarkerSize = series[s].Xs.Count > 50 ? 0 : 8;
            }
        }
        if (series.Length > MAX_INNER_LEGEND)
        {
            // a long legend inside would cover the lines
            plot.ShowLegend(Edge.Right);
        }
        else if (series.Length > 1)
        {
            plot.Legend.IsVisible = true;
            plot.Legend.Alignment = Alignment.UpperLeft;
        }
        return plot;
    }

    /// <summary>The first earlier series with the very same points, or null.</summary>
    public static LinePoints? IdenticalEarlier(IReadOnlyList<LinePoints> series, int index)
    {
        ArgumentNullException.ThrowIfNull(series);
        for (int t = 0; t < index; t++)
        {
            if (series[t].Xs.SequenceEqual(series[index].Xs) && series[t].Ys.SequenceEqual(series[index].Ys))
            {
                return series[t];
            }
        }
        return null;
    }

    /// <summary>
    /// Shares (in %) with their intervals, one colour per series: each point a marker on its line with its interval as
    /// a vertical stroke, and behind them, on the right-hand axis, pale bars of how many cases each point stands on.
    /// </summary>
    public static Plot Rates(string xLabel, string yLabel, string countLabel, params RatePoints[] series)
    {
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot(xLabel, yLabel);
        var palette = new ScottPlot.Palettes.Category10();
        double barWidth = 0.8 / Math.Max(1, series.Length);
        var bars = new List<Bar>();
        for (int s = 0; s < series.Length; s++)
        {
            var r = series[s];
            if (r.Xs.Count != r.Ys.Count || r.Xs.Count != r.Lows.Count || r.Xs.Count != r.Highs.Count || r.Xs.Count != r.Counts.Count)
            {
                throw new ArgumentException($"Series '{r.Name}' has lists of different lengths.", nameof(series));
            }
            var color = palette.GetColor(s);
            for (int i = 0; i < r.Xs.Count; i++)
            {
                bars.Add(new Bar
                {
                    Position = r.Xs[i] - 0.4 + barWidth * (s + 0.5),
                    Value = r.Counts[i],
                    Size = barWidth * 0.9,
                    FillColor = color.WithAlpha(0.22),
                    LineWidth = 0,
                });
            }
        }
        if (bars.Count > 0)
        {
            var counts = plot.Add.Bars(bars);
            counts.Axes.YAxis = plot.Axes.Right;
            plot.Axes.Right.Label.Text = countLabel;
            plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        }
        for (int s = 0; s < series.Length; s++)
        {
            var r = series[s];
            var color = palette.GetColor(s);
            // each series a little to the side, so intervals at one x stand apart
            double shift = series.Length == 1 ? 0 : (s - (series.Length - 1) / 2.0) * 0.12;
            for (int i = 0; i < r.Xs.Count; i++)
            {
                var stroke = plot.Add.Line(r.Xs[i] + shift, r.Lows[i], r.Xs[i] + shift, r.Highs[i]);
                stroke.LineColor = color.WithAlpha(0.7);
                stroke.LineWidth = 1.5f;
                stroke.MarkerSize = 0;
            }
            var line = plot.Add.Scatter(r.Xs.Select(x => x + shift).ToArray(), r.Ys.ToArray(), color);
            line.MarkerSize = 5;
            line.LegendText = r.Name;
        }
        plot.Axes.AutoScale();
        plot.Axes.SetLimitsY(-2, 102);
        // the counts keep to the lower third, under the shares
        double most = bars.Count == 0 ? 1 : Math.Max(1, bars.Max(b => b.Value));
        plot.Axes.SetLimitsY(0, most * 3, plot.Axes.Right);
        if (series.Length > 1)
        {
            plot.Legend.Orientation = Orientation.Horizontal;
            plot.ShowLegend(Edge.Top);
        }
        return plot;
    }

    /// <summary>The Wilson score interval of <paramref name="successes"/> in <paramref name="trials"/>, as shares 0 to 1 (95 % with z 1.96).</summary>
    public static (double Low, double High) Wilson(int successes, int trials, double z = 1.96)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(successes);
        ArgumentOutOfRangeException.ThrowIfLessThan(trials, successes);
        if (trials == 0)
        {
            return (0, 1);
        }
        double p = (double)successes / trials;
        double z2 = z * z;
        double centre = (p + z2 / (2 * trials)) / (1 + z2 / trials);
        double half = z / (1 + z2 / trials) * Math.Sqrt(p * (1 - p) / trials + z2 / (4.0 * trials * trials));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    private static Plot NewPlot(string xLabel, string yLabel)
    {
        var plot = new Plot();
        plot.Font.Set("DejaVu Sans");
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        plot.Legend.IsVisible = false;
        return plot;
    }

    private static bool IsWhole(double value) => value == Math.Floor(value) && Math.Abs(value) < 1e15;

    private static string FormatValue(double value) =>
        IsWhole(value)
            ? ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
