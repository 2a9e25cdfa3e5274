namespace HexDerby.Game.Tests.Model;

/// <summary>
/// Tests that touch the static profile store (<c>Prefs.Store</c>, <c>Player.Save</c>, <c>Player.ProfileSaved</c>) join this
/// collection so that none of them runs alongside another.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class PrefsCollection
{
    public const string NAME = "Prefs";
}
