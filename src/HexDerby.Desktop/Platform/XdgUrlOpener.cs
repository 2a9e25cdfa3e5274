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

    /// <summary>How long an opener that has not exited yet is waited for before the page counts as shown.</summary>
    public static readonly TimeSpan ConfirmWait = TimeSpan.FromSeconds(5);

    /// <summary>Raylib's clipboard (main thread only); none without a window.</summary>
    public Action<string>? Clipboard { get; set; }

    public bool CopyToClipboard(string text)
    {
        if (Clipboard is null)
        {
            return false;
        }
        Clipboard(text);
        return true;
    }

    // the opener exits non-zero when no browser takes the page (xdg-open: 3 or 4); one still running has handed it on
    public async Task<bool> OpenAndConfirmAsync(string url)
    {
        var process = Start(url);
        if (process is null)
        {
            return false;
        }
        using (process)
        {
            using var wait = new CancellationTokenSource(ConfirmWait);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode != 0)
            {
                log.LogWarning("{Opener} could not open '{Url}' (exit code {Code}): no browser took it", opener, url, process.ExitCode);
                return false;
            }
            return true;
        }
    }

    public bool Open(string url)
    {
        using var process = Start(url);
        return process is not null;
    }

    private Process? Start(string url)
    {
        if (!IsOpenable(url))
        {
            log.LogWarning("Not opening '{Url}': only absolute http and https addresses are opened", url);
            return null;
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
            return Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.LogWarning("Could not open '{Url}' with {Opener}: {Message}", url, start.FileName, e.Message);
            return null;
        }
    }
}
