namespace HexDerby.Game.Core;

/// <summary>Where a field tile is in its cycle: at rest, colouring, sinking, hidden below the field, rising back.</summary>
public enum HexagonState
{
    Default = 0,
    Coloring = 1,
    Drop = 2,
    Hidden = 3,
    Lift = 4,
}
