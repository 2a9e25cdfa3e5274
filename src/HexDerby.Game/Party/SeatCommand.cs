namespace HexDerby.Game.Party;

/// <summary>A seat's input for one fixed step: the steering (-1 full left .. 1 full right, 0 lets go) and a jump press.</summary>
public readonly record struct SeatCommand(float Steer, bool Jump)
{
    public static SeatCommand None => default;
}

/// <summary>
/// Where a seat's commands come from: a device, a robot, or later the network. The round asks once per fixed step
/// and never looks behind it.
/// </summary>
public interface ISeatInput
{
    SeatCommand Poll();
}
