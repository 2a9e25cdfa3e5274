using HexDerby.Engine.Storage;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.UI;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Common;

/// <summary>
/// The game's process-wide services in one place: the profile's store, analytics, the ad service, the social SDK, the
/// connectivity probe and the shop's generator. <see cref="Install"/> starts every one from its first state with what
/// the host hands over; disposing what it returns puts them all back, so a later run in the same process (a test)
/// starts clean.
/// </summary>
/// <remarks>
/// Install before the first scene loads and dispose after the last frame, on the game thread. The profile's store is
/// replaced only when one is given, and the store it replaced comes back on dispose.
/// </remarks>
public sealed class GameServices : IDisposable
{
    private readonly bool resetsServices;
    private readonly bool restoresStore;
    private readonly (PreferenceStore? Store, ILogger Log) previousStore;
    private bool disposed;

    private GameServices(bool resetsServices, bool restoresStore, (PreferenceStore? Store, ILogger Log) previousStore)
    {
        this.resetsServices = resetsServices;
        this.restoresStore = restoresStore;
        this.previousStore = previousStore;
    }

    /// <summary>
    /// Resets every service, then in this order: installs the profile's store, sets up analytics (profile saves are
    /// reported from now on) and the ad service (the app controller calls <see cref="Advertisement.Init"/>), hands the
    /// social SDK to <see cref="SocialSdkBootstrap"/> and sets up the connectivity probe (not started).
    /// </summary>
    public static GameServices Install(GameServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (services.Ads is not null && services.AdsSettings is null)
        {
            throw new ArgumentException("An ad SDK needs the build's ad settings: set GameServiceSet.AdsSettings too.", nameof(services));
        }
        Reset();
        var previous = Prefs.Installed;
        if (services.ProfileStore is { } store)
        {
            Prefs.Installed = (store, services.ProfileLog ?? NullLogger.Instance);
        }
        if (services.Analytics is { } analytics)
        {
            Analytics.Setup(analytics);
        }
        if (services.Ads is { } ads)
        {
            Advertisement.Setup(ads, services.AdsSettings!, services.AdsLog);
        }
        SocialSdkBootstrap.Use(services.Social);
        Pinger.Setup(services.ProbeEchoServers, services.ProbeLog, services.ProbeWeb);
        return new GameServices(resetsServices: true, restoresStore: services.ProfileStore is not null, previous);
    }

    /// <summary>Installs the profile's store alone, touching no other service; disposing puts back the one it replaced.</summary>
    public static GameServices InstallProfileStore(PreferenceStore store, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var previous = Prefs.Installed;
        Prefs.Installed = (store, log ?? NullLogger.Instance);
        return new GameServices(resetsServices: false, restoresStore: true, previous);
    }

    /// <summary>Puts every service but the profile's store back in its first state.</summary>
    public static void Reset()
    {
        Pinger.Reset();
        Analytics.Reset();
        Advertisement.Reset();
        SocialSdkBootstrap.Use(null);
        MenuScreen.ResetShopRandom();
        // the links the popups open are an object the host hands down through the views' set-up: nothing static to reset
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (resetsServices)
        {
            Reset();
        }
        if (restoresStore)
        {
            Prefs.Installed = previousStore;
        }
    }
}
