using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.AnalyticsSystems;

/// <summary>
/// Starts the social SDK, tells it each time the app becomes active, and freezes game time while the SDK covers the game.
/// </summary>
/// <remarks>
/// The SDK is a process-wide service like the platform's own: the host hands it over once through <see cref="Use"/>
/// before the first scene loads. The host also forwards app pause and resume to <see cref="OnApplicationPause"/>.
/// </remarks>
public sealed class SocialSdkBootstrap : Behaviour
{
    public const string LOCALE = "en_US";

    private static ISocialSdk? sdk;

    /// <summary>The social SDK every bootstrap talks to; null drops the signals with one warning per bootstrap.</summary>
    public static void Use(ISocialSdk? socialSdk) => sdk = socialSdk;

    private Action? initCallback;
    private Action<bool>? hideGameCallback;
    private Action? activateApp;

    protected override void Awake()
    {
        var social = SdkOrWarn();
        if (social is null)
        {
            return;
        }
        if (!social.IsInitialized)
        {
            social.Initialize(social.Settings, authorization: null, LOCALE, hideGameCallback ??= OnHideGame, initCallback ??= InitCallback);
        }
        else
        {
            social.ActivateApp();
        }
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus || sdk is null)
        {
            return;
        }
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            var social = sdk;
            social.Initialize(social.Settings, authorization: null, LOCALE, onHideGame: null, activateApp ??= social.ActivateApp);
        }
    }

    private void InitCallback()
    {
        if (sdk is { IsInitialized: true })
        {
            sdk.ActivateApp();
        }
        else
        {
            Log.LogWarning("The social SDK failed to initialise.");
        }
    }

    private void OnHideGame(bool isGameShown)
    {
        if (IsAlive)
        {
            Time.TimeScale = isGameShown ? 1f : 0f;
        }
    }

    private ISocialSdk? SdkOrWarn()
    {
        if (sdk is null)
        {
            Log.LogWarning("No social SDK is set up; start-up and activation signals are dropped.");
        }
        return sdk;
    }
}
