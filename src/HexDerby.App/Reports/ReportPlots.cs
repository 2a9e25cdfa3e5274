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

    /// <summary>Lines through points, one colour per series, with a legend when there is more than one.</summary>
    public static Plot Lines(string xLabel, string yLabel, params LinePoints[] series)
    {
        ArgumentNullException.ThrowIfNull(series);
        var plot = NewPlot(xLabel, yLabel);
        var palette = new ScottPlot.Palettes.Category10();
        for (int s = 0; s < series.Length; s++)
        {
            if (series[s].Xs.Count != series[s].Ys.Count)
            {
                throw new ArgumentException($"Series '{series[s].Name}' has {series[s].Xs.Count} x values for {series[s].Ys.Count} y values.", nameof(series));
            }
            var line = plot.Add.Scatter(series[s].Xs.ToArray(), series[s].Ys.ToArray(), palette.GetColor(s));
            line.MarkerSize = series[s].Xs.Count > 50 ? 0 : 4;
            line.LegendText = series[s].Name;
        }
        if (series.Length > 1)
        {
            plot.Legend.IsVisible = true;
            plot.Legend.Alignment = Alignment.UpperLeft;
        }
        return plot;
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
