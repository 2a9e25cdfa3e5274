using System.Globalization;

namespace HexDerby.Autoplay.Chaos;

/// <summary>One broken invariant of a soak run, with what it takes to replay it: the seed, the frame and the match.</summary>
public sealed record InvariantFailure(string Invariant, string Message, int Seed, long Frame, int Match)
{
    /// <summary>The command that plays the same run up to and through this failure.</summary>
    public string ReplayCommand => string.Create(CultureInfo.InvariantCulture, $"hexderby --headless --autoplay {Math.Max(1, Match)} --seed {Seed} --chaos");

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Invariant} broke at frame {Frame} (match {Match}) of seed {Seed}: {Message}");
}
