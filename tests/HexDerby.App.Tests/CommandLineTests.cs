/*
 * Checks the command line from outside: each test starts the program with some arguments and looks
 * at the exit code, the printed text and the files it leaves. Exit code 2 stands for bad options,
 * an unusable data folder and a script tap that finds no button, so those tests also check the
 * message to tell the causes apart. Each case works in its own temporary folder, used either as
 * the data folder or as a place for scripts and other files.
 */
namespace HexDerby.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-app-").FullName;
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void Headless_RunsTheAskedFrames_AndSaysWhatItRan()
    {
        var r = AppProcess.Run(timeout, "--headless", "--frames", "600", "--seed", "3", "--data-dir", dataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("600 frames", r.Stdout);
        Assert.Contains("game seconds", r.Stdout);
        Assert.Contains("wall seconds", r.Stdout);
    }

    /// <summary>
    /// Covers an unknown option, a value that is no number, and a number that parses but is out of
    /// range for a frame count.
    /// </summary>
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
    /// The third value is a whole number but exceeds 2147483647, so its message gives the range
    /// instead. In the last row the parser must take the following option as the value of
    /// `--frames` and reject it, not skip it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames takes a whole number, not 'many'.")]
    [InlineData("--seed", "1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--autoplay", "99999999999", "--autoplay takes a whole number from -2147483648 to 2147483647, not '99999999999'.")]
    [InlineData("--frames", "--headless", "--frames takes a whole number, not '--headless'.")]
    public void ANumberOptionThatIsNoNumber_SaysSoInWords(string option, string value, string message)
    {
        var r = AppProcess.Run(timeout, option, value, "--headless", "--data-dir", dataDir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: {message}", r.Stderr);
        // An exception printed raw would carry a type name starting with `System.`, so its absence
        // shows that the message was worded for the user.
        Assert.DoesNotContain("System.", r.Stderr);
    }

    [Fact]
    public void AnalyticsLast_ThatIsNoNumber_SaysSoInWords()
    {
        var r = AppProcess.Run(timeout, "analytics", "--last", "ten", "--data-dir", dataDir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("hexderby: --last takes a whole number, not 'ten'.", r.Stderr);
        Assert.DoesNotContain("System.", r.Stderr);
    }

    [Fact]
    public void TheConsentAnswer_IsKeptInAdNetworkJson_AndAskedForAgainOnceThatIsGone()
    {
        string script = Path.Combine(dataDir, "accept.script");
        File.WriteAllText(script, "wait 3\ntap AcceptButton\nwait 1\n");
        // The data folder sits below the temporary one, so the script file is not mixed with what
        // the program stores.
        string data = Path.Combine(dataDir, "data");
        string consent = Path.Combine(data, "ad-network.json");

        var first = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Contains("\"HasUserConsent\": \"true\"", File.ReadAllText(consent));

        // The same script doubles as a probe for the popup: its tap succeeds only while the
        // consent question is on screen, so exit code 2 here means the stored answer was used.
        var again = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.Equal(2, again.ExitCode); // no popup: the script's tap finds no accept button
        Assert.Contains("no active, visible button named 'AcceptButton'", again.Stderr);

        // Only the consent file goes and the rest of the profile stays, so the popup's return
        // shows that the answer is kept nowhere else.
        File.Delete(consent);
        var asked = AppProcess.Run(timeout, "--headless", "--script", script, "--data-dir", data);
        Assert.True(asked.ExitCode == 0, asked.Stderr);
    }

    [Fact]
    public void UnusableDataDirectory_ExitsWith2_NamingIt()
    {
        // A regular file stands where the folder should be, so the program cannot use the path as
        // a directory.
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
        // No `--data-dir` is given, because it would name the folder directly and leave the
        // default untested. The variable is set for the child process only, so other tests do not
        // see it.
        var r = AppProcess.Run(timeout, new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataDir }, "--headless", "--frames", "30");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(dataDir, "hexderby", "prefs.json")), "no profile under $XDG_DATA_HOME/hexderby");
    }
}
