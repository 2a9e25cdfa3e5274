using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Autoplay.Driver;
using HexDerby.Content.Scenes;
using HexDerby.Engine.Net;
using HexDerby.Game.Core;

namespace HexDerby.Autoplay.Tests.Chaos;

/// <summary>The robot in chaos mode over the game's real scenes and screens: what it reports, and that a seed repeats it.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class ChaosRunTests
{
    /// <summary>
    /// Play disposes the harness on return, so these are results taken beforehand; the tests read
    /// the driver only for its exit code and error.
    /// </summary>
    private sealed record Run(AutoplayDriver Driver, string[] Lines, List<ChaosAdFaults> Faults, long Frames, string Progress);

    /// <param name="sabotage">Called after every frame with the frame number, to break the game on purpose.</param>
    /// <param name="stream">The stream of a run split over several; null for a run on its own.</param>
    private static Run Play(int matches, int seed, Action<Meta, long>? sabotage = null, int? stream = null, string replayArguments = "")
    {
        using var flow = new GameHarness(seed: seed, realScreens: true);
        var output = new StringWriter();
        var progress = new StringWriter();
        var faults = new List<ChaosAdFaults>();
        var driver = new AutoplayDriver(flow.Host.Engine, new AutoplayOptions
        {
            Matches = matches,
            Seed = seed,
            Output = output,
            Chaos = true,
            AdFaults = faults.Add,
            Progress = progress,
            ProgressEvery = 2,
            Stream = stream,
            ReplayArguments = replayArguments,
        });
        // Attached before the loading scene is loaded, so the driver is in place from the start of
        // the run.
        driver.Attach();
        if (sabotage is not null)
        {
            flow.Host.Engine.FrameEnded += e =>
            {
                // While the game loads there is no Meta with a player to break, so the callback is
                // skipped. A callback waiting for an exact frame must therefore name one after
                // loading.
                if (e.Scenes.Active?.FindObjectOfType<Meta>() is { Player: not null } meta)
                {
                    sabotage(meta, e.Time.FrameCount);
                }
            };
        }
        flow.Host.Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        // The limit is 108,000 for each match, or 432,000 for four; Math.Max keeps a run of zero
        // matches from getting a limit of zero.
        flow.Host.RunUntil(() => driver.IsFinished, 60 * 60 * 30 * Math.Max(1, matches));
        Assert.True(driver.IsFinished, "the run did not finish");
        // Dropping empty entries removes the piece after the final newline, so the last element is
        // the summary.
        return new Run(driver, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), faults, flow.Host.Engine.Time.FrameCount,
            progress.ToString());
    }

    [Fact]
    public void AChaosRun_PlaysEveryMatch_ChecksEveryFrame_AndEndsWithItsFigures()
    {
        var run = Play(matches: 4, seed: 5);
        Assert.True(run.Driver.ExitCode == 0, run.Driver.Error);

        var line = Assert.Single(run.Lines); // no per-match lines, no failures: the summary alone
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("chaos").GetBoolean());
        Assert.Equal(4, root.GetProperty("matches").GetInt32());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(0, root.GetProperty("failures").GetInt32());
        long frames = root.GetProperty("frames").GetInt64();
        Assert.Equal(run.Frames, frames);
        // at least four rules a frame once the game is up
        Assert.True(root.GetProperty("checks").GetInt64() > 3 * frames, line);
        Assert.True(root.GetProperty("actions").GetInt64() > 0, line);
        Assert.True(root.GetProperty("jumps").GetInt64() > 0, line);

        // a fault mix at the start and one per menu visit after each match, again at each flip of a flapping network
        Assert.True(run.Faults.Count >= 5, $"{run.Faults.Count} fault mixes");
        Assert.All(run.Faults, f => Assert.InRange(f.Fill, 0, 1));
        // ProgressEvery is 2, so a run of four reports at its halfway point as well as at its end.
        Assert.Contains("chaos: 2 matches", run.Progress);
        Assert.Contains("chaos: done: 4 matches", run.Progress);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameChaosRun_AndAnotherSeedAnother()
    {
        var first = Play(matches: 3, seed: 9);
        var second = Play(matches: 3, seed: 9);
        var other = Play(matches: 3, seed: 10);
        Assert.True(first.Driver.ExitCode == 0, first.Driver.Error);
        // A run without failures has only its summary line, so this covers the frame, check,
        // action and jump counts together. A figure taken from the real clock would break it.
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Faults, second.Faults);
        Assert.NotEqual(first.Lines, other.Lines);
    }

    [Fact]
    public void ABrokenInvariant_IsReportedWithItsSeedAndFrame_AndTheSeedBreaksItAgainThere()
    {
        const long BREAK_AT = 400; // early enough to fall inside the first match whatever its length
        void Sabotage(Meta meta, long frame)
        {
            // Equality rather than a threshold makes the break happen once; the balance is not
            // forced down again on later frames.
            if (frame == BREAK_AT)
            {
                meta.Player.SoftMoney = -1_000_000; // deep enough that no prize lifts it before the check
            }
        }

        var run = Play(matches: 3, seed: 4, Sabotage);

        Assert.True(run.Driver.ExitCode == AutoplayDriver.EXIT_FAILURE, $"no failure in {run.Frames} frames: {string.Join(" | ", run.Lines)}");
        using var first = JsonDocument.Parse(run.Lines[0]);
        var failure = first.RootElement;
        Assert.Equal(InvariantChecker.COINS_NOT_NEGATIVE, failure.GetProperty("failure").GetString());
        Assert.Equal(4, failure.GetProperty("seed").GetInt32());
        // One frame of slack, because the break is made at the end of a frame: a check that
        // already ran at the end of frame 400 sees it at 401.
        Assert.InRange(failure.GetProperty("frame").GetInt64(), BREAK_AT, BREAK_AT + 1);
        Assert.StartsWith("hexderby --headless --autoplay ", failure.GetProperty("replay").GetString());
        Assert.Contains("-1000000", failure.GetProperty("message").GetString());
        Assert.Contains("replay with: hexderby --headless --autoplay", run.Progress);

        using var summary = JsonDocument.Parse(run.Lines[^1]);
        // The run plays on after its first failure, so more reports may follow and the exact count
        // is left open.
        Assert.True(summary.RootElement.GetProperty("failures").GetInt32() >= 1);

        // the replay the line names: as many matches as it took to get there, the same seed, the same break
        var again = Play(matches: failure.GetProperty("match").GetInt32(), seed: 4, Sabotage);
        // The whole line must match, including frame, message and replay command, although the
        // second run may be asked for fewer matches than the first.
        Assert.Equal(run.Lines[0], again.Lines[0]);
    }

    [Fact]
    public void ABrokenInvariantInAStream_NamesTheStream_AndItsReplayCarriesTheRunsCalendar()
    {
        void Sabotage(Meta meta, long frame)
        {
            if (frame == 400)
            {
                meta.Player.SoftMoney = -1_000_000;
            }
        }

        // The extra arguments start with a space because they are joined straight onto the end of
        // the replay command.
        var run = Play(matches: 2, seed: 4, Sabotage, stream: 2, replayArguments: " --now 2026-03-14T09:00:00");

        using var first = JsonDocument.Parse(run.Lines[0]);
        var failure = first.RootElement;
        Assert.Equal(InvariantChecker.COINS_NOT_NEGATIVE, failure.GetProperty("failure").GetString());
        Assert.Equal(4, failure.GetProperty("seed").GetInt32());
        Assert.Equal(2, failure.GetProperty("stream").GetInt32());
        Assert.InRange(failure.GetProperty("frame").GetInt64(), 400, 401);
        // The break falls in the first match, so the replay asks for 1 match although the run was
        // asked for 2. The stream has a field of its own and is not part of the command.
        Assert.Equal("hexderby --headless --autoplay 1 --seed 4 --chaos --now 2026-03-14T09:00:00", failure.GetProperty("replay").GetString());
        Assert.Contains("replay with: hexderby --headless --autoplay 1 --seed 4 --chaos --now 2026-03-14T09:00:00", run.Progress);
        using var summary = JsonDocument.Parse(run.Lines[^1]);
        Assert.Equal(2, summary.RootElement.GetProperty("stream").GetInt32());
    }

    [Fact]
    public void NoMatchesAskedFor_EndsAtOnceWithTheSummary()
    {
        var run = Play(matches: 0, seed: 1);
        Assert.Equal(0, run.Driver.ExitCode);
        using var doc = JsonDocument.Parse(Assert.Single(run.Lines));
        Assert.Equal(0, doc.RootElement.GetProperty("matches").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("failures").GetInt32());
    }

    [Fact]
    public async Task StandInNetwork_AnswersByItsSwitch_AndCountsRequests()
    {
        var network = new StandInNetwork();
        Assert.Equal(200, (await network.Head("http://echo.test/", 5000, default)).StatusCode);
        network.IsUp = false;
        var down = await network.Head("http://echo.test/", 5000, default);
        Assert.Equal(Engine.Net.WebStatus.NetworkError, down.Status);
        // The request made while the network was down counts too: one up and one down make 2.
        Assert.Equal(2, network.Requests);
        // The task is discarded, so only an exception thrown by the call itself can pass; one
        // stored in the returned task would go unseen.
        Assert.Throws<ArgumentException>(() => { _ = network.Head(" ", 5000, default); });
    }
}
