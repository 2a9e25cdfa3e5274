using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace HexDerby.Autoplay.Streams;

/// <summary>
/// Adds up the summary lines of a run's streams into the run's own summary: counts and seconds are summed, the level
/// and block are the furthest any stream reached, the seed is the run's, and <c>streams</c> says how many there were.
/// </summary>
public static class StreamSummary
{
    /// <summary>Figures that belong to one profile, where the furthest stream speaks for the run.</summary>
    private static readonly HashSet<string> highest = new(StringComparer.Ordinal) { "level", "block" };

    /// <summary>True when <paramref name="line"/> is a run's closing line (a summary of matches or of a soak run).</summary>
    public static bool IsSummary(string line)
    {
        if (!line.StartsWith('{'))
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && (IsTrue(root, "summary") || IsTrue(root, "chaos"));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsTrue(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    /// <summary>
    /// One summary line for the run, its keys in the order of the first stream's summary with <c>streams</c> after the
    /// first and no <c>stream</c> key.
    /// </summary>
    /// <param name="summaries">Each stream's summary line, in stream order; at least one.</param>
    /// <param name="seed">The run's seed.</param>
    public static string Combine(IReadOnlyList<string> summaries, int seed)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        if (summaries.Count == 0)
        {
            throw new ArgumentException("A run has at least one stream summary.", nameof(summaries));
        }
        var docs = new JsonDocument[summaries.Count];
        try
        {
            for (int i = 0; i < docs.Length; i++)
            {
                docs[i] = JsonDocument.Parse(summaries[i]);
            }
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                bool first = true;
                foreach (var property in docs[0].RootElement.EnumerateObject())
                {
                    string name = property.Name;
                    if (name == "stream")
                    {
                        continue;
                    }
                    if (name == "seed")
                    {
                        w.WriteNumber(name, seed);
                    }
                    else if (property.Value.ValueKind == JsonValueKind.Number)
                    {
                        WriteCombined(w, name, docs);
                    }
                    else
                    {
                        w.WritePropertyName(name);
                        property.Value.WriteTo(w);
                    }
                    if (first)
                    {
                        w.WriteNumber("streams", docs.Length);
                        first = false;
                    }
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        finally
        {
            foreach (var doc in docs)
            {
                doc?.Dispose();
            }
        }
    }

    // whole numbers stay whole; seconds (written with decimals) are summed as decimals so no binary rounding creeps in
    private static void WriteCombined(Utf8JsonWriter w, string name, JsonDocument[] docs)
    {
        bool isHighest = highest.Contains(name);
        bool whole = true;
        long wholeTotal = 0;
        decimal total = 0;
        bool any = false;
        foreach (var doc in docs)
        {
            if (!doc.RootElement.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number)
            {
                continue;
            }
            if (value.TryGetInt64(out long n) && !value.GetRawText().Contains('.'))
            {
                wholeTotal = !any ? n : isHighest ? Math.Max(wholeTotal, n) : wholeTotal + n;
                total = !any ? n : isHighest ? Math.Max(total, n) : total + n;
            }
            else
            {
                whole = false;
                decimal d = value.GetDecimal();
                total = !any ? d : isHighest ? Math.Max(total, d) : total + d;
            }
            any = true;
        }
        if (whole)
        {
            w.WriteNumber(name, wholeTotal);
        }
        else
        {
            w.WriteNumber(name, total);
        }
    }
}
