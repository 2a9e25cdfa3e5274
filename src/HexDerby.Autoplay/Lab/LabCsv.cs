using System.Text;

namespace HexDerby.Autoplay.Lab;

/// <summary>Comma-separated text as spreadsheets read it: a header row, then one row a record, lines ended by "\n".</summary>
public static class LabCsv
{
    /// <summary>
    /// A field as written: as it is when it holds no comma, quote, line break or edge space; else in double quotes with
    /// each quote doubled.
    /// </summary>
    public static string Escape(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        bool quote = field.Length > 0 && (field[0] == ' ' || field[^1] == ' ');
        foreach (char c in field)
        {
            if (c is ',' or '"' or '\n' or '\r')
            {
                quote = true;
                break;
            }
        }
        return quote ? "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : field;
    }

    public static string Row(IReadOnlyList<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var sb = new StringBuilder(fields.Count * 6);
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(Escape(fields[i]));
        }
        return sb.ToString();
    }

    /// <summary>matches.csv: the header, then each match in the order given.</summary>
    public static void WriteMatches(TextWriter writer, IEnumerable<LabMatch> matches)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(matches);
        writer.Write(Row(LabMatch.CsvHeader));
        writer.Write('\n');
        foreach (var match in matches)
        {
            writer.Write(Row(match.CsvFields()));
            writer.Write('\n');
        }
    }
}
