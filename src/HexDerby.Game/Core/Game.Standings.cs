using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core.Bonuses;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

public sealed partial class Game
{
    /// <summary>Seconds the win effect plays before it goes back to its pool.</summary>
    public const float WIN_EFFECT_SECONDS = 3f;

    /// <summary>Height above the winner at which the win effect plays.</summary>
    public const float WIN_EFFECT_HEIGHT = 3f;

    /// <summary>The match begins: every car starts driving.</summary>
    public void Start()
    {
        isPlaying = true;
        matchStartTime = engine.Time.Time;
        playerCar.SetupRocketLauncher(new List<Car>(bots));
        playerCar.StartMotion();
        for (int i = 0; i < bots.Count; i++)
        {
            bots[i].StartMotion();
        }
        SoundManager.Instance?.PlayEngine();
    }

    /// <summary>Every frame: the delayed winner entry, the tile animation and the engine pitch.</summary>
    public void Update()
    {
        UpdateResultsTable();
        if (isPlaying)
        {
            UpdateHexagons();
            if (SoundManager.Instance is { } sound)
            {
                // A ratio of squares, which avoids a square root: at half the maximum speed the
                // value is 0.25, not 0.5.
                sound.RelativeVelocity = playerCar.Body.Velocity.LengthSquared() / (config.MaxVelocity * config.MaxVelocity);
            }
        }
        else if (bots.Count > 0)
        {
            UpdateHexagons();
        }
    }

    /// <summary>Every fixed step: every bot decides its steering.</summary>
    public void FixedUpdate()
    {
        if (bots.Count == 0)
        {
            return;
        }
        for (int i = 0; i < bots.Count; i++)
        {
            bots[i].UpdateSteering();
        }
    }

    /// <summary>
    /// Steers the player's car; only a turn beyond the configured threshold, to either side,
    /// advances the vibration cycle.
    /// </summary>
    public void TurnPlayerCar(float direction)
    {
        if (!SceneObject.Exists(playerCar))
        {
            return; // the player fell out: steering goes nowhere
        }
        playerCar.Turn(direction);
        if (MathF.Abs(direction) > config.MinTurnOffsetForVibration)
        {
            HandleTurnVibration();
        }
    }

    /// <summary>
    /// Ends the steering and puts the vibration cycle back to its resting state, so the next hard
    /// turn does not resume a half-finished pulse or pause.
    /// </summary>
    public void PlayerStopTurn()
    {
        if (!isPlaying)
        {
            return;
        }
        playerCar.StopTurn();
        vibratesNow = false;
        turnVibrationTimer = TIMER_AT_REST;
    }

    /// <summary>
    /// Makes the player's car jump. FinishGame clears isPlaying before a lost car is destroyed, so
    /// a late tap does not reach it.
    /// </summary>
    public void TapOnScreen()
    {
        if (isPlaying)
        {
            playerCar.Jump();
        }
    }

    /// <summary>
    /// Equips the car first and raises the event after, so listeners find the gloves already added.
    /// </summary>
    public void GivePlayerGlovesBooster()
    {
        playerCar.AddGlovesBooster();
        PlayerGotGloves?.Invoke();
    }

    public void GivePlayerRocketBooster()
    {
        var launcher = new RocketLauncher(config, playerCar, true, carsContainer.Transform);
        playerCar.AddRocketBooster(launcher);
        PlayerGotRocket?.Invoke();
    }

    /// <summary>A light pulse at most every pause while the player steers hard on the ground.</summary>
    private void HandleTurnVibration()
    {
        // The one timer measures the pulse while vibratesNow is set and the pause otherwise. It
        // advances only on calls made during hard steering. In the air it keeps counting but no
        // pulse starts, so one may come on the first hard turn after landing.
        if (vibratesNow)
        {
            if (turnVibrationTimer > vibrationDuration)
            {
                vibratesNow = false;
                turnVibrationTimer = 0f;
                return;
            }
        }
        else if (turnVibrationTimer > config.DriftVibrationPause && !playerInAir)
        {
            turnVibrationTimer = 0f;
            vibratesNow = true;
            haptics?.LightPulse();
            return;
        }
        turnVibrationTimer += engine.Time.DeltaTime;
    }

