using System.ComponentModel;
using System.Diagnostics;
using HexDerby.Engine.Sdk;
using Microsoft.Extensions.Logging;

namespace HexDerby.Desktop.Platform;

/// <summary>
/// Opens web addresses with the desktop's opener (xdg-open on Linux, open on macOS, the shell on Windows), the address
/// passed as a single argument and never through a shell command line.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly ILogger log;
    private readonly string opener;

    public XdgUrlOpener(ILogger log, string? opener = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.opener = opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>True for absolute http and https addresses, the only kind the game opens.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            log.LogWarning("Not opening '{Url}': only absolute http and https addresses are opened", url);
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "explorer.exe";
        }
        else
        {
            start.FileName = opener;
        }
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Could not open '{Url}' with {Opener}: {Message}", url, start.FileName, e.Message);
            return false;
        }
    }
}
