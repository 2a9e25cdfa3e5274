/*
 * Runs LocalServices on a headless engine over a temporary folder and checks that ads and
 * analytics work end to end, and on which frame the connectivity probe begins. The tests step the
 * host themselves through RunUntil, RunFrames and Step. xUnit builds a new instance for each test,
 * so each has its own folder and host. Services are disposed in a finally block, before the host
 * and folder go, and the first test reads its analytics report only after that.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Net;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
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
            // The seconds come from the option string and the fill from ads.json, so both sources
            // must end up in one settings object.
            Assert.Equal(2, services.AdSettings.RewardedSeconds);
            Assert.Equal(1, services.AdSettings.Fill);
            var statuses = new List<AdsStatus>();
            Advertisement.OnRewardedVideo += statuses.Add;
            Advertisement.Init();
            Assert.True(host.RunUntil(() => statuses.Contains(AdsStatus.Available), 60 * 10));
            Advertisement.ShowRewardedVideo(AdsPlacement.ShopRewardedVideo);
            // Canceled is awaited even for a video watched through, so Watched must already be in
            // the list when it arrives.
            Assert.True(host.RunUntil(() => statuses.Contains(AdsStatus.Canceled), 60 * 10));
            Assert.Contains(AdsStatus.Watched, statuses);
            // No frame is stepped between this event and Dispose, so its row in the report shows
            // that shutdown writes what is still queued.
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
        // The whole sequence is compared, so an extra, missing or reordered event fails.
        Assert.Equal(new[] { "video_ads_available", "video_ads_started", "video_ads_watch", "level_start" }, names);
    }

    // a window lets the menu come up before the web client is built; a headless run probes from its first frame
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, LocalServices.WINDOW_PROBE_DELAY_FRAMES)]
    public void TheConnectivityProbe_StartsAfterTheFirstSceneAndTheHostsDelay(bool headless, int framesBefore)
    {
        int requests = 0;
        var services = LocalServices.Start(host.Engine, dir, null, headless, NullLoggerFactory.Instance);
        try
        {
            // The stub answers at once with status 200 and counts its calls with Interlocked, as a
            // call may come from another thread.
            Pinger.UseWeb((_, _, _) =>
            {
                Interlocked.Increment(ref requests);
                return Task.FromResult(new WebResult(WebStatus.Completed, 200, null));
            });
            host.Engine.Scenes.Register("Empty", _ => { });
            host.RunFrames(3);
            Assert.False(Pinger.IsRunning); // no scene yet

            host.Engine.Scenes.LoadSceneNow("Empty");
            // IsRunning is read before each step, so 0 means the probe was already running when
            // LoadSceneNow returned. The limit of 1000 turns a probe that never starts into a
            // failed comparison, not a hang.
            int frames = 0;
            while (!Pinger.IsRunning && frames < 1000)
            {
                host.Step();
                frames++;
            }
            Assert.Equal(framesBefore, frames);
            Assert.True(host.RunUntil(() => Volatile.Read(ref requests) > 0, 60));
        }
        finally
        {
            services.Dispose();
        }
    }
}
