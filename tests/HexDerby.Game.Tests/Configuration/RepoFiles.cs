namespace HexDerby.Game.Tests.Configuration;

internal static class RepoFiles
{
    /// <summary>The repository root: the nearest folder above the test binaries that holds the solution.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "HexDerby.sln")))
                {
                    return dir.FullName;
                }
            }
            throw new InvalidOperationException("HexDerby.sln not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ConfigAsset => Path.Combine(Root, "assets", "game-config.json");
}
