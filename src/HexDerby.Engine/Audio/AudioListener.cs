namespace HexDerby.Engine.Audio;

/// <summary>The global volume of the engine running on this thread, for code that holds no engine.</summary>
public static class AudioListener
{
    /// <summary>0..1; 0 silences everything.</summary>
    public static float Volume
    {
        get => GameEngine.Current.Audio.Volume;
        set => GameEngine.Current.Audio.Volume = value;
    }
}
