using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace HexDerby.App.Reports;

/// <summary>
/// A self-contained HTML page of headings, text, tables and plots, written as <see cref="FILE_NAME"/> with one PNG per
/// plot beside it.
/// </summary>
/// <remarks>
/// Plots are drawn when they are added, so the caller may reuse or drop a <see cref="Plot"/> right after; nothing
/// touches the disk until <see cref="Write"/>.
/// </remarks>
internal sealed class HtmlReport
{
    public const string FILE_NAME = "report.html";
    public const int DEFAULT_PLOT_WIDTH = 900;
    public const int DEFAULT_PLOT_HEIGHT = 420;

    private readonly string title;
    private readonly StringBuilder body = new();
    private readonly List<(string FileName, byte[] Png)> images = new();
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);

    public HtmlReport(string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        this.title = title;
    }

    /// <summary>The PNG file names of the plots added so far, in order.</summary>
    public IReadOnlyList<string> PlotFiles => images.Select(i => i.FileName).ToList();

    public HtmlReport AddSection(string heading)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(heading);
        body.Append("<h2 id=\"").Append(UniqueId(heading)).Append("\">").Append(Encode(heading)).Append("</h2>\n");
        return this;
    }

    public HtmlReport AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        body.Append("<p>").Append(Encode(text)).Append("</p>\n");
        return this;
    }

    /// <summary>Draws <paramref name="plot"/> into a PNG named after <paramref name="title"/> and shows it with the title as caption.</summary>
    public HtmlReport AddPlot(string title, Plot plot, int width = DEFAULT_PLOT_WIDTH, int height = DEFAULT_PLOT_HEIGHT)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        ArgumentNullException.ThrowIfNull(plot);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        string fileName = string.Create(CultureInfo.InvariantCulture, $"plot-{images.Count + 1:00}-{Slug(title)}.png");
        images.Add((fileName, plot.GetImageBytes(width, height, ImageFormat.Png)));
        body.Append("<figure><img src=\"").Append(Encode(fileName)).Append("\" width=\"").Append(width)
            .Append("\" height=\"").Append(height).Append("\" alt=\"").Append(Encode(title)).Append("\">")
            .Append("<figcaption>").Append(Encode(title)).Append("</figcaption></figure>\n");
        return this;
    }

    /// <summary>A table with a caption; cells that are all numbers in a column are right-aligned.</summary>
    /// <remarks>The table's id is "table-" and the caption's slug, e.g. "table-level-funnel" for "Level funnel".</remarks>
    public HtmlReport AddTable(string caption, IReadOnlyList<string> headers, IEnumerable<IReadOnlyList<string>> rows)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(caption);
        ArgumentNullException.ThrowIfNull(headers);
        ArgumentNullException.ThrowIfNull(rows);
        var cells = rows.ToList();
        for (int r = 0; r < cells.Count; r++)
        {
            if (cells[r].Count != headers.Count)
            {
                throw new ArgumentException($"Row {r} of table '{caption}' has {cells[r].Count} cells for {headers.Count} columns.", nameof(rows));
            }
        }
        var numeric = new bool[headers.Count];
        for (int c = 0; c < headers.Count; c++)
        {
            numeric[c] = cells.Count > 0 && cells.All(row => IsNumber(row[c]));
        }
        body.Append("<table id=\"").Append(UniqueId("table " + caption)).Append("\"><caption>").Append(Encode(caption)).Append("</caption>\n<thead><tr>");
        for (int c = 0; c < headers.Count; c++)
        {
            body.Append(numeric[c] ? "<th class=\"n\">" : "<th>").Append(Encode(headers[c])).Append("</th>");
        }
        body.Append("</tr></thead>\n<tbody>\n");
        foreach (var row in cells)
        {
            body.Append("<tr>");
            for (int c = 0; c < row.Count; c++)
            {
                body.Append(numeric[c] ? "<td class=\"n\">" : "<td>").Append(Encode(row[c])).Append("</td>");
            }
            body.Append("</tr>\n");
        }
        body.Append("</tbody></table>\n");
        return this;
    }

    /// <summary>The page as HTML text.</summary>
    public string ToHtml()
    {
        var page = new StringBuilder(body.Length + 1024);
        page.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>").Append(Encode(title)).Append("</title>\n")
            .Append("<style>\n")
            .Append("body { font-family: 'DejaVu Sans', Arial, sans-serif; margin: 2em auto; max-width: 1100px; color: #222; }\n")
            .Append("h1 { font-size: 1.6em; } h2 { font-size: 1.25em; margin-top: 1.8em; border-bottom: 1px solid #ccc; }\n")
            .Append("figure { margin: 1em 0; } figcaption { color: #555; font-size: 0.9em; }\n")
            .Append("img { max-width: 100%; height: auto; border: 1px solid #ddd; }\n")
            .Append("table { border-collapse: collapse; margin: 1em 0; font-size: 0.9em; } caption { text-align: left; font-weight: bold; padding-bottom: 0.3em; }\n")
            .Append("th, td { border: 1px solid #ccc; padding: 0.25em 0.6em; } th { background: #f0f0f0; } .n { text-align: right; }\n")
            .Append("</style>\n</head>\n<body>\n<h1>").Append(Encode(title)).Append("</h1>\n")
            .Append(body)
            .Append("</body>\n</html>\n");
        return page.ToString();
    }

    /// <summary>Writes the plots' PNGs, then <see cref="FILE_NAME"/>, into <paramref name="dir"/> (created if missing).</summary>
    /// <returns>The full path of the page.</returns>
    /// <exception cref="IOException">The folder cannot be created or a file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public string Write(string dir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dir);
        string full = Path.GetFullPath(dir);
        Directory.CreateDirectory(full);
        // the pictures first: a page is never left pointing at a file that is not there
        foreach (var (fileName, png) in images)
        {
            File.WriteAllBytes(Path.Combine(full, fileName), png);
        }
        string page = Path.Combine(full, FILE_NAME);
        string temp = page + ".tmp";
        File.WriteAllText(temp, ToHtml(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, page, overwrite: true);
        return page;
    }

    /// <summary>Lower-case letters and digits joined by dashes: "Ad offers → watched" becomes "ad-offers-watched".</summary>
    public static string Slug(string text)
    {
        var slug = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            if (char.IsAsciiLetterOrDigit(ch))
            {
                slug.Append(char.ToLowerInvariant(ch));
            }
            else if (slug.Length > 0 && slug[^1] != '-')
            {
                slug.Append('-');
            }
        }
        string s = slug.ToString().TrimEnd('-');
        return s.Length == 0 ? "plot" : s;
    }

    private string UniqueId(string text)
    {
        string id = Slug(text);
        for (int n = 2; !ids.Add(id); n++)
        {
            id = string.Create(CultureInfo.InvariantCulture, $"{Slug(text)}-{n}");
        }
        return id;
    }

    // "-" stands for a share of nothing
    private static bool IsNumber(string cell) =>
        cell == "-" || double.TryParse(cell.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
