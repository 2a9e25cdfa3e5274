namespace HexDerby.Autoplay.Streams;

/// <summary>One stream of a run split over several: its number, the seed it plays from and how many matches.</summary>
public sealed record StreamAssignment(int Stream, int Seed, int Matches);