    private void HandleHitVibration() => haptics?.HeavyPulse();

    private void OnPlayerHit(Car me, Car other)
    {
        SoundManager.Instance?.PlayHit();
        ProcessCollision(me, other);
    }

    private void OnPlayerHitWithGloves(Car me, Car other)
    {
        SoundManager.Instance?.PlayHitWithGloves();
        ProcessCollision(me, other);
    }

    private void ProcessCollision(Car me, Car other)
    {
        meta.MissionController.IncrementMissionProgress(MissionType.Collide);
        // A later hit on the same car overwrites the time, which renews the window in which its
        // fall counts as a knockout.
        collisionToTime[other] = engine.Time.Time;
        HandleHitVibration();
    }

    private void OnPlayerJumped()
    {
        SoundManager.Instance?.PlayJump();
        meta.MissionController.IncrementMissionProgress(MissionType.Jump);
    }

    /// <summary>
    /// Listens for the next tile touch only while the player is airborne; SetPlayerOnGround removes
    /// itself again on that touch.
    /// </summary>
    private void SetPlayerInAir()
    {
        playerInAir = true;
        playerCar.TouchedHexagon += setPlayerOnGround;
    }

    private void SetPlayerOnGround(SceneObject tile)
    {
        playerCar.TouchedHexagon -= setPlayerOnGround;
        playerInAir = false;
    }

