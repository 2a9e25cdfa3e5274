using System.Diagnostics;
using HexDerby.Content.Scenes;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.App.Tests;

/// <summary>
/// Kills a process that is saving the profile, or buying skins in the game's shop, many times, and checks the profile is
/// never damaged or lost and never holds a skin that was not paid for.
/// </summary>
[Collection("profile crash safety")]
public sealed class ProfileCrashSafetyTests : IDisposable
{
    private const int KILLS = 240;
    private readonly string dataDir = Directory.CreateTempSubdirectory("hexderby-crash-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void KilledDuringSaves_TheStoredProfileIsAlwaysTheOldOrTheNewOne()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "HexDerby.CrashProbe.dll");
        // The fixed seed repeats the delays, but where in a save each kill lands still varies with
        // the machine.
        var random = new Random(20261225);
        int lastStored = 0;
        int killsMidRun = 0;
        for (int i = 0; i < KILLS; i++)
        {
            int confirmed = RunAndKill(probe, TimeSpan.FromMilliseconds(random.Next(5, 60)), out bool wasKilled);
            if (wasKilled)
            {
                killsMidRun++;
            }

            // read the store as the game would at its next start
            var store = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
            Assert.Null(store.CorruptCopyPath);
            // Disposed at the end of each pass, before the next probe starts.
            using var profile = GameServices.InstallProfileStore(store);
            Player? player = Prefs.LoadPlayer();
            Assert.Null(Prefs.LastLoadProblem);
            Assert.NotNull(player);
            int stored = player!.MatchesCount;
            // With 40 stored last time and 43 confirmed now, only 43 or 44 may be found. If the
            // kill came before any count was read, confirmed is 0 and the limit falls back to
            // lastStored, so earlier saves cannot vanish.
            int floor = Math.Max(confirmed, lastStored);
            // the last save that returned, or the one that was under way when the process died
            Assert.InRange(stored, floor, floor + 1);
            // Coins and nick length both follow from the match count, so a mixture of two saves
            // would show: 100 matches need 1000 coins and a nick of 3 characters.
            Assert.Equal(stored * 10, player.SoftMoney);
            Assert.Equal(stored % 97, player.Nick.Length);
            lastStored = stored;
        }
        // most kills must land while saves were under way, or the test proves nothing
        Assert.True(killsMidRun > KILLS / 2, $"only {killsMidRun} of {KILLS} kills happened during saves");
        // The count grows across all rounds, so passing 240 means more than one save a run on
        // average.
        Assert.True(lastStored > KILLS, $"only {lastStored} saves in {KILLS} runs");
    }

    [Fact]
    public void KilledDuringPurchases_EveryStoredSkinIsPaidFor()
    {
        const int RUNS = 48;
        const int PURSE = 20_000;
        string probe = Path.Combine(AppContext.BaseDirectory, "HexDerby.CrashProbe.dll");
        var config = ContentCatalog.CreateBuiltInConfig();
        var ordinary = config.OrdinarySkins.Select(s => s.Name).ToHashSet();
        var special = config.ChristmasSkins.Select(s => s.Name).ToHashSet();
        string first = config.DefaultPlayerSkin.Name;
        var random = new Random(20261225);
        int killsMidShopping = 0;
        int lastStored = 0;
        for (int i = 0; i < RUNS; i++)
        {
            var store = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
            using var profileBefore = GameServices.InstallProfileStore(store);
            var before = Prefs.LoadPlayer();
            if (before is null || before.OpenSkins.Count >= config.Skins.Count)
            {
                // a full purse and only the first skin, in one save
                var start = before ?? Player.Load(config);
                start.OpenSkins = new List<string> { first };
                start.Skin = first;
                start.SoftMoney = PURSE;
                start.Save();
                lastStored = 0;
            }

            // killed a random few purchases into the run, then a random moment more: a purchase takes a few milliseconds,
            // and a kill timed from the shop's opening alone missed the whole run whenever the purchases went faster
            int left = config.Skins.Count - (before?.OpenSkins.Count ?? 1); // skins the shop still sells this run
            int confirmed = RunAndKill(probe, TimeSpan.FromMilliseconds(random.Next(0, 4)), out bool wasKilled, "shop",
                afterPurchases: random.Next(0, Math.Max(1, left)));
            if (wasKilled && confirmed < config.Skins.Count - 1)
            {
                killsMidShopping++;
            }

            store = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
            Assert.Null(store.CorruptCopyPath);
            using var profileAfter = GameServices.InstallProfileStore(store);
            Player? player = Prefs.LoadPlayer();
            Assert.Null(Prefs.LastLoadProblem);
            Assert.NotNull(player);
            var bought = player!.OpenSkins.Skip(1).ToList();
            Assert.Equal(first, player.OpenSkins[0]);
            int spent = bought.Sum(name =>
                ordinary.Contains(name) ? MenuScreen.OPEN_CAR_PRICE
                : special.Contains(name) ? MenuScreen.OPEN_CHRISTMAS_CAR_PRICE
                : throw new Xunit.Sdk.XunitException($"{name} is no shop skin"));
            Assert.True(player.SoftMoney + spent == PURSE,
                $"run {i}: {bought.Count} skins bought for {spent} coins, but {player.SoftMoney} of {PURSE} are left");
            Assert.Equal(player.OpenSkins[^1], player.Skin); // the newest skin is worn
            int floor = Math.Max(confirmed, lastStored);
            Assert.InRange(bought.Count, floor, floor + 1);
            lastStored = bought.Count;
        }
        Assert.True(killsMidShopping > RUNS / 2, $"only {killsMidShopping} of {RUNS} kills happened while skins were being bought");
    }

    private int RunAndKill(string probe, TimeSpan after, out bool wasKilled, string? mode = null, int afterPurchases = 0)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(dataDir);
        if (mode is not null)
        {
            info.ArgumentList.Add(mode);
        }
        using var process = Process.Start(info)!;
        int confirmed = 0;
        int purchases = 0;
        bool any = false;
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), out int n))
                {
                    Volatile.Write(ref confirmed, n);
                    any = true;
                }
                else if (line.StartsWith("bought ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(7), out int b))
                {
                    Volatile.Write(ref confirmed, b);
                    Interlocked.Increment(ref purchases);
                }
                else if (line == "shop open")
                {
                    any = true;
                }
            }
        });
        // wait until saving has begun, then a random moment more
        var started = Stopwatch.StartNew();
        while ((!Volatile.Read(ref any) || Volatile.Read(ref purchases) < afterPurchases)
            && started.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited)
        {
            Thread.Sleep(1);
        }
        Thread.Sleep(after);
        wasKilled = !process.HasExited;
        if (wasKilled)
        {
            process.Kill(); // SIGKILL on Linux: no finalisers, no flush
        }
        process.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        Assert.True(Volatile.Read(ref any), "the probe never saved: " + process.StandardError.ReadToEnd());
        Assert.True(wasKilled || process.ExitCode == 0, $"the probe failed ({process.ExitCode}): " + process.StandardError.ReadToEnd());
        return Volatile.Read(ref confirmed);
    }
}
