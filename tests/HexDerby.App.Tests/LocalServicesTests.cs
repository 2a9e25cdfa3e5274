using HexDerby.Engine.Hosting;
using HexDerby.Game.AdsSystems;
using HexDerby.Services.Analytics;
using Microsoft.Extensions.Logging.Abstractions;
using AnalyticsFacade = HexDerby.Game.AnalyticsSystems.Analytics;

namespace HexDerby.App.Tests;

public sealed class LocalServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-services-").FullName;
    private readonly HeadlessHost host = new(seed: 1);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Start_WiresAdsAndAnalytics_AndDisposeWritesWhatIsQueued()
    {
        File.WriteAllText(Path.Combine(dir, "ads.json"), """{ "fill": 1, "init-delay": 0.2, "load-latency": 0.5, "load-jitter": 0 }""");
        var services = LocalServices.Start(host.Engine, dir, "rewarded-seconds=2", headless: true, NullLoggerFactory.Instance);
        try
        {
            Assert.Equal(2, services.AdSettings.RewardedSeconds);
            Assert.Equal(1, services.AdSettings.Fill);
            var statuses = new List<AdsStatus>();
            Advertisement.OnRewardedVideo += statuses.Add;
            Advertisement.Init();
            Assert.True(host.RunUntil(() => statuses.Contains(AdsStatus.Available), 60 * 10));
            Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
            Assert.True(host.RunUntil(() => statuses.Contains(AdsStatus.Canceled), 60 * 10));
            Assert.Contains(AdsStatus.Watched, statuses);
            AnalyticsFacade.ReportLevelStart(1, 1, 1);
        }
        finally
        {
            services.Dispose();
        }

        var output = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(dir, null, json: true, output));
        var names = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "video_ads_available", "video_ads_started", "video_ads_watch", "level_start" }, names);
    }
}
