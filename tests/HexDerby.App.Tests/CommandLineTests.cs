/*
 * Starts the built program with a chosen command line and checks its exit code, what it printed
 * and the files it left behind. A successful run is expected to exit with 0, a command line or
 * file that cannot be used with 2 and a message on stderr. AppProcess.Run starts a new process for
 * each call, so two runs in one test share state only through files on disk. xUnit creates a new
 * instance of the class for each test case, so every theory row works in a fresh temporary folder,
 * which Dispose deletes.
 */
namespace HexDerby.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-app-").FullName;
    /// <summary>
    /// Limits one process, not one test: a test with three runs may take three times as long. When
    /// it expires, AppProcess kills the process tree and throws, so a hang never reaches the exit
    /// code checks.
    /// </summary>
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void Headless_RunsTheAskedFrames_AndSaysWhatItRan()
    {
        var r = AppProcess.Run(timeout, "--headless", "--frames", "600", "--seed", "3", "--data-dir", dataDir);
        // Assert.Equal has no room for a message; this form puts the program's stderr into the
        // failure.
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("600 frames", r.Stdout);
        Assert.Contains("game seconds", r.Stdout);
        Assert.Contains("wall seconds", r.Stdout);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-5")]
    public void BadOptions_ExitWith2_AndAClearMessage(params string[] args)
    {
        var r = AppProcess.Run(timeout, [.. args, "--headless", "--data-dir", dataDir]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("hexderby:", r.Stderr);
    }

    /// <summary>
    /// Two wordings are pinned: text that is no whole number gets the short message, while a whole
    /// number outside the int range, such as 99999999999, also gets the allowed range. That range
    /// starts at 0 for counts and at -2147483648 for --seed. In the last row the next option is
    /// taken as the value of --frames.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames takes a whole number, not 'many'.")]
    [InlineData("--seed", "1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--autoplay", "99999999999", "--autoplay takes a whole number from 0 to 2147483647, not '99999999999'.")]
    [InlineData("--frames", "-99999999999", "--frames takes a whole number from 0 to 2147483647, not '-99999999999'.")]
    [InlineData("--jobs", "100000000000", "--jobs takes a whole number from 0 to 2147483647, not '100000000000'.")]
    [InlineData("--seed", "99999999999", "--seed takes a whole number from -2147483648 to 2147483647, not '99999999999'.")]
    [InlineData("--frames", "--headless", "--frames takes a whole number, not '--headless'.")]
    public void ANumberOptionThatIsNoNumber_SaysSoInWords(string option, string value, string message)
    {
        var r = AppProcess.Run(timeout, option, value, "--headless", "--data-dir", dataDir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: {message}", r.Stderr);
        // A .NET exception name or stack trace in the output would contain this prefix.
        Assert.DoesNotContain("System.", r.Stderr);
    }

    /// <summary>
    /// Linux lets nobody, root included, create a file in /proc, so the unwritable rows do not
    /// depend on which user runs the tests.
    /// </summary>
    [Theory]
    // what is asked ({dir} a folder of the test's, {old} a file there already), the one line said
    [InlineData("--headless --autoplay 1 --record /proc/rec.replay", "hexderby: --record /proc/rec.replay: cannot be written (")]
    [InlineData("--headless --autoplay 1 --chaos --record /proc/rec.replay", "hexderby: --record /proc/rec.replay: cannot be written (")]
    [InlineData("--headless --autoplay 1 --record {old}", "hexderby: --record {old}: the file exists; give --force to overwrite it, or another name.")]
    [InlineData("--headless --autoplay 1 --force", "hexderby: --force lets --record overwrite its file: give --record FILE as well.")]
    [InlineData("--replay {dir} --headless", "hexderby: --replay {dir}: is a folder; give the recording file inside it.")]
    [InlineData("--replay {dir}/none.replay --headless", "hexderby: {dir}/none.replay: cannot be read (no such file).")]
    public void A_file_that_cannot_be_used_is_one_line_and_exit_2(string args, string message)
    {
        string old = Path.Combine(dataDir, "old.replay");
        // Written for every row, also those that do not name it, so the last assertion holds for
        // all of them.
        File.WriteAllText(old, "kept\n");
        string Fill(string text) => text.Replace("{dir}", dataDir).Replace("{old}", old);

        // Placeholders are filled before the split at spaces, so the temporary folder's path must
        // not contain a space or it would become two arguments.
        var r = AppProcess.Run(timeout, Fill(args).Split(' '));

        Assert.Equal(2, r.ExitCode);
        // Only the start is compared, as the /proc rows stop at the parenthesis before the reason.
        Assert.StartsWith(Fill(message), r.Stderr.Trim());
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Equal("kept\n", File.ReadAllText(old)); // refused means untouched
    }

    [Fact]
    public void Record_with_force_overwrites_the_file()
    {
        string file = Path.Combine(dataDir, "again.replay");
        File.WriteAllText(file, "an older recording\n");

        var r = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--record", file, "--force");

        Assert.True(r.ExitCode == 0, r.Stderr);
        // Checking the start of the file also rules out appending, which would leave the older
        // text in front.
        Assert.StartsWith("{\"hexderbyReplay\"", File.ReadAllText(file));
    }

    [Fact]
    public void AnalyticsLast_ThatIsNoNumber_SaysSoInWords()
    {
        var r = AppProcess.Run(timeout, "analytics", "--last", "ten", "--data-dir", dataDir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("hexderby: --last takes a whole number, not 'ten'.", r.Stderr);
        Assert.DoesNotContain("System.", r.Stderr);
    }

    /// <summary>
    /// The tap serves as the probe: it succeeds only while the popup is up, so exit 0 means the
    /// question was asked and exit 2 that it was not.
    /// </summary>
    [Fact]
    public void TheConsentAnswer_IsKeptInAdNetworkJson_AndAskedForAgainOnceThatIsGone()
    {
        string script = Path.Combine(dataDir, "accept.script");
        File.WriteAllText(script, "wait 3\ntap AcceptButton\nwait 1\n");
        // Not created here, so the first run starts without any stored data; the script stays
        // outside it.
        string data = Path.Combine(dataDir, "data");
        string consent = Path.Combine(data, "ad-network.json");

        var first = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Contains("\"HasUserConsent\": \"true\"", File.ReadAllText(consent));

        var again = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.Equal(2, again.ExitCode); // no popup: the script's tap finds no accept button
        Assert.Contains("no active, visible button named 'AcceptButton'", again.Stderr);

        // Only the consent file goes and the other stored data stays, which ties the popup's
        // return to this file.
        File.Delete(consent);
        var asked = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.True(asked.ExitCode == 0, asked.Stderr);
    }

    [Fact]
    public void UnusableDataDirectory_ExitsWith2_NamingIt()
    {
        // A regular file stands where the folder should be, so no directory can be made at that
        // path.
        string file = Path.Combine(dataDir, "not-a-dir");
        File.WriteAllText(file, "x");
        var r = AppProcess.Run(timeout, "--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(file, r.Stderr);
    }

    [Fact]
    public void Help_ListsTheOptions()
    {
        var r = AppProcess.Run(timeout, "--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--headless", "--autoplay", "--seed", "--frames", "--screenshot", "--script", "--data-dir", "--config", "--play", "--ads", "--chaos", "--window-size", "--fullscreen", "analytics" })
        {
            Assert.Contains(option, r.Stdout);
        }
        // where the data lives by default, as the data directory finds it
        Assert.Contains("$XDG_DATA_HOME/hexderby, else ~/.local/share/hexderby", r.Stdout);
    }

    [Fact]
    public void DataDirectory_FollowsXdgDataHome_AsHelpSays()
    {
        // Leaves out --data-dir so that the default location applies. The variable is set for the
        // started process only, not for the test's own.
        var r = AppProcess.Run(timeout, new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataDir }, "--headless", "--frames", "30");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(dataDir, "hexderby", "prefs.json")), "no profile under $XDG_DATA_HOME/hexderby");
    }
}
