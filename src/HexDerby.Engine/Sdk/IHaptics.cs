namespace HexDerby.Engine.Sdk;

/// <summary>The haptics plug-in: a light and a heavy pulse.</summary>
public interface IHaptics
{
    public const int LIGHT_PULSE_MS = 20;
    public const int HEAVY_PULSE_MS = 80;

    /// <summary>A light pulse of <see cref="LIGHT_PULSE_MS"/> ms.</summary>
    void LightPulse();

    /// <summary>A heavy pulse of <see cref="HEAVY_PULSE_MS"/> ms at full strength.</summary>
    void HeavyPulse();
}
