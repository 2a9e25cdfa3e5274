/*
 * Follows the game from menu to match to final screen and back, and checks each match's result,
 * level and balance against the values noted at its start. TrackPlace runs in each frame once the
 * game is up, even while the robot waits after a tap or only watches. A change of place opens the
 * match record, checks the standings or closes the record, and only then is a new result looked
 * for. CheckProgress separately bounds the time spent in one place. A failed check goes through
 * Fail, which ends the run.
 */
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Driver;

// the game's places as the robot follows them, and the checks on each match's record
public sealed partial class AutoplayDriver
{
    /// <summary>
    /// Starts as Menu, so a game that opens in the menu causes no change of place on the first
    /// frame.
    /// </summary>
    private GamePlace lastPlace = GamePlace.Menu;
    private bool sawMenu;
    /// <summary>
    /// Real time at which the place was entered, unaffected by a pause; HandleFinal restarts it
    /// when it stops watching the bots.
    /// </summary>
    private double placeSince;
    /// <summary>
    /// The open record, from the match start until the menu returns; null in between, which also
    /// keeps the tally handlers from counting.
    /// </summary>
    private AutoplayMatch? current;
    private MatchResult? seenResult;
    private int coinsAtStart;
    private int levelAtStart;
    private int matchesAtStart;
    private bool awaitingFinal;
    private bool onFinalScreen;
    private bool[] placeTaken = Array.Empty<bool>();
    private bool winnerSeen;

    private void TrackPlace()
    {
        var m = meta!;
        var place = m.GamePlace;
        if (!sawMenu)
        {
            if (place != GamePlace.Menu)
            {
                Fail($"the game started in {place}, not in the menu");
                return;
            }
            sawMenu = true;
            placeSince = Now;
            // a profile that played before: a watching robot, which taps no Play, counts the first match from here
            matchesAtStart = m.Player.MatchesCount;
            StartTallies(m.Player);
        }
        if (place != lastPlace)
        {
            // The place is sampled once a frame, so one passed through within a frame is never
            // seen. Only the way from menu to match may skip a place; Game straight to Menu, for
            // instance, ends the run.
            bool allowed = (lastPlace, place) switch
            {
                (GamePlace.Menu, GamePlace.Pregame) => true,
                (GamePlace.Menu, GamePlace.Game) => true, // no offer: pre-game lasts no frame
                (GamePlace.Pregame, GamePlace.Game) => true,
                (GamePlace.Game, GamePlace.FinalScreen) => true,
                (GamePlace.FinalScreen, GamePlace.Menu) => true,
                _ => false,
            };
            if (!allowed)
            {
                Fail($"the game moved from {lastPlace} to {place}");
                return;
            }
            OnPlaceChanged(lastPlace, place);
            lastPlace = place;
            placeSince = Now;
        }

        // LastMatchResult may still hold the previous match's object while a new match runs, so a
        // result counts as new only if it is a different object from the one noted at the start.
        // The seenResult test then lets it be handled once per match.
        if (current is not null && seenResult is null && m.LastMatchResult is { } result && !ReferenceEquals(result, PreviousResult))
        {
            OnMatchResult(result);
        }
        // The final screen counts too: a player who is out early leaves bots racing, and
        // HandleFinal waits for this flag.
        if (current is not null && !winnerSeen && m.GamePlace is GamePlace.Game or GamePlace.FinalScreen)
        {
            TrackWinner(m, current);
        }
    }

    // the whole match lasts until some racer holds place 1
    private void TrackWinner(Meta m, AutoplayMatch match)
    {
        var standings = m.Game.OutOfPlayCars;
        for (int i = 0; i < standings.Count; i++)
        {
            if (standings[i].Place == 1)
            {
                winnerSeen = true;
                match.WinnerSeconds = engine.Time.TimeAsDouble - m.StartLevelTime;
                return;
            }
        }
    }

    private MatchResult? PreviousResult { get; set; }

