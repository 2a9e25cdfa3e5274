using System.Reflection;
using HexDerby.Engine.Sdk;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Common;

/// <summary>The platform's way to open a web address or the app's store page, as the popups use it.</summary>
/// <remarks>The host sets <see cref="Opener"/> and <see cref="StorePageUrl"/> at start-up; until it does, links are logged and go nowhere.</remarks>
public static class ExternalLinks
{
    /// <summary>Assembly metadata key of the store page's build setting.</summary>
    public const string STORE_PAGE_URL_SETTING = "StorePageUrl";

    /// <summary>Opens addresses in the browser; null until the host provides one.</summary>
    public static IUrlOpener? Opener { get; set; }

    /// <summary>The app's page in the store (a deployment setting).</summary>
    public static string StorePageUrl { get; set; } = "";

    public static ILogger Log { get; set; } = NullLogger.Instance;

    /// <summary>Addresses asked for so far, newest last (kept short); for tests and diagnostics.</summary>
    public static IReadOnlyList<string> Opened => opened;

    private static readonly List<string> opened = new();

    /// <summary>Opens <paramref name="url"/>; false (and a warning) when it is empty, not an address, or nothing can open it.</summary>
    public static bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.LogWarning("A link was tapped but its address is not set.");
            return false;
        }
        if (opened.Count >= 16)
        {
            opened.RemoveAt(0);
        }
        opened.Add(url);
        if (Opener is null)
        {
            Log.LogWarning("No browser is available to open {Url}.", url);
            return false;
        }
        bool ok = Opener.Open(url);
        if (!ok)
        {
            Log.LogWarning("Could not open {Url}.", url);
        }
        return ok;
    }

    /// <summary>The store page address this game was built with; empty when the build names none.</summary>
    public static string StorePageUrlFromBuild() =>
        typeof(ExternalLinks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == STORE_PAGE_URL_SETTING)?.Value ?? "";

    /// <summary>Opens the app's store page.</summary>
    public static bool OpenStorePage() => Open(StorePageUrl);

    /// <summary>Forgets the opener, the store address and the history (tests).</summary>
    public static void Reset()
    {
        Opener = null;
        StorePageUrl = "";
        Log = NullLogger.Instance;
        opened.Clear();
    }
}
