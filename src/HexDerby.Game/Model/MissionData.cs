namespace HexDerby.Game.Model;

/// <summary>One current daily mission and the progress made towards it; stored inside the profile.</summary>
[Serializable]
public sealed class MissionData
{
    public MissionType Type;
    public int MissionProgress;
}
