namespace HexDerby.Game.Model;

/// <summary>Where the game is: the menu, the moment before a match, the match, or the final screen.</summary>
public enum GamePlace
{
    Menu = 0,
    Pregame = 1,
    Game = 2,
    FinalScreen = 3,
}
