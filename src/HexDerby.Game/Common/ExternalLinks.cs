using System.Reflection;
using HexDerby.Engine.Sdk;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Common;

/// <summary>The platform's way to open a web address or the app's store page, as the popups use it.</summary>
/// <remarks>
/// Made once by the host and handed down through the app controller to the screens and popups that open links. Without
/// an opener (a headless run) links are logged and go nowhere. Each link says on screen what it did: that the page is
/// opening in the browser, or, when no browser took it, that the address was copied to the clipboard (and which).
/// </remarks>
public sealed class ExternalLinks
{
    /// <summary>Assembly metadata key of the store page's build setting.</summary>
    public const string STORE_PAGE_URL_SETTING = "StorePageUrl";

    private const int HISTORY_LENGTH = 16;

    /// <summary>What the screen says while the browser is asked to open a page.</summary>
    public const string OPENING_NOTICE = "Opening the page in your browser…";

    /// <summary>What the screen says when no browser opened (followed by the address).</summary>
    public const string NO_BROWSER_NOTICE = "No browser opened.";

    private readonly ILogger log;
    private readonly List<string> opened = new();
    private bool toldNoBrowser;

    /// <param name="opener">Opens addresses in the browser; null when there is none.</param>
    /// <param name="storePageUrl">The app's page in the store (a deployment setting); empty when there is none.</param>
    public ExternalLinks(IUrlOpener? opener = null, string? storePageUrl = null, ILogger? log = null)
    {
        Opener = opener;
        StorePageUrl = storePageUrl ?? "";
        this.log = log ?? NullLogger.Instance;
    }

    /// <summary>Opens addresses in the browser; null when there is none.</summary>
    public IUrlOpener? Opener { get; }

    /// <summary>The app's page in the store (a deployment setting).</summary>
    public string StorePageUrl { get; }

    /// <summary>Addresses asked for so far, newest last (kept short); for tests and diagnostics.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Opens <paramref name="url"/>; false (and a warning) when it is empty, not an address, or nothing can open it.</summary>
    public bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            log.LogWarning("A link was tapped but its address is not set.");
            return false;
        }
        if (opened.Count >= HISTORY_LENGTH)
        {
            opened.RemoveAt(0);
        }
        opened.Add(url);
        if (Opener is null)
        {
            // a headless run's robot taps links by the thousand: one warning says it, the rest go to debug
            if (toldNoBrowser)
            {
                log.LogDebug("No browser is available to open {Url}.", url);
            }
            else
            {
                toldNoBrowser = true;
                log.LogWarning("No browser is available to open {Url}; further links are not opened either (debug level names them).", url);
            }
            SayNoBrowser(url);
            return false;
        }
        var confirmed = Opener.OpenAndConfirmAsync(url);
        if (confirmed.IsCompletedSuccessfully && !confirmed.GetAwaiter().GetResult())
        {
            log.LogWarning("Could not open {Url}.", url);
            SayNoBrowser(url);
            return false;
        }
        Show(OPENING_NOTICE);
        _ = FollowUp(url, confirmed);
        return true;
    }

    /// <summary>Raised with every line a link puts on the screen (for tests and the log).</summary>
    public event Action<string>? Noticed;

    // the browser's answer comes later: a page nothing showed is said so, with the address to paste
    private async Task FollowUp(string url, Task<bool> confirmed)
    {
        bool ok;
        try
        {
            ok = await confirmed;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            log.LogWarning("Could not open {Url}: {Message}", url, e.Message);
            ok = false;
        }
        if (!ok)
        {
            SayNoBrowser(url);
        }
    }

    private void SayNoBrowser(string url)
    {
        bool copied = Opener?.CopyToClipboard(url) ?? false;
        Show(copied ? $"{NO_BROWSER_NOTICE} The address is copied to the clipboard:\n{url}" : $"{NO_BROWSER_NOTICE} The address is:\n{url}");
    }

    private void Show(string message)
    {
        Noticed?.Invoke(message);
        Notice.Show(message);
    }

    /// <summary>Opens the app's store page.</summary>
    public bool OpenStorePage() => Open(StorePageUrl);

    /// <summary>The store page address this game was built with; empty when the build names none.</summary>
    public static string StorePageUrlFromBuild() =>
        typeof(ExternalLinks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == STORE_PAGE_URL_SETTING)?.Value ?? "";
}
