using HexDerby.Engine;

namespace HexDerby.App;

/// <summary>The loading scene and a main scene holding only a frame counter, until the game's own scenes exist.</summary>
internal static class StandInScenes
{
    public const string FIRST_SCENE = "Loading";
    public const string MAIN_SCENE = "MainScene";

    /// <summary>Registers both scenes; returns a way to find the main scene's counter.</summary>
    public static Func<FrameCounter?> Register(GameEngine engine)
    {
        FrameCounter? counter = null;
        engine.Scenes.Register(FIRST_SCENE, scene =>
        {
            scene.CreateObject("Loading").AddComponent<SceneLoader>().Target = MAIN_SCENE;
        });
        engine.Scenes.Register(MAIN_SCENE, scene =>
        {
            counter = scene.CreateObject("FrameCounter").AddComponent<FrameCounter>();
        });
        return () => counter;
    }

    private sealed class SceneLoader : Engine.Scenes.Behaviour
    {
        public string Target { get; set; } = MAIN_SCENE;

        protected override void Start() => Engine.Scenes.LoadScene(Target);
    }
}
