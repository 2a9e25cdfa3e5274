using HexDerby.Engine.Sdk;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Services.Haptics;

/// <summary>A haptics stand-in for machines without a vibration motor: counts and logs the pulses.</summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly ILogger log;

    public LoggingHaptics(ILogger? log = null) => this.log = log ?? NullLogger.Instance;

    public int LightPulses { get; private set; }

    public int HeavyPulses { get; private set; }

    /// <summary>Raised with the pulse length in milliseconds; a window host may shake its camera a little.</summary>
    public event Action<int>? Pulsed;

    public void LightPulse()
    {
        LightPulses++;
        if (log.IsEnabled(LogLevel.Debug))
        {
            log.LogDebug("Haptics: light pulse ({Ms} ms).", IHaptics.LIGHT_PULSE_MS);
        }
        Pulsed?.Invoke(IHaptics.LIGHT_PULSE_MS);
    }

    public void HeavyPulse()
    {
        HeavyPulses++;
        if (log.IsEnabled(LogLevel.Debug))
        {
            log.LogDebug("Haptics: heavy pulse ({Ms} ms).", IHaptics.HEAVY_PULSE_MS);
        }
        Pulsed?.Invoke(IHaptics.HEAVY_PULSE_MS);
    }
}
