namespace HexDerby.Services.Ads;

/// <summary>
/// One full-screen ad on screen: its countdown, whether its reward is earned, and the viewer's taps on it and on
/// its close button.
/// </summary>
/// <remarks>
/// The network advances it once a frame in real time; a presenter only shows it and reports taps. A rewarded ad pays
/// when its countdown ends and may be closed at any moment (closing early forfeits the reward); an interstitial can
/// be closed once its countdown has ended.
/// </remarks>
public sealed class AdSession
{
    private bool clickPending;

    internal AdSession(AdFormat format, double durationSeconds, int number)
    {
        Format = format;
        DurationSeconds = Math.Max(0, durationSeconds);
        Number = number;
    }

    public AdFormat Format { get; }

    public double DurationSeconds { get; }

    /// <summary>Counts the full-screen ads shown this run, from 1.</summary>
    public int Number { get; }

    public double ElapsedSeconds { get; private set; }

    public double RemainingSeconds => Math.Max(0, DurationSeconds - ElapsedSeconds);

    /// <summary>Whole seconds left, rounded up: what a countdown shows.</summary>
    public int RemainingWholeSeconds => (int)Math.Ceiling(RemainingSeconds - 1e-9);

    public bool CountdownEnded => ElapsedSeconds >= DurationSeconds - 1e-9;

    public bool RewardEarned { get; private set; }

    /// <summary>Whether the close button works now.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || CountdownEnded;

    public bool IsClosed { get; private set; }

    public int Clicks { get; private set; }

    /// <summary>The viewer tapped the ad itself.</summary>
    public void Click()
    {
        if (!IsClosed)
        {
            Clicks++;
            clickPending = true;
        }
    }

    /// <summary>The viewer pressed close; ignored while <see cref="CanClose"/> is false.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose)
        {
            return false;
        }
        IsClosed = true;
        return true;
    }

    /// <summary>Ends the session whatever its state, e.g. when its window went away.</summary>
    internal void ForceClose() => IsClosed = true;

    /// <summary>Advances the countdown; true when the reward was earned in this step.</summary>
    internal bool Advance(double seconds)
    {
        if (IsClosed)
        {
            return false;
        }
        ElapsedSeconds = Math.Min(DurationSeconds, ElapsedSeconds + Math.Max(0, seconds));
        if (Format == AdFormat.Rewarded && !RewardEarned && CountdownEnded)
        {
            RewardEarned = true;
            return true;
        }
        return false;
    }

    internal bool TakeClick()
    {
        bool was = clickPending;
        clickPending = false;
        return was;
    }
}
