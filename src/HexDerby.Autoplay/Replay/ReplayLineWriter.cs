using System.Buffers;
using System.Text.Json;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// Writes a recording's JSON lines to its file: a line is built in memory, and the lines go to the file a chunk at a
/// time (so a killed program leaves every whole chunk), and all of them on <see cref="WriteOut"/>.
/// </summary>
internal sealed class ReplayLineWriter
{
    private const int CHUNK_BYTES = 1 << 15;

    private readonly ArrayBufferWriter<byte> buffer = new(4096);

    public ReplayLineWriter(FileStream stream)
    {
        Stream = stream ?? throw new ArgumentNullException(nameof(stream));
        Json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public FileStream Stream { get; }

    /// <summary>The line being built.</summary>
    public Utf8JsonWriter Json { get; }

    /// <summary>The lines not yet in the file.</summary>
    public ReadOnlySpan<byte> Unwritten => buffer.WrittenSpan;

    /// <summary>Ends the line being built; the lines go to the file once they fill a chunk.</summary>
    public void EndLine()
    {
        CloseLine();
        if (buffer.WrittenCount >= CHUNK_BYTES)
        {
            WriteOut();
        }
    }

    /// <summary>Puts every line built so far into the file.</summary>
    public void WriteOut()
    {
        Stream.Write(buffer.WrittenSpan);
        buffer.Clear();
    }

    /// <summary>Forgets the lines not yet in the file.</summary>
    public void Discard() => buffer.Clear();

    /// <summary>
    /// Builds the end line, <c>{"end": true, "frames": N, "summary": {...}}</c> and whatever <paramref name="more"/>
    /// adds; it stays in memory until <see cref="WriteOut"/>.
    /// </summary>
    /// <param name="summary">The run's summary line (raw JSON); null leaves it out.</param>
    public void WriteEnd(long frames, string? summary, Action<Utf8JsonWriter>? more = null)
    {
        Json.WriteStartObject();
        Json.WriteBoolean("end", true);
        Json.WriteNumber("frames", frames);
        if (summary is not null)
        {
            Json.WritePropertyName("summary");
            Json.WriteRawValue(summary);
        }
        more?.Invoke(Json);
        Json.WriteEndObject();
        CloseLine();
    }

    private void CloseLine()
    {
        Json.Flush();
        buffer.Write("\n"u8);
        Json.Reset();
    }
}
