using HexDerby.Engine.Input;

namespace HexDerby.Content.Autoplay;

/// <summary>
/// The input the robot plays with: the host's own source still reports the screen (size, density, safe area), then its
/// touches and keys are dropped and the robot's scripted ones take their place.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource? host;

    public AutoplayInput(IInputSource? host) => this.host = host;

    public ScriptedInput Script { get; } = new();

    public void Poll(InputState input)
    {
        if (host is not null)
        {
            host.Poll(input);
            input.ReleaseAll();
        }
        Script.Poll(input);
    }
}
