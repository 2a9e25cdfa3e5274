using HexDerby.Engine.Mathematics;

namespace HexDerby.Autoplay.Driver;

/// <summary>Whether the robot means to watch the rewarded video on one visit to the final screen.</summary>
internal sealed class FinalScreenVisit
{
    public bool IsDecided { get; private set; }

    public bool WantsRewarded { get; set; }

    /// <summary>The robot has stopped watching the rest of the match behind the screen.</summary>
    public bool WatchEnded { get; set; }

    public void Decide(GameRandom random)
    {
        IsDecided = true;
        WantsRewarded = random.Value < 0.2f;
    }

    /// <summary>A new final screen: the next visit draws again.</summary>
    public void Reset()
    {
        IsDecided = false;
        WatchEnded = false;
    }
}
