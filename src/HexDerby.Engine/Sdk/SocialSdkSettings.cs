namespace HexDerby.Engine.Sdk;

/// <summary>Start-up settings of the social SDK.</summary>
/// <remarks><see cref="ClientToken"/> is a credential: it never appears in <see cref="ToString"/> or a log.</remarks>
public sealed record SocialSdkSettings(string AppId, string ClientToken, bool LoggingEnabled = true)
{
    public override string ToString() => $"AppId={AppId}, ClientToken=({ClientToken.Length} chars), LoggingEnabled={LoggingEnabled}";
}
