namespace HexDerby.Engine.Sdk;

/// <summary>Whether a privacy-consent dialog applies to this user, as the ad SDK judges it.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
