using System.Numerics;

namespace HexDerby.Game.Configuration;

/// <summary>
/// Names of the templates, sprites and layers that the built-in configuration refers to; the content must provide them.
/// </summary>
public static class BuiltInNames
{
    public const string PLAYER_NAME_LABEL = "PlayerNameLabel";
    public const string PLAYER_CAR = "PlayerCar";
    public const string BOT_CAR = "BotCar";
    /// <summary>The ring under the player's car; a party wears it in each seat's colour.</summary>
    public const string PLAYER_MARKER = "PlayerMarker";
    public const string DEFAULT_SKIN = "Racer";
    public const string JUMP_EFFECT = "JumpEffect";
    public const string FALL_OUT_EFFECT = "FallOutEffect";
    public const string WIN_EFFECT = "WinEffect";
    public const string GLOVE = "Glove";
    public const string ROCKET_SPAWN_EFFECT = "RocketSpawnEffect";
    public const string ROCKET = "Rocket";
    public const string HEXAGON = "Hexagon";
    public const string SOUND_ON_SPRITE = "SoundOn";
    public const string SOUND_OFF_SPRITE = "SoundOff";

    /// <summary>Layer of the cars' bodies.</summary>
    public const int CAR_LAYER = 8;

    /// <summary>Layer of the tiles' trigger volumes.</summary>
    public const int HEXAGON_LAYER = 9;

    public const int SAFE_ISLAND_LAYER = 10;

    /// <summary>Layer of the ground below the field.</summary>
    public const int GROUND_LAYER = 11;

    /// <summary>The ordinary shop skins, the default one first.</summary>
    public static IReadOnlyList<string> OrdinarySkins { get; } = new[]
    {
        DEFAULT_SKIN, "Taxi", "Police", "Jeep", "Buggy", "Pickup", "Van", "Muscle", "Formula", "Tractor", "IceCream", "Retro",
    };

    /// <summary>The seasonal skins of the special offer.</summary>
    public static IReadOnlyList<string> ChristmasSkins { get; } = new[] { "Sleigh", "SnowPlow", "GiftTruck", "Reindeer" };

    /// <summary>The level blocks in order: environment template, icon sprite, trail colour.</summary>
    // the first three blocks each bring one rival more; the last one keeps the third's field, a seventh car left too few wins
    public static IReadOnlyList<(string Environment, string Icon, Vector4 Trail, int ExtraBots)> Levels { get; } = new[]
    {
        ("MeadowEnvironment", "MeadowIcon", new Vector4(0.55f, 0.85f, 0.35f, 1f), 0),
        ("DesertEnvironment", "DesertIcon", new Vector4(0.95f, 0.75f, 0.35f, 1f), 1),
        ("SnowEnvironment", "SnowIcon", new Vector4(0.75f, 0.9f, 1f, 1f), 2),
        ("VolcanoEnvironment", "VolcanoIcon", new Vector4(1f, 0.4f, 0.2f, 1f), 2),
    };

    /// <summary>Every template name above, each once: what the content must be able to resolve.</summary>
    public static IReadOnlyList<string> TemplateNames { get; } = CollectTemplateNames();

    private static string[] CollectTemplateNames()
    {
        var names = new List<string>
        {
            PLAYER_NAME_LABEL, PLAYER_CAR, BOT_CAR, JUMP_EFFECT, FALL_OUT_EFFECT, WIN_EFFECT, GLOVE, ROCKET_SPAWN_EFFECT, ROCKET, HEXAGON,
        };
        names.AddRange(OrdinarySkins);
        names.AddRange(ChristmasSkins);
        foreach (var level in Levels)
        {
            names.Add(level.Environment);
        }
        return names.ToArray();
    }
}
