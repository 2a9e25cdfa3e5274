using System.Diagnostics;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;

namespace HexDerby.App.Tests;

/// <summary>Kills a process that is saving the profile, hundreds of times, and checks the profile is never damaged or lost.</summary>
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
        var random = new Random(20261223);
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
            Prefs.Store = store;
            Player? player = Prefs.LoadPlayer();
            Assert.Null(Prefs.LastLoadProblem);
            Assert.NotNull(player);
            int stored = player!.MatchesCount;
            int floor = Math.Max(confirmed, lastStored);
            // the last save that returned, or the one that was under way when the process died
            Assert.InRange(stored, floor, floor + 1);
            Assert.Equal(stored * 10, player.SoftMoney);
            Assert.Equal(stored % 97, player.Nick.Length);
            lastStored = stored;
        }
        // most kills must land while saves were under way, or the test proves nothing
        Assert.True(killsMidRun > KILLS / 2, $"only {killsMidRun} of {KILLS} kills happened during saves");
        Assert.True(lastStored > KILLS, $"only {lastStored} saves in {KILLS} runs");
    }

    private int RunAndKill(string probe, TimeSpan after, out bool wasKilled)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(dataDir);
        using var process = Process.Start(info)!;
        int confirmed = 0;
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
            }
        });
        // wait until saving has begun, then a random moment more
        var started = Stopwatch.StartNew();
        while (!Volatile.Read(ref any) && started.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited)
        {
            Thread.Sleep(1);
        }
        Thread.Sleep(after);
        if (!process.HasExited)
        {
            process.Kill(); // SIGKILL on Linux: no finalisers, no flush
        }
        process.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        Assert.True(Volatile.Read(ref any), "the probe never saved: " + process.StandardError.ReadToEnd());
        wasKilled = process.ExitCode != 0;
        return Volatile.Read(ref confirmed);
    }
}
