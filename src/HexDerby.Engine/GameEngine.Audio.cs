using HexDerby.Engine.Audio;

namespace HexDerby.Engine;

public sealed partial class GameEngine
{
    private AudioSystem? audio;

    /// <summary>Audio sources, the global volume and the backend that plays them.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
