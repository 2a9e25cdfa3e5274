using HexDerby.Engine.Audio;

namespace HexDerby.Engine;

// The partial lives with the audio types it exposes; the namespace must stay the engine's own.
public sealed partial class GameEngine
{
    private AudioSystem? audio;

    /// <summary>Audio sources, the global volume and the backend that plays them.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
