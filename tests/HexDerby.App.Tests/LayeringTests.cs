using System.Reflection;

namespace HexDerby.App.Tests;

/// <summary>
/// The arrows between the projects, read from the built assemblies' own reference tables: the compiler lists an
/// assembly there only when code names one of its types, so a reference here is a real use, not a stray project line.
/// </summary>
public sealed class LayeringTests
{
    private const string APP = "hexderby";
    private const string JITTER = "Jitter2";

    public static TheoryData<string, string[]> Forbidden => new()
    {
        { "HexDerby.Game", new[] { "HexDerby.Desktop", "HexDerby.Services", "Raylib-cs", JITTER } },
        { "HexDerby.Engine", new[] { "HexDerby.Game", "HexDerby.Desktop", "HexDerby.Services", "HexDerby.Content" } },
        { "HexDerby.Services", new[] { "HexDerby.Game", "HexDerby.Content", "HexDerby.Desktop" } },
        { "HexDerby.Desktop", new[] { "HexDerby.Game", "HexDerby.Content", "HexDerby.Services" } },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void AssemblyDoesNotReferenceWhatItMustNot(string assembly, string[] forbidden)
    {
        var references = ReferencesOf(assembly);
        var edges = forbidden.Where(references.Contains).Select(f => $"{assembly} references {f}").ToList();
        Assert.True(edges.Count == 0, string.Join("; ", edges));
    }

    // the engine keeps the physics package's compile assets to itself, so nothing above it can name a physics type
    [Theory]
    [InlineData("HexDerby.Game")]
    [InlineData("HexDerby.Content")]
    [InlineData("HexDerby.Desktop")]
    [InlineData("HexDerby.Services")]
    [InlineData(APP)]
    public void NothingAboveTheEngineReferencesThePhysicsPackage(string assembly)
    {
        Assert.False(ReferencesOf(assembly).Contains(JITTER), $"{assembly} references {JITTER}");
    }

    // the reading itself, and the names in the tables: the engine does use the physics package, the desktop host the
    // window library, and everything above uses the engine
    [Theory]
    [InlineData("HexDerby.Engine", JITTER)]
    [InlineData("HexDerby.Desktop", "Raylib-cs")]
    [InlineData("HexDerby.Game", "HexDerby.Engine")]
    [InlineData("HexDerby.Desktop", "HexDerby.Engine")]
    [InlineData("HexDerby.Services", "HexDerby.Engine")]
    [InlineData(APP, "HexDerby.Desktop")]
    public void ReferencesAreReadFromTheBuiltAssembly(string assembly, string expected)
    {
        Assert.Contains(expected, ReferencesOf(assembly));
    }

    private static HashSet<string> ReferencesOf(string assembly) =>
        Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name!).ToHashSet(StringComparer.Ordinal);
}
