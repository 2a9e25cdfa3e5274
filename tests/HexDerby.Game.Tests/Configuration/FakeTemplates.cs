using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Configuration;

/// <summary>
/// A stand-in for the content's template catalogue: every built-in name plus any extra skins, nothing else. The skins
/// carry a car view with a body mesh, as the loader checks; the rest are bare objects.
/// </summary>
internal static class FakeTemplates
{
    /// <summary>A template with a car view whose body mesh was never set.</summary>
    public const string MESHLESS_SKIN = "MeshlessSkin";

    public static Func<string, Template?> Catalog(params string[] extraSkins)
    {
        var skins = new HashSet<string>(BuiltInNames.OrdinarySkins.Concat(BuiltInNames.ChristmasSkins).Concat(extraSkins), StringComparer.Ordinal);
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            [MESHLESS_SKIN] = Template.Of(MESHLESS_SKIN, static root => root.AddComponent<CarView>()),
        };
        foreach (var name in BuiltInNames.TemplateNames.Concat(extraSkins))
        {
            templates.TryAdd(name, skins.Contains(name) ? Template.Of(name, Skin) : Template.Of(name, static _ => { }));
        }
        return name => templates.TryGetValue(name, out var t) ? t : null;
    }

    public static GameConfig BuiltIn() => GameConfig.CreateBuiltIn(Catalog());

    private static void Skin(SceneObject root)
    {
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        root.AddComponent<CarView>().Author(body.AddComponent<MeshRenderer>(), Array.Empty<Transform>(), Array.Empty<Transform>());
    }
}