    private void OnPlaceChanged(GamePlace from, GamePlace to)
    {
        var m = meta!;
        if (to == GamePlace.Game)
        {
            var player = m.Player;
            // With 7 matches counted in the menu the start must show 8; a start counted twice, or
            // not at all, ends the run.
            if (player.MatchesCount != matchesAtStart + 1)
            {
                Fail($"the match start counted {player.MatchesCount - matchesAtStart} matches, not 1");
                return;
            }
            // Finished matches alone are in results, so with two stored this one gets number 3.
            current = new AutoplayMatch { Stream = options.Stream, Match = results.Count + 1, Seed = options.Seed };
            seenResult = null;
            winnerSeen = false;
            PreviousResult = m.LastMatchResult;
            coinsAtStart = player.SoftMoney;
            levelAtStart = player.CurrentLevel;
            awaitingFinal = true;
            BeginMatchTallies(m, current);
            policy.Reset(m.Game, m.Config!, engine.Time.FixedDeltaTime);
            finger.Jumped = false;
        }
        else if (to == GamePlace.FinalScreen)
        {
            // TrackPlace handles a change of place before it looks for a result, so the result has
            // to be seen at least one frame before the final screen is.
            if (seenResult is null)
            {
                Fail("the final screen opened before the match reported a result");
                return;
            }
            CheckStandings();
            awaitingFinal = false;
            onFinalScreen = true;
            finalVisit.Reset();
            finger.Release();
        }
        else if (to == GamePlace.Menu && from == GamePlace.FinalScreen)
        {
            CompleteMatch();
            menuVisit.Reset();
            shopDone = false;
        }
        else if (to == GamePlace.Pregame)
        {
            matchesAtStart = m.Player.MatchesCount;
        }
    }

    /// <summary>
    /// Relies on the game having raised the level and paid the prize by the frame in which the
    /// result is first seen. The record gets its place, prize and time only after all four checks
    /// pass.
    /// </summary>
    private void OnMatchResult(MatchResult result)
    {
        var m = meta!;
        var cfg = m.Config!;
        var player = m.Player;
        seenResult = result;
        // The bots plus the player.
        int racers = m.Game.BotsInMatch + 1;
        if (result.Place < 1 || result.Place > racers)
        {
            Fail($"the player's place {result.Place} is outside 1..{racers}");
            return;
        }
        if (result.Prize != cfg.GetMoneyPrize(result.Place))
        {
            Fail($"place {result.Place} paid {result.Prize}, the prize table says {cfg.GetMoneyPrize(result.Place)}");
            return;
        }
        if (player.CurrentLevel != levelAtStart + 1)
        {
            Fail($"the level went from {levelAtStart} to {player.CurrentLevel} in one match");
            return;
        }
        // PaidBalance adds as long and caps the sum: a start of 2147483600 and a prize of 100 must
        // read 2147483647, not a negative number.
        if (player.SoftMoney != PaidBalance(coinsAtStart, result.Prize))
        {
            Fail($"the balance went from {coinsAtStart} to {player.SoftMoney} for a prize of {result.Prize}");
            return;
        }
        var c = current!;
        c.Place = result.Place;
        c.Prize = result.Prize;
        c.MatchSeconds = engine.Time.TimeAsDouble - m.StartLevelTime;
        if (result.Place == 1)
        {
            report.Wins++;
        }
    }

    // every racer that has left holds its own place, and the player's is the one the match reported
    private void CheckStandings()
    {
        var m = meta!;
        var standings = m.Game.OutOfPlayCars;
        int racers = m.Game.BotsInMatch + 1;
        // a flag per place: a match may hold more racers than a 64-bit mask has bits
        if (placeTaken.Length <= racers)
        {
            // Indexed by place itself, so slot 0 stays unused and racers + 1 slots are needed.
            placeTaken = new bool[racers + 1];
        }
        // The array is kept between matches; flags left from the last one would make its places
        // look taken.
        Array.Clear(placeTaken);
        bool playerFound = false;
        for (int i = 0; i < standings.Count; i++)
        {
            var r = standings[i];
            // With 4 racers, places 4 and 3 pass, while a second 3 or a 5 fails. Missing places
            // are accepted, as bots still racing may have no entry yet.
            if (r.Place < 1 || r.Place > racers || placeTaken[r.Place])
            {
                Fail($"the standings give place {r.Place} to {r.Name}, which is outside 1..{racers} or taken");
                return;
            }
            placeTaken[r.Place] = true;
            if (r.Name == Game.Core.Game.PLAYER_NAME)
            {
                playerFound = true;
                if (r.Place != seenResult!.Place)
                {
                    Fail($"the standings give the player place {r.Place}, the match reported {seenResult.Place}");
                    return;
                }
            }
        }
        if (!playerFound)
        {
            Fail("the standings have no entry for the player");
        }
    }

