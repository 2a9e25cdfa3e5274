/*
 * Checks in a real window that Alt+Enter toggles monitor-sized fullscreen while a plain Enter goes
 * to the game. The key sequence runs once in a child process through GuiProcess, which hands back
 * the values recorded along the way. The assertions read them from focus to plain Enter to each
 * Alt+Enter, so the first failure points at the earliest step that went wrong.
 */
namespace HexDerby.Desktop.Tests.Window;

[Collection(WindowCollection.NAME)]
public sealed class FullscreenTests(XvfbDisplay display)
{
    [Fact]
    public void AltEnter_SwitchesToMonitorSizedFullscreenAndBack_AndItsEnterIsNotTheGames()
    {
        var r = GuiProcess.Run(display, "altenter").Result;
        Assert.True(r.GetProperty("Focused").GetBoolean(), $"the test window did not get the keyboard focus, so no keys were pressed: {r}");

        // Enter alone is the game's key and leaves the window as it is
        Assert.True(r.GetProperty("EnterSeenAlone").GetBoolean(), $"the game missed a plain Enter: {r}");
        Assert.False(r.GetProperty("FullscreenAfterEnter").GetBoolean(), $"Enter alone went fullscreen: {r}");
        // with Alt it belongs to the window
        Assert.False(r.GetProperty("EnterSeenWithAlt").GetBoolean(), $"the game saw the Enter of Alt+Enter: {r}");
        Assert.True(r.GetProperty("Fullscreen").GetBoolean(), $"Alt+Enter did not go fullscreen: {r}");
        Assert.True(r.GetProperty("Entered").GetBoolean(), $"the window never grew to the monitor: {r}");
        // The fullscreen flag could be set on a window that kept its old size, so the measured
        // size is compared as well.
        Assert.Equal(r.GetProperty("MonitorWidth").GetInt32(), r.GetProperty("FullWidth").GetInt32());
        Assert.Equal(r.GetProperty("MonitorHeight").GetInt32(), r.GetProperty("FullHeight").GetInt32());
        // a second Alt+Enter returns to the window it left
        Assert.False(r.GetProperty("FullscreenAtEnd").GetBoolean(), $"the second Alt+Enter stayed fullscreen: {r}");
        Assert.True(r.GetProperty("Left").GetBoolean(), $"the window did not come back to its size: {r}");
        Assert.Equal(320, r.GetProperty("EndWidth").GetInt32());
        Assert.Equal(480, r.GetProperty("EndHeight").GetInt32());
    }
}
