using HexDerby.Engine.Sdk;

namespace HexDerby.Services.Ads;

/// <summary>
/// A viewer for runs without a window: watches each ad to its end and closes it, unless the settings make it tap the
/// ad or close it half-way, so every outcome can be injected.
/// </summary>
/// <remarks>
/// Built over a network's settings it reads their click and close-early chances at every ad, so a soak run can turn
/// those habits on and off between ads.
/// </remarks>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly AdNetworkSettings habits;
    private readonly Random random;
    private AdSession? current;
    private bool willClick;
    private bool willCloseEarly;

    public HeadlessAdPresenter(double clickChance = 0, double closeEarlyChance = 0, int seed = 1)
    {
        habits = new AdNetworkSettings { HeadlessClick = clickChance, HeadlessCloseEarly = closeEarlyChance };
        random = new Random(seed);
    }

    /// <summary>A viewer that follows <paramref name="settings"/>' current habits, seeded by their seed.</summary>
    public HeadlessAdPresenter(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        habits = settings;
        random = new Random(settings.Seed ?? 1);
    }

    /// <summary>The banner's latest text; null until it was first shown.</summary>
    public string? BannerText { get; private set; }

    public int BannerShows { get; private set; }

    public int AdsShown { get; private set; }

    public bool Show(AdSession session)
    {
        current = session;
        willClick = random.NextDouble() < Math.Clamp(habits.HeadlessClick, 0, 1);
        willCloseEarly = random.NextDouble() < Math.Clamp(habits.HeadlessCloseEarly, 0, 1);
        AdsShown++;
        return true;
    }

    public void Update(AdSession session)
    {
        if (session != current)
        {
            return;
        }
        double half = session.DurationSeconds / 2;
        if (willClick && session.ElapsedSeconds >= half / 2)
        {
            willClick = false;
            session.Click();
        }
        if (willCloseEarly && session.Format == AdFormat.Rewarded && session.ElapsedSeconds >= half && !session.CountdownEnded)
        {
            session.Close();
            return;
        }
        if (session.CountdownEnded)
        {
            session.Close();
        }
    }

    public void Hide(AdSession session)
    {
        if (session == current)
        {
            current = null;
        }
    }

    public void ShowBanner(BannerPosition position, string text)
    {
        BannerText = text;
        BannerShows++;
    }
}
