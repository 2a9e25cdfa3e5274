using HexDerby.Engine.Storage;
using HexDerby.Game.Common;

namespace HexDerby.Game.Tests.Model;

/// <summary>A fresh preference store in its own temporary folder, installed as the profile's store for one test.</summary>
internal sealed class PrefsScope : IDisposable
{
    private readonly TempDirectory dir = new("hexderby-prefs-");
    private readonly GameServices installed;

    public PrefsScope()
    {
        StorePath = dir.File("prefs.json");
        installed = GameServices.InstallProfileStore(new PreferenceStore(StorePath), Log);
    }

    public string Dir => dir.Path;
    public string StorePath { get; }
    public ListLogger Log { get; } = new();

    /// <summary>The profile text as it is on disk now (read through a second store over the same file).</summary>
    public string StoredOnDisk => new PreferenceStore(StorePath).GetString(Prefs.PlayerDataKey, "<absent>");

    /// <summary>Puts <paramref name="text"/> in the store as the profile, as if an earlier run had written it.</summary>
    public void Plant(string text) => Prefs.Store.SetString(Prefs.PlayerDataKey, text);

    /// <summary>Copies of unreadable profile texts that were kept beside the store.</summary>
    public string[] UnreadableCopies() => Directory.GetFiles(Dir, "prefs.json.PlayerData-unreadable-*");

    public void Dispose()
    {
        installed.Dispose();
        dir.Dispose();
    }
}
