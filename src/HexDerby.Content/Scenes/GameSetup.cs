using HexDerby.Content.Sounds;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Sdk;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.Scenes;

/// <summary>What the two scenes are built with: the configuration and the outside services their objects hold.</summary>
/// <remarks>
/// The static services (profile store, ad service, analytics, social SDK) are the host's to set up before the first
/// scene loads; this holds only what scene objects are handed.
/// </remarks>
public sealed class GameSetup
{
    public GameSetup(GameConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
    }

    public GameConfig Config { get; }

    /// <summary>The haptics plug-in the match pulses; null plays none.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The links the popups open (store page, terms); links go nowhere when not given.</summary>
    public ExternalLinks? Links { get; init; }

    /// <summary>The clips; the shared generated set when not given.</summary>
    public GameSounds? Sounds { get; init; }

    /// <summary>The local calendar clock; the wall clock when not given (a fixed one makes runs repeatable).</summary>
    public Func<DateTime>? LocalNow { get; init; }

    /// <summary>Why the game runs on its built-in settings (the configuration file was unusable); shown over the first screens. Null: nothing to say.</summary>
    public string? SettingsNotice { get; init; }

    /// <summary>Development keys such as U hiding the current screen; off for players.</summary>
    public bool DevelopmentKeys { get; init; }

    /// <summary>Builds the screen manager with every screen and popup template into a scene; the content's own when not given.</summary>
    public Func<Scene, GameConfig, ScreenController>? BuildScreens { get; init; }
}
