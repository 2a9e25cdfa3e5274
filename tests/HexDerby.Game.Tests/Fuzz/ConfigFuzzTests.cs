/*
 * Feeds damaged versions of the shipped config to the loader and checks that a config still comes
 * back. Where errors are reported, the result must equal the built-in copy as JSON, so no
 * half-read values may remain in it.
 */
using CsCheck;
using HexDerby.Game.Configuration;
using HexDerby.Game.Tests.Configuration;

namespace HexDerby.Game.Tests.Fuzz;

public sealed class ConfigFuzzTests
{
    private static string ShippedConfig()
    {
        // Climbs from the test binaries towards the root, so the depth of the output directory
        // does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "game-config.json");
            if (File.Exists(candidate))
            {
                return File.ReadAllText(candidate);
            }
        }
        throw new FileNotFoundException("assets/game-config.json not found above the test directory");
    }

    [Fact]
    public void DamagedConfigFiles_NeverCrash_NameTheFile_AndFallBackToTheBuiltInCopy()
    {
        var catalog = FakeTemplates.Catalog();
        var builtIn = GameConfigWriter.ToJson(FakeTemplates.BuiltIn());
        Mutations.Of(ShippedConfig()).Sample(text =>
        {
            var result = GameConfigLoader.Parse(text, "fuzz.json", catalog);

            Assert.NotNull(result.Config);
            // An edit can leave the text valid, an extra space for instance, so a result without
            // errors is accepted and checked no further.
            if (result.Errors.Count > 0)
            {
                Assert.True(result.UsedBuiltIn);
                Assert.All(result.Errors, e => Assert.Contains("fuzz.json", e));
                Assert.False(string.IsNullOrWhiteSpace(result.Warning));
                Assert.Equal(builtIn, GameConfigWriter.ToJson(result.Config));
            }
        }, iter: 300, seed: "0N0XIzNsQ0O2");
    }
}
