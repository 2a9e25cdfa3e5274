namespace HexDerby.App.Tests;

/// <summary>What a run opens on the network, read from the system calls its process made (strace).</summary>
public sealed class NetworkUseTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(5);
    private readonly TempDirectory dir = new("hexderby-network-");

    public void Dispose() => dir.Dispose();

    /// <summary>The socket and connect calls of the run on an internet family (the runtime's own local sockets left aside).</summary>
    private string[] InternetCalls(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        Assert.True(File.Exists("/usr/bin/strace") || File.Exists("/bin/strace"), "strace is missing: scripts/setup.sh installs it.");
        string trace = dir.File("trace.txt");
        var run = AppProcess.RunTraced(timeout, trace, environment, args);
        Assert.True(run.ExitCode == 0, run.Stderr);
        string[] calls = File.ReadAllLines(trace);
        Assert.Contains(calls, c => c.Contains("socket(", StringComparison.Ordinal)); // the trace did see the runtime's own sockets
        return calls.Where(c => c.Contains("AF_INET", StringComparison.Ordinal)).ToArray();
    }

    [Theory]
    [InlineData("--headless", "--autoplay", "5", "--seed", "1")]
    [InlineData("--headless", "--autoplay", "3", "--seed", "2", "--chaos")]
    [InlineData("--headless", "--frames", "900", "--seed", "1")]
    public void A_headless_run_opens_no_internet_socket_not_even_for_a_name_lookup(params string[] args)
    {
        // the build's echo addresses, as a player's machine would have them: no variable points them anywhere local
        var calls = InternetCalls(new Dictionary<string, string> { [LocalServices.ECHO_SERVERS_VARIABLE] = "" }, args);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_window_run_probes_only_the_echo_server_it_was_pointed_at_on_the_loopback()
    {
        // a player's window run asks the real web, on the real clock: here the test's own server, so the same check
        // sees the probe's requests, and that they go nowhere else
        using var display = XvfbDisplay.Start();
        // the probe starts 30 frames after the menu is up: a loaded machine draws those slowly
        File.WriteAllText(dir.File("menu.script"), "await PlayButton 60\nwait 12\nquit\n");
        var calls = InternetCalls(new Dictionary<string, string> { ["DISPLAY"] = display.Display },
            "--data-dir", dir.File("data"), "--script", dir.File("menu.script"));
        // an address, IPv4 or the dual-stack IPv6 socket's mapped one
        var connects = calls.Where(c => c.Contains("connect(", StringComparison.Ordinal)
            && (c.Contains("sin_addr", StringComparison.Ordinal) || c.Contains("sin6_addr", StringComparison.Ordinal))).ToList();
        Assert.NotEmpty(connects);
        Assert.All(connects, c => Assert.Contains("127.0.0.1\"", c));
    }
}
