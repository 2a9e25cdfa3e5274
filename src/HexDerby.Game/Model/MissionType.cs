namespace HexDerby.Game.Model;

/// <summary>Which counter a daily mission tracks.</summary>
/// <remarks>Stored in profiles and configuration by integer value; 4 is unused and must stay so.</remarks>
public enum MissionType
{
    CompleteLevels = 0,
    Collide = 1,
    KnockOut = 2,
    UseGloves = 3,
    BuyCars = 5,
    CompleteBlock = 6,
    Jump = 7,
}
