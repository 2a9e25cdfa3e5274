using HexDerby.Engine.Sdk;

namespace HexDerby.Services.Ads;

/// <summary>
/// A viewer for runs without a window: watches each ad to its end and closes it, unless the settings make it tap the
/// ad or close it half-way, so every outcome can be injected.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly double clickChance;
    private readonly double closeEarlyChance;
    private readonly Random random;
    private AdSession? current;
    private bool willClick;
    private bool willCloseEarly;

    public HeadlessAdPresenter(double clickChance = 0, double closeEarlyChance = 0, int seed = 1)
    {
        this.clickChance = Math.Clamp(clickChance, 0, 1);
        this.closeEarlyChance = Math.Clamp(closeEarlyChance, 0, 1);
        random = new Random(seed);
    }

    public HeadlessAdPresenter(AdNetworkSettings settings)
        : this(settings.HeadlessClick, settings.HeadlessCloseEarly, settings.Seed ?? 1)
    {
    }

    /// <summary>The banner's latest text; null until it was first shown.</summary>
    public string? BannerText { get; private set; }

    public int BannerShows { get; private set; }

    public int AdsShown { get; private set; }

    public bool Show(AdSession session)
    {
        current = session;
        willClick = random.NextDouble() < clickChance;
        willCloseEarly = random.NextDouble() < closeEarlyChance;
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
