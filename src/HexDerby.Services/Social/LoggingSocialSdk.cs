using HexDerby.Engine;
using HexDerby.Engine.Sdk;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Services.Social;

/// <summary>A social SDK stand-in: logs what it is told and initialises on the next frame.</summary>
/// <remarks>The client token of its settings is never logged.</remarks>
public sealed class LoggingSocialSdk : ISocialSdk
{
    private readonly ILogger log;
    private readonly GameThreadDispatcher game;

    public LoggingSocialSdk(GameEngine engine, SocialSdkSettings settings, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.log = log ?? NullLogger.Instance;
        game = new GameThreadDispatcher(engine);
    }

    public bool IsInitialized { get; private set; }

    public SocialSdkSettings Settings { get; }

    /// <summary>App activations signalled so far.</summary>
    public int Activations { get; private set; }

    public void Initialize(SocialSdkSettings settings, string? authorization, string locale, Action<bool>? onHideGame, Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(onInitialized);
        log.LogInformation("Social SDK: initialise ({Settings}, locale {Locale}, stored authorisation: {HasAuthorization}, hide-game callback: {HasHide}).",
            settings, locale, authorization is not null, onHideGame is not null);
        // answers later, as an SDK that talks to its service would
        game.Run(() =>
        {
            IsInitialized = !string.IsNullOrWhiteSpace(settings.AppId);
            if (!IsInitialized)
            {
                log.LogWarning("Social SDK: no application id is set; it stays uninitialised.");
            }
            onInitialized();
        });
    }

    public void ActivateApp()
    {
        Activations++;
        log.LogInformation("Social SDK: app activated ({Count}).", Activations);
    }
}
