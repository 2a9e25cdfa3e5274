namespace HexDerby.Game.Core;

/// <summary>The match as the in-game and final screens see it.</summary>
public interface IGame
{
    /// <summary>The bots still in play, in spawn order.</summary>
    IReadOnlyList<BotCar> Bots { get; }

    /// <summary>The standings so far, in the order the racers left (worst place first).</summary>
    IReadOnlyList<RacerInfo> OutOfPlayCars { get; }

    /// <summary>A bot fell off while other bots remain; carries its nickname.</summary>
    event Action<string>? BotFallOut;

    /// <summary>The standings changed; carries the read-only standings list.</summary>
    event Action<IReadOnlyList<RacerInfo>>? UpdateRaceResults;

    /// <summary>Steers the player's car: -1 full left .. 1 full right.</summary>
    void TurnPlayerCar(float direction);

    /// <summary>The steering control was released.</summary>
    void PlayerStopTurn();

    /// <summary>A tap: the player's car jumps.</summary>
    void TapOnScreen();

    /// <summary>Disposes of every bot still in play.</summary>
    void FinishGameForBots();

    /// <summary>The player gives the match up: the car is out at once, with the place and prize of a fall now.</summary>
    void PlayerLeavesMatch();
}
