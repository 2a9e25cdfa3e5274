namespace HexDerby.Desktop.Tests;

/// <summary>Entry of the child process that runs one window check: <c>dotnet HexDerby.Desktop.Tests.dll CHECK [ARGS]</c>.</summary>
public static class Program
{
    public static int Main(string[] args) => GuiChecks.Run(args);
}
