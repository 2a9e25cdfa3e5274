using HexDerby.Engine.Input;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// The input the robot plays with: the host's own source still reports the screen (size, density, safe area), then its
/// touches and keys are dropped and the robot's scripted ones take their place.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? host;

    public AutoplayInput(IInputSource? host) => this.host = host;

    private bool focusForced;

    public ScriptedInput Script { get; } = new();

    /// <summary>While set, the app has no focus, as if it were sent to the background.</summary>
    public bool FocusLost { get; set; }

    public void Poll(InputState input)
    {
        if (host is not null)
        {
            host.Poll(input);
            input.ReleaseAll();
        }
        if (FocusLost)
        {
            input.HasFocus = false;
            focusForced = true;
        }
        else if (focusForced)
        {
            input.HasFocus = true; // the host's source, if any, reports its own focus from the next poll
            focusForced = false;
        }
        Script.Poll(input);
    }
}
