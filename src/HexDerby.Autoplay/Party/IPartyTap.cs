using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Party;

/// <summary>
/// What a recording or a replay of a headless party hooks into: the input behind every seat, and the edges of every
/// frame the party steps. A recorder passes the seats' commands through and writes them down; a replay answers
/// with the recorded commands instead and checks the frames.
/// </summary>
public interface IPartyTap
{
    /// <summary>The input the round asks for <paramref name="seatIndex"/>'s commands, in <paramref name="input"/>'s place.</summary>
    /// <remarks>Called at every round's start and whenever a seat changes hands.</remarks>
    ISeatInput Seat(int seatIndex, ISeatInput input);

    /// <summary>Before each frame; false stops the party before the frame (a replay used up or parted from its recording).</summary>
    bool BeforeFrame();

    /// <summary>Right after each frame, before anything outside the frame (a soak run's faults) acts.</summary>
    void AfterFrame();
}
