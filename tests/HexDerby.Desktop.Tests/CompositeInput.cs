using HexDerby.Engine.Input;

namespace HexDerby.Desktop.Tests;

/// <summary>The window's input (screen size, safe area) with scripted touches on top.</summary>
internal sealed class CompositeInput(IInputSource first, IInputSource second) : IInputSource
{
    public void Poll(InputState input)
    {
        first.Poll(input);
        second.Poll(input);
    }
}
