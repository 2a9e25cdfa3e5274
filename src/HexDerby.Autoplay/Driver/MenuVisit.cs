using HexDerby.Engine.Mathematics;

namespace HexDerby.Autoplay.Driver;

/// <summary>What the robot means to do on one visit to the menu before it taps Play, drawn when it first acts there.</summary>
internal sealed class MenuVisit
{
    public bool IsDecided { get; private set; }

    public bool WantsGloves { get; set; }

    public bool WantsRocket { get; set; }

    public bool WantsSettings { get; set; }

    /// <summary>Draws the visit's wishes from the robot's generator, always in the same order.</summary>
    public void Decide(GameRandom random)
    {
        IsDecided = true;
        WantsGloves = random.Value < 0.15f;
        WantsRocket = random.Value < 0.15f;
        WantsSettings = random.Value < 0.08f;
    }

    /// <summary>Back in the menu after a match: the next visit draws again.</summary>
    public void Reset() => IsDecided = false;
}