    /// <summary>A car fell onto the ground: it takes the worst place still free.</summary>
    /// <exception cref="InvalidOperationException">The car is neither the player's nor a bot of this match.</exception>
    public void CarOnFallOut(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car == playerCar)
        {
            if (!isPlaying)
            {
                // the player's match is already over: it won as the last bot fell in this same physics step
                return;
            }
            FinishGame(false);
        }
        else
        {
            // A car of another type and a bot no longer in the list both give -1 and end in the
            // exception below.
            int index = car is BotCar bot ? bots.IndexOf(bot) : -1;
            if (index < 0)
            {
                throw new InvalidOperationException($"Car '{car.GameObject.Name}' fell out but is neither the player's car nor a bot in play.");
            }
            // The pattern variable is not definitely assigned after the conditional, so it is set
            // again from the list.
            bot = bots[index];
            // The comparison is strict: with a window of 2 seconds, a hit at 10 counts for a fall
            // at 11.5 but not for one at 12.
            if (collisionToTime.TryGetValue(car, out float hitTime) && engine.Time.Time - hitTime < config.TimeToScoreKnockout)
            {
                meta.MissionController.IncrementMissionProgress(MissionType.KnockOut);
            }
            string name = bot.BotName;
            DisposeCar(bot);
            bots.RemoveAt(index);

            // The fallen bot has already been removed, so this counts the cars still racing plus
            // one: with 3 bots left and the player alive the place is 5, and with the player out
            // it is 4.
            int place = bots.Count + (playerDead ? 0 : 1) + 1;
            outOfPlayCars.Add(new RacerInfo(name, place, config.GetMoneyPrize(place)));
            if (bots.Count > 0)
            {
                BotFallOut?.Invoke(name);
                // Index 0 is the bot that ChaseFirstAliveBot picks, so the camera needs a new
                // target only when that one falls. With no glide under way, the camera eases over
                // to it by its normal following.
                if (index == 0 && playerDead)
                {
                    ChaseFirstAliveBot();
                }
            }
            else if (playerDead)
            {
                // the last bot, frozen to be entered as the winner, was already falling in the same step: it took
                // place 1 just now, so there is no delayed winner left to wait for
                waitForDelayedResultsUpdate = false;
                updateRaceResultsTimer = 0f;
                followCamera.StopChasingTarget();
            }
            else
            {
                FinishGame(true);
            }
        }
        // Reached both when the player falls with one bot left and when a later fall leaves one.
        // Stopping that bot keeps it from driving off before it is entered as winner.
        if (playerDead && bots.Count == 1)
        {
            bots[0].StopMotion();
            waitForDelayedResultsUpdate = true;
        }
        UpdateRaceResults?.Invoke(outOfPlayView);
    }

    public void PlayerLeavesMatch()
    {
        if (isPlaying && !playerDead)
        {
            CarOnFallOut(playerCar); // out as if it had landed on the ground this moment
        }
    }

    private void FinishGame(bool win)
    {
        isPlaying = false;
        // The player takes the place behind all bots still racing: 1 when none are left, 4 when
        // three are.
        int place = bots.Count + 1;
        meta.FinishGame(place, playerCar.HasGloves);
        outOfPlayCars.Add(new RacerInfo(PLAYER_NAME, place, config.GetMoneyPrize(place)));
        if (win)
        {
            playerCar.StopMotion();
            PlayWinEffect(playerCar);
            FinishGameForBots();
        }
        else
        {
            // The handlers come off before the car is destroyed, including the ground handler that
            // is attached only while airborne.
            playerCar.Hit -= onPlayerHit;
            playerCar.HitWithGloves -= onPlayerHitWithGloves;
            playerCar.Jumped -= onPlayerJumped;
            playerCar.LostTouchWithPlatform -= setPlayerInAir;
            playerCar.TouchedHexagon -= setPlayerOnGround;
            DisposeCar(playerCar);
            playerDead = true;
            followCamera.StayBeforeChasing();
        }
        SoundManager.Instance?.StopEngine();
    }

    /// <summary>First thing every frame: enters the last bot as the winner once the delay has passed.</summary>
    private void UpdateResultsTable()
    {
        if (!waitForDelayedResultsUpdate)
        {
            return;
        }
        // The timer must pass the delay, not just reach it; the entry is made on the frame after
        // that.
        if (updateRaceResultsTimer <= config.UpdateResultsDelay)
        {
            updateRaceResultsTimer += engine.Time.DeltaTime;
            return;
        }
        // The wait is set only with a single bot left, and the paths that remove that bot clear
        // it, so index 0 exists here.
        var winner = bots[0];
        outOfPlayCars.Add(new RacerInfo(winner.BotName, 1, config.GetMoneyPrize(1)));
        updateRaceResultsTimer = 0f;
        waitForDelayedResultsUpdate = false;
        UpdateRaceResults?.Invoke(outOfPlayView);
        PlayWinEffect(winner);
    }

    private void PlayWinEffect(Car winner)
    {
        Vector3 p = winner.Transform.Position;
        SpawnPool.Of(scene).SpawnAt(config.WinEffect, new Vector3(p.X, p.Y + WIN_EFFECT_HEIGHT, p.Z), WIN_EFFECT_SECONDS);
    }

    /// <summary>
    /// Clears the remaining bots and everything tied to them: the pending winner entry, the hit
    /// times and the camera glide. After a win the list is already empty and only this state is
    /// reset.
    /// </summary>
    public void FinishGameForBots()
    {
        // Backwards, so that removing an entry does not shift those still to be visited.
        for (int i = bots.Count - 1; i >= 0; i--)
        {
            DisposeCar(bots[i]);
            bots.RemoveAt(i);
        }
        updateRaceResultsTimer = 0f;
        waitForDelayedResultsUpdate = false;
        collisionToTime.Clear();
        followCamera.StopChasingTarget();
    }

    /// <summary>
    /// Detaches the match's handlers before destroying the car, so that it can no longer report
    /// touches or a second fall. Removing it from bots is left to the caller.
    /// </summary>
    private void DisposeCar(Car car)
    {
        car.TouchedHexagon -= carOnTouchedHexagon;
        car.FallOut -= carOnFallOut;
        engine.Destroy(car.GameObject);
    }

    private void ChaseFirstAliveBot()
    {
        if (bots.Count > 0)
        {
            followCamera.ChaseBotTarget(bots[0]);
        }
    }
}
