/*
 * Checks the two ways LabProgress reports: separate lines written at each tenth when redraws is
 * off, and one bar redrawn after a carriage return when it is on. Output goes to a StringWriter,
 * between Begin and End, so the exact text can be compared. The last test looks only at the count
 * kept under parallel calls.
 */
namespace HexDerby.App.Tests;

public sealed class LabProgressTests
{
    /// <summary>
    /// A tenth counts as done at the first whole match that reaches it: with 25 matches the marks
    /// 2.5, 5 and 7.5 give lines at 3, 5 and 8.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { "2/20", "4/20", "6/20", "8/20", "10/20", "12/20", "14/20", "16/20", "18/20", "20/20" })]
    [InlineData(3, new[] { "1/3", "2/3", "3/3" })] // fewer matches than tenths: a line each
    [InlineData(25, new[] { "3/25", "5/25", "8/25", "10/25", "13/25", "15/25", "18/25", "20/25", "23/25", "25/25" })]
    public void WithoutATerminal_ALineIsWrittenEachTimeAnotherTenthIsDone(int total, string[] expected)
    {
        var text = new StringWriter();
        var progress = new LabProgress(text, total, redraws: false);
        progress.Begin();
        for (int i = 0; i < total; i++)
        {
            progress.Advance();
        }
        progress.End();

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Cuts "lab: 100% (20/20 matches)" down to "20/20".
        Assert.Equal(expected, lines.Select(l => l.Split('(')[1].Split(' ')[0]));
        Assert.Equal("lab: 100% (" + total + "/" + total + " matches)", lines[^1].TrimEnd('\r'));
    }

    [Fact]
    public void OnATerminal_OneBarIsRedrawnInPlace_AndItsLineEndedAtTheEnd()
    {
        var text = new StringWriter();
        var progress = new LabProgress(text, 4, redraws: true);
        progress.Begin();
        for (int i = 0; i < 4; i++)
        {
            progress.Advance();
        }
        progress.End();

        string written = text.ToString();
        // One carriage return for the empty bar and one for each of the four advances.
        Assert.Equal(5, written.Count(c => c == '\r'));
        Assert.StartsWith("\rlab [------------------------------]   0% 0/4 matches", written);
        Assert.EndsWith("\rlab [##############################] 100% 4/4 matches" + Environment.NewLine, written);
        // The bar is 30 cells wide, so 2 of 4 matches fill 15.
        Assert.Contains("\rlab [###############---------------]  50% 2/4 matches", written);
    }

    [Fact]
    public void AdvancesFromManyThreads_AreAllCounted()
    {
        var progress = new LabProgress(TextWriter.Null, 4000, redraws: false);
        // An increment lost between threads would leave Done below 4000.
        Parallel.For(0, 4000, _ => progress.Advance());
        Assert.Equal(4000, progress.Done);
    }
}
