namespace HexDerby.Engine.Sdk;

/// <summary>The social SDK: initialisation and app-activation signals.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>The SDK's own settings (application id, client token and flags), held in its configuration.</summary>
    SocialSdkSettings Settings { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs on the game thread when it has tried.</summary>
    /// <param name="authorization">A stored authorisation to resume, or null for none.</param>
    /// <param name="onHideGame">Told whether the game is shown while the SDK covers it; null for no callback.</param>
    void Initialize(SocialSdkSettings settings, string? authorization, string locale, Action<bool>? onHideGame, Action onInitialized);

    void ActivateApp();
}
