using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Tests.Configuration;

/// <summary>A stand-in for the content's template catalogue: every built-in name plus any extra ones, nothing else.</summary>
internal static class FakeTemplates
{
    public static Func<string, Template?> Catalog(params string[] extra)
    {
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var name in BuiltInNames.TemplateNames.Concat(extra))
        {
            templates.TryAdd(name, Template.Of(name, static _ => { }));
        }
        return name => templates.TryGetValue(name, out var t) ? t : null;
    }

    public static GameConfig BuiltIn() => GameConfig.CreateBuiltIn(Catalog());
}
