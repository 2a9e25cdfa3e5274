namespace HexDerby.App.Tests;

/// <summary>
/// Keys and taps a player can give the real program, played by scripts on the headless build: a key that must not
/// wreck the interface, the back key leaving the shop, and a reward button that must not take a tap while it has
/// nothing to give. A tap that finds no live button fails the script, naming its line.
/// </summary>
public sealed class PlayerKeysTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private AppProcess.Result Play(string[] lines, params string[] options)
    {
        string script = Path.Combine(dir, "keys.script");
        File.WriteAllLines(script, lines);
        return AppProcess.Run(timeout, [.. options, "--headless", "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--script", script]);
    }

    // a first launch: the consent popup comes up over the menu and is accepted
    private static readonly string[] toMenu = ["wait 2", "tap AcceptButton", "wait 1"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void U_hides_the_menu_only_with_the_development_switch(bool dev)
    {
        var r = Play([.. toMenu, "key U", "wait 0.5", "tap ShopButton", "wait 0.5", "quit"], dev ? ["--dev"] : []);

        if (dev)
        {
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("keys.script:6: tap ShopButton", r.Stderr);
        }
        else
        {
            Assert.True(r.ExitCode == 0, $"the menu did not survive U:\n{r.Stderr}");
        }
    }

    [Fact]
    public void Escape_closes_the_shop_and_the_menu_takes_taps_again()
    {
        // the shop button is hidden while the shop is open: tapping it again needs the shop closed
        var r = Play([.. toMenu, "tap ShopButton", "wait 2.5", "key ESCAPE", "wait 2", "tap ShopButton", "wait 2.5", "tap CloseStoreButton", "quit"]);

        Assert.True(r.ExitCode == 0, $"Escape did not close the shop:\n{r.Stderr}");
    }

    [Fact]
    public void The_missions_claim_button_takes_no_tap_while_there_is_nothing_to_claim()
    {
        var r = Play([.. toMenu, "tap MissionsButton", "wait 1", "tap GetRewardButton", "quit"]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("keys.script:6: tap GetRewardButton", r.Stderr);
    }

    [Fact]
    public void Help_names_the_development_switch()
    {
        var r = AppProcess.Run(timeout, "--help");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--dev", r.Stdout);
        Assert.Contains("hiding the current screen", r.Stdout);
    }
}
