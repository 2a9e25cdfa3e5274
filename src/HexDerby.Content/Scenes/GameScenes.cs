using HexDerby.Content.Sounds;
using HexDerby.Content.UI;
using HexDerby.Engine;
using HexDerby.Engine.Scenes;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Content.Scenes;

/// <summary>
/// The game's two scenes: "Loading", whose only behaviour loads the main scene, and "MainScene" with the app controller,
/// the camera object (match camera and showroom camera), the screen manager with its screens and popups, and the
/// sound manager.
/// </summary>
public static class GameScenes
{
    public const string LOADING = "Loading";
    public const string MAIN = Loading.MAIN_SCENE;

    public const string META_OBJECT = "Meta";
    public const string PARTY_OBJECT = "Party";
    public const string SOCIAL_OBJECT = "SocialSdk";
    public const string FOCUS_OBJECT = "AppFocus";

    /// <summary>Registers both scenes with <paramref name="engine"/>; load <see cref="LOADING"/> to start the game.</summary>
    public static void Register(GameEngine engine, GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(setup);
        engine.Scenes.Register(LOADING, BuildLoading);
        engine.Scenes.Register(MAIN, scene => BuildMain(scene, setup));
    }

    /// <summary>Tells the running game that the app was paused (true) or resumed (false), e.g. when the window loses or regains focus.</summary>
    public static void ApplicationPaused(GameEngine engine, bool paused)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.Scenes.Active;
        if (scene is null)
        {
            return;
        }
        scene.FindObjectOfType<SocialSdkBootstrap>()?.OnApplicationPause(paused);
        scene.FindObjectOfType<Meta>()?.OnApplicationPause(paused);
    }

    private static void BuildLoading(Scene scene) => scene.CreateObject(LOADING).AddComponent<Loading>();

    private static void BuildMain(Scene scene, GameSetup setup)
    {
        var config = setup.Config;
        // collision matrix, sun and the camera object with the match camera
        var follow = MatchStage.Build(scene, config);
        var store = follow.GameObject.AddComponent<MoveAroundCamera>();
        store.FollowCamera = follow;

        var sound = SoundRig.Build(scene, setup.Sounds ?? GameSounds.Shared);
        var screens = setup.BuildScreens is { } build
            ? build(scene, config)
            : UiTemplates.BuildScreenController(scene).GetComponent<ScreenController>();
        screens?.DevelopmentKeys = setup.DevelopmentKeys;
        if (IconSheet.CheckShipped() is { } iconProblem)
        {
            // the pictures still appear (painted), but a broken install should not go unnoticed
            scene.Engine.GetLogger("UI").LogWarning("{Problem}", iconProblem);
        }
        scene.CreateObject(SOCIAL_OBJECT).AddComponent<SocialSdkBootstrap>();
        scene.CreateObject(FOCUS_OBJECT).AddComponent<FocusPause>();
        scene.CreateObject("ProfileSaveRetry").AddComponent<ProfileSaveRetry>();

        var meta = new SceneObject(META_OBJECT).AddComponent<Meta>();
        meta.Config = config;
        meta.FollowCamera = follow;
        meta.StoreCamera = store;
        meta.Haptics = setup.Haptics;
        if (setup.Links is { } links)
        {
            meta.Links = links;
        }
        if (setup.LocalNow is { } now)
        {
            meta.LocalNow = now;
            // the shop's generator and the missions countdown read the same calendar as the app controller
            scene.FindObjectOfType<MenuScreen>(includeInactive: true)?.LocalNow = now;
        }
        if (setup.SettingsNotice is { } settings)
        {
            scene.FindObjectOfType<StorageNotice>(includeInactive: true)?.ShowSettingsProblem(settings);
        }
        scene.Add(meta.GameObject);
        scene.CreateObject(PARTY_OBJECT).AddComponent<HexDerby.Game.Party.PartyDirector>().Meta = meta;
        sound.GameObject.AddComponent<TileSinkSounds>().Meta = meta;
    }
}
