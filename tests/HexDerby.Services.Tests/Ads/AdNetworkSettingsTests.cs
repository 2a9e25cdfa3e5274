/*
 * Checks how AdNetworkSettings.Load combines its built-in defaults, a JSON file in a directory and
 * a command-line string, each later source overriding the one before. Bad input does not throw:
 * each problem is added to the caller's list and the affected setting keeps its earlier value. The
 * file cases write into a temporary directory that is removed with the test.
 */
using HexDerby.Engine.Sdk;
using HexDerby.Services.Ads;

namespace HexDerby.Services.Tests.Ads;

public sealed class AdNetworkSettingsTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void CommandLine_OverridesTheFile_WhichOverridesTheDefaults()
    {
        // Only fill appears in both sources, 0.25 here and 0.5 on the command line, so it shows
        // which one wins. The trailing comma before the brace must be accepted as well.
        File.WriteAllText(dir.File(AdNetworkSettings.FILE_NAME), """{ "fill": 0.25, "fail-show": 0.5, "consent": "does-not-apply", "rewarded-seconds": 3, }""");
        var problems = new List<string>();
        var settings = AdNetworkSettings.Load(dir.Path, "fill=0.5, fail-loads=3,pause-game=false", problems);
        Assert.Empty(problems);
        Assert.Equal(0.5, settings.Fill);
        Assert.Equal(0.5, settings.FailShow);
        Assert.Equal(3, settings.FailLoads);
        Assert.Equal(3, settings.RewardedSeconds);
        Assert.Equal(ConsentDialogState.DoesNotApply, settings.Consent);
        Assert.False(settings.PauseGame);
        // Set by neither source, so it must equal the value of a newly made settings object.
        Assert.Equal(new AdNetworkSettings().InterstitialSeconds, settings.InterstitialSeconds);
    }

    [Theory]
    [InlineData("fill=1.5", "fill='1.5' must be a chance from 0 to 1; kept 0.9")]
    [InlineData("fill=half", "fill='half' must be a chance from 0 to 1")]
    [InlineData("init-delay=-1", "init-delay='-1' must be a number of seconds")]
    [InlineData("fail-loads=2.5", "fail-loads='2.5' must be a whole number")]
    [InlineData("consent=maybe", "consent='maybe' must be applies, does-not-apply or unknown")]
    [InlineData("colour=red", "unknown setting 'colour'")]
    [InlineData("fill", "'fill' is not key=value")]
    public void BadCommandLineValue_IsReportedNamingOptionAndKey_AndSkipped(string text, string problem)
    {
        var problems = new List<string>();
        // A null directory means no file is read. The good pair comes after the bad one, so
        // parsing has to carry on past the error.
        var settings = AdNetworkSettings.Load(null, text + ",fail-show=0.2", problems);
        var only = Assert.Single(problems);
        Assert.StartsWith("--ads: ", only);
        Assert.Contains(problem, only);
        Assert.Equal(0.2, settings.FailShow); // the good pair still applies
        Assert.Equal(new AdNetworkSettings().Fill, settings.Fill);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void BrokenFile_IsReportedAndIgnored(string text)
    {
        string path = dir.File(AdNetworkSettings.FILE_NAME);
        File.WriteAllText(path, text);
        var problems = new List<string>();
        var settings = AdNetworkSettings.Load(dir.Path, null, problems);
        Assert.Contains(path, Assert.Single(problems));
        // Comparing the text forms checks every setting that ToString prints in one assertion.
        Assert.Equal(new AdNetworkSettings().ToString(), settings.ToString());
    }

    [Fact]
    public void BadFileValue_NamesTheFile()
    {
        string path = dir.File(AdNetworkSettings.FILE_NAME);
        File.WriteAllText(path, """{ "fill": "lots" }""");
        var problems = new List<string>();
        AdNetworkSettings.Load(dir.Path, null, problems);
        // Problems from the file start with its full path where those from the command line start
        // with "--ads: ", so the reader knows which source to correct.
        Assert.StartsWith(path + ": fill='lots'", Assert.Single(problems));
    }
}
