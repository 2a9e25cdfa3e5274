namespace HexDerby.Desktop.Tests.Window;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "no X server answers on DISPLAY=:987")]
    public void WithoutADisplay_TheHostRefusesWithAMessage_InsteadOfCrashing(string? display, string message)
    {
        // raylib itself carries on after its window system fails to start, and the process dies in native code
        var outcome = GuiProcess.Run(display, "run", "--demo", "--frames", "2");
        Assert.NotEqual(0, outcome.ExitCode);
        Assert.NotEqual(139, outcome.ExitCode); // a segmentation fault
        Assert.Contains(message, outcome.Errors);
        Assert.Contains("--headless", outcome.Errors);
    }
}