    private void CompleteMatch()
    {
        var m = meta!;
        var c = current;
        if (c is null || seenResult is null)
        {
            Fail("the menu came back without a finished match");
            return;
        }
        var cfg = m.Config!;
        var player = m.Player;
        // Counted from the match start, not from the result: 100 coins, a prize of 50 and a
        // watched video worth 30 must give 180, or 150 without the video. Any other gain or
        // spending before the menu returns fails the check.
        long expected = PaidBalance(coinsAtStart, seenResult.Prize + (c.RewardedWatched ? cfg.RewardedVideoPrize : 0));
        if (player.SoftMoney != expected)
        {
            Fail($"the balance is {player.SoftMoney} after the final screen, expected {expected}");
            return;
        }
        if (!winnerSeen)
        {
            // the final screen was left before a winner came: the match ended when the remaining bots were sent away
            c.WinnerSeconds = engine.Time.TimeAsDouble - m.StartLevelTime;
        }
        c.Coins = player.SoftMoney;
        c.Level = player.CurrentLevel;
        // With 10 levels in a stage, levels 1 to 10 fall in block 1 and level 11 in block 2. After
        // level 10 is played, BlockPlayed is therefore 1 while Block, taken from the raised level,
        // is 2.
        c.Block = (player.CurrentLevel - 1) / cfg.MaxLevelsInStage + 1;
        c.BlockPlayed = (c.LevelPlayed - 1) / cfg.MaxLevelsInStage + 1;
        // Fills in the boosters, purchases and ads, so it has to come before the record is written
        // out; it also resets their baselines for the next match.
        CloseMatchTallies(c, player);
        results.Add(c);
        if (chaos is null)
        {
            report.WriteMatch(c);
        }
        else
        {
            // This match is already in results, so the number given to the checker is the next
            // one's.
            checker!.Match = results.Count + 1;
            chaos.BeginVisit();
            report.WriteChaosProgress(results.Count, checker.Checks, FailureCount);
        }
        current = null;
        onFinalScreen = false;
        matchesAtStart = player.MatchesCount;
        if (results.Count >= options.Matches)
        {
            WriteSummary();
            Finish();
        }
    }

    private void CheckProgress()
    {
        var m = meta!;
        if (m.GamePlace == GamePlace.Game)
        {
            // Game time bounds the match here, measured from the level's own start rather than
            // from placeSince.
            if (engine.Time.TimeAsDouble - m.StartLevelTime > options.MaxMatchSeconds)
            {
                Fail($"match {results.Count + 1} has lasted more than {options.MaxMatchSeconds} game seconds");
            }
            else if (Now - placeSince > options.MaxMatchSeconds + options.MaxIdleSeconds)
            {
                // game time may stand still (a pause that never ends): real time bounds the match as well
                Fail($"match {results.Count + 1} has taken more than {options.MaxMatchSeconds + options.MaxIdleSeconds} real seconds");
            }
            return;
        }
        if (Now - placeSince > options.MaxIdleSeconds)
        {
            string screen = ScreenController.Instance?.CurrentScreen?.GetType().Name ?? "no screen";
            Fail($"stuck in {m.GamePlace} ({screen}) for {options.MaxIdleSeconds} s");
        }
    }

    // a balance at the top of the range stays there rather than wrapping
    private static long PaidBalance(int start, int paid) => Math.Min((long)start + paid, int.MaxValue);
}
