namespace HexDerby.Engine.Input;

/// <summary>Fills the engine's input state once a frame: the desktop window, or a script in headless runs.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}
