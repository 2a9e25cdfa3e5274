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

    [Fact]
    public void UnusableDataDirectory_ExitsWith2_NamingIt()
    {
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
        foreach (var option in new[] { "--headless", "--autoplay", "--seed", "--frames", "--screenshot", "--script", "--data-dir", "--config", "--play", "--ads", "--chaos", "analytics" })
        {
            Assert.Contains(option, r.Stdout);
        }
    }
}
