using System.Globalization;

namespace HexDerby.App;

/// <summary>
/// A lab run's progress on stderr: a bar redrawn in place on a terminal, else a line each time another tenth of the
/// matches is done. Safe to advance from several threads.
/// </summary>
internal sealed class LabProgress
{
    private const int BAR_WIDTH = 30;

    private readonly TextWriter writer;
    private readonly int total;
    private readonly bool redraws;
    private readonly object gate = new();
    private int done;
    private int lastTenth;
    private string lastBar = "";

    /// <param name="redraws">True on a terminal: one bar redrawn with a carriage return; false: plain lines.</param>
    public LabProgress(TextWriter writer, int total, bool redraws)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentOutOfRangeException.ThrowIfNegative(total);
        this.writer = writer;
        this.total = total;
        this.redraws = redraws;
    }

    public int Done
    {
        get
        {
            lock (gate)
            {
                return done;
            }
        }
    }

    /// <summary>Draws the empty bar, on a terminal.</summary>
    public void Begin()
    {
        lock (gate)
        {
            if (redraws)
            {
                Draw();
            }
        }
    }

    /// <summary>One more match is done.</summary>
    public void Advance()
    {
        lock (gate)
        {
            done = Math.Min(total, done + 1);
            if (redraws)
            {
                Draw();
                return;
            }
            int tenth = total == 0 ? 10 : done * 10 / total;
            if (tenth > lastTenth)
            {
                lastTenth = tenth;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lab: {Percent()}% ({done}/{total} matches)"));
                writer.Flush();
            }
        }
    }

    /// <summary>Ends the bar's line, on a terminal.</summary>
    public void End()
    {
        lock (gate)
        {
            if (redraws && lastBar.Length > 0)
            {
                writer.WriteLine();
                writer.Flush();
                lastBar = "";
            }
        }
    }

    private int Percent() => total == 0 ? 100 : done * 100 / total;

    private void Draw()
    {
        int filled = total == 0 ? BAR_WIDTH : done * BAR_WIDTH / total;
        string bar = string.Create(CultureInfo.InvariantCulture,
            $"\rlab [{new string('#', filled)}{new string('-', BAR_WIDTH - filled)}] {Percent(),3}% {done}/{total} matches");
        if (bar != lastBar)
        {
            lastBar = bar;
            writer.Write(bar);
            writer.Flush();
        }
    }
}
