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
    public void With_real_network_the_probe_connects_to_its_echo_server()
    {
        // the same check sees the probe's requests once they are asked for: here to the test's own server on the loopback
        var calls = InternetCalls(new Dictionary<string, string>(), "--headless", "--frames", "900", "--seed", "1", "--real-network");
        Assert.Contains(calls, c => c.StartsWith("connect(", StringComparison.Ordinal) || c.Contains(" connect(", StringComparison.Ordinal));
        Assert.All(calls.Where(c => c.Contains("connect(", StringComparison.Ordinal) && c.Contains("sin_addr", StringComparison.Ordinal)),
            c => Assert.Contains("127.0.0.1", c));
    }
}
