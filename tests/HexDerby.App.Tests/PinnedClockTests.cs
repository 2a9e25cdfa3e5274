using System.Globalization;
using System.Text.Json;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;

namespace HexDerby.App.Tests;

/// <summary>
/// --now through the real program: the date rules, the saved profile and the analytics rows read the pinned moment,
/// which then runs on with the game's clock, so a seeded run on one moment repeats and another moment differs.
/// </summary>
public sealed class PinnedClockTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);
    private const string MARCH = "2026-03-14T09:00:00";
    private const string DECEMBER = "2026-12-23T09:00:00";

    private readonly string dir = Directory.CreateTempSubdirectory("hexderby-now-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed record Played(string Stdout, string Prefs, JsonElement Profile, List<DateTime> RowTimes, List<string> RowNames);

    private Played Play(string name, string now, int matches = 2, Action<string>? prepare = null)
    {
        string data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        prepare?.Invoke(data);
        var run = AppProcess.Run(timeout, "--headless", "--autoplay", matches.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--now", now, "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stderr}");

        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        using var stored = JsonDocument.Parse(prefs);
        var profile = JsonDocument.Parse(stored.RootElement.GetProperty(Prefs.PlayerDataKey).GetString()!).RootElement;

        var report = AppProcess.Run(timeout, "analytics", "--data-dir", data, "--json");
        Assert.True(report.ExitCode == 0, report.Stderr);
        var times = new List<DateTime>();
        var names = new List<string>();
        foreach (string line in report.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var row = JsonDocument.Parse(line);
            times.Add(DateTime.Parse(row.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
            names.Add(row.RootElement.GetProperty("name").GetString()!);
        }
        return new Played(run.Stdout, prefs, profile, times, names);
    }

    private static DateTime Utc(string local) =>
        DateTimeOffset.Parse(local, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).UtcDateTime;

    [Fact]
    public void TheSameMoment_RepeatsTheRunToTheByte_AndTheProfileAndAnalyticsReadItsCalendar()
    {
        var march = Play("march", MARCH);
        var again = Play("again", MARCH);
        var december = Play("december", DECEMBER);

        Assert.Equal(march.Stdout, again.Stdout);
        Assert.Equal(march.Prefs, again.Prefs);
        Assert.Equal(march.RowTimes, again.RowTimes);

        // the first session of the day is counted on the pinned calendar's day
        Assert.Equal(73, march.Profile.GetProperty("lastStartDay").GetInt32());
        Assert.Equal(357, december.Profile.GetProperty("lastStartDay").GetInt32());

        // every row is stamped on the pinned clock, which runs on with the game: in order, within the run's game time
        Assert.NotEmpty(march.RowTimes);
        Assert.All(march.RowTimes, t => Assert.InRange(t, Utc(MARCH), Utc(MARCH).AddMinutes(10)));
        Assert.Equal(march.RowTimes.OrderBy(t => t), march.RowTimes);
        Assert.True(march.RowTimes[^1] > march.RowTimes[0]);
        Assert.Equal(march.RowTimes.Select(t => t - Utc(MARCH)), december.RowTimes.Select(t => t - Utc(DECEMBER)));
    }

    // a player who declined the rating prompt at nine on the morning of 14 March and has played ten matches
    internal static void DeclinedInMarch(string data) =>
        new PreferenceStore(Path.Combine(data, "prefs.json")).SetString(Prefs.PlayerDataKey, JsonRecord.ToJson(new Player
        {
            MatchesCount = 10,
            CurrentLevel = 11,
            Skin = "Racer",
            OpenSkins = new List<string> { "Racer" },
            DeclineRateUsCounter = 1,
            LastDeclineRateUsTime = TimeStamp.Format(TimeStamp.Encode(DateTime.SpecifyKind(DateTime.Parse(MARCH, CultureInfo.InvariantCulture), DateTimeKind.Local))),
            Nick = "",
            Missions = new List<MissionData>(),
        }));

    [Theory]
    [InlineData("2026-03-14T10:00:00", 0)] // an hour after the decline: the prompt waits for its day
    [InlineData("2026-03-15T10:00:00", 1)] // a day and an hour after: it comes back after two matches of the run
    public void TheRatingPromptsReturn_WaitsForADayOnThePinnedClock(string now, int prompts)
    {
        var played = Play("rate", now, matches: 3, prepare: DeclinedInMarch);

        Assert.Equal(prompts, played.RowNames.Count(n => n == "rate_us"));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026-13-01")]
    [InlineData("14/03/2026 09:00")]
    [InlineData("2026-03-14T25:00:00")]
    public void AMomentThatIsNoIsoTime_ExitsWith2_ShowingTheForm(string now)
    {
        var r = AppProcess.Run(timeout, "--headless", "--autoplay", "1", "--now", now);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"hexderby: --now takes an ISO 8601 date and time such as 2026-12-23T10:00:00 (local time) or 2026-12-23T09:00:00Z, not '{now}'.", r.Stderr);
    }
}
