using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>The only behaviour of the first scene: loads the main scene, replacing the current one.</summary>
public sealed class Loading : Behaviour
{
    public const string MAIN_SCENE = "MainScene";

    /// <summary>Reference to the main scene as authored; the load goes by <see cref="MAIN_SCENE"/>.</summary>
    public string MainScene { get; set; } = MAIN_SCENE;

    protected override void Awake() => Engine.Scenes.LoadScene(MAIN_SCENE);
}
