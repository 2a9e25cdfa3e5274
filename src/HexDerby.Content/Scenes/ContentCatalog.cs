using HexDerby.Content.Templates;
using HexDerby.Content.UI;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using Microsoft.Extensions.Logging;

namespace HexDerby.Content.Scenes;

/// <summary>Every template the configuration may name, from all of the content: the match's and the interface's.</summary>
public static class ContentCatalog
{
    /// <summary>The template named <paramref name="name"/>, or null: the resolver the configuration loads with.</summary>
    public static Template? Find(string name)
    {
        if (name == BuiltInNames.PLAYER_NAME_LABEL)
        {
            return UiTemplates.PlayerNameLabel; // the label that follows its bot on the in-game screen
        }
        return GameTemplates.Find(name);
    }

    /// <summary>The built-in configuration over these templates.</summary>
    public static GameConfig CreateBuiltInConfig() => GameConfig.CreateBuiltIn(Find);

    /// <summary>Loads the configuration file at <paramref name="path"/>; on any error the built-in one, with the errors in the result.</summary>
    public static GameConfigLoadResult LoadConfig(string path, ILogger? log = null) => GameConfigLoader.Load(path, Find, log);
}
