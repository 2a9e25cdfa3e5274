using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Scenes;

/// <summary>Pauses the game while the window has lost the input focus, and resumes it when the focus comes back.</summary>
/// <remarks>The app's pause and resume reach the app controller and the social SDK as on a phone going to the background.</remarks>
public sealed class FocusPause : Behaviour
{
    private bool paused;

    /// <summary>True while the game is paused for lost focus.</summary>
    public bool IsPaused => paused;

    protected override void Update()
    {
        bool focused = Engine.Input.HasFocus;
        if (focused == !paused)
        {
            return;
        }
        paused = !focused;
        GameScenes.ApplicationPaused(Engine, paused);
    }
}
