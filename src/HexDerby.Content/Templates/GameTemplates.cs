using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;

namespace HexDerby.Content.Templates;

/// <summary>
/// Every template the game's configuration names, built once per process and found by name.
/// </summary>
/// <remarks>Templates build fresh object trees on each instantiation; meshes and materials are shared between copies.</remarks>
public static class GameTemplates
{
    private static readonly Lazy<IReadOnlyDictionary<string, Template>> all = new(CreateAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every template by name.</summary>
    public static IReadOnlyDictionary<string, Template> All => all.Value;

    /// <summary>The template named <paramref name="name"/>, or null; the resolver the configuration loads with.</summary>
    public static Template? Find(string name) => name is not null && all.Value.TryGetValue(name, out var t) ? t : null;

    /// <summary>The template named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The content has no such template.</exception>
    public static Template Get(string name) => Find(name) ?? throw new ArgumentException($"The content has no template '{name}'.", nameof(name));

    /// <summary>The built-in configuration resolved against these templates.</summary>
    public static GameConfig CreateBuiltInConfig() => GameConfig.CreateBuiltIn(Find);

    private static IReadOnlyDictionary<string, Template> CreateAll()
    {
        var list = new List<Template>
        {
            TileTemplate.Create(),
            CarTemplates.CreatePlayerCar(),
            CarTemplates.CreateBotCar(),
            EffectTemplates.CreateJump(),
            EffectTemplates.CreateFallOut(),
            EffectTemplates.CreateWin(),
            EffectTemplates.CreateRocketSpawn(),
            BoosterTemplates.CreateGlove(),
            CreateNameLabel(),
        };
        var explosion = EffectTemplates.CreateExplosion();
        list.Add(explosion);
        list.Add(BoosterTemplates.CreateRocket(explosion));
        list.AddRange(SkinTemplates.CreateAll());
        list.AddRange(EnvironmentTemplates.CreateAll());

        var map = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var t in list)
        {
            map.Add(t.Name, t);
        }
        return map;
    }

    // the in-game screen's name label over a bot: a plain text the screen places and fills
    private static Template CreateNameLabel() => Template.Of(BuiltInNames.PLAYER_NAME_LABEL, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(260f, 60f);
        var text = root.AddComponent<Text>();
        text.FontSize = 34f;
        text.Color = Color.White;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.7f);
        text.OutlineWidth = 2f;
        text.Alignment = BoxAlignment.MiddleCenter;
        text.RaycastTarget = false;
    });
}
