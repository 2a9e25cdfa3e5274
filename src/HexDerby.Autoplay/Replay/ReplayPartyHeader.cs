using System.Text.Json;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// What a recording of a robot party adds to its header: the party the run played. Its frames then hold every seat's
/// commands instead of a window's input, and its replay builds the same party with the recorded commands in the
/// robots' place.
/// </summary>
public sealed record ReplayPartyHeader
{
    /// <summary>Seats, 2 to 4.</summary>
    public int Seats { get; init; }

    public int Rounds { get; init; }

    /// <summary>The seat robots' skill, 0 to 1 (for people: a replay asks no robot).</summary>
    public float Skill { get; init; }

    /// <summary>Gloves and rocket launchers in the rounds.</summary>
    public bool Boosters { get; init; } = true;

    /// <summary>A soak run: its faults (pauses, seats a bot took over) are in the frame lines.</summary>
    public bool Chaos { get; init; }

    /// <summary>The stream of a --jobs run this party was, named first in its lines; null for a run on its own.</summary>
    public int? Stream { get; init; }

    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("party");
        w.WriteNumber("seats", Seats);
        w.WriteNumber("rounds", Rounds);
        w.WriteNumber("skill", Skill);
        w.WriteBoolean("boosters", Boosters);
        w.WriteBoolean("chaos", Chaos);
        if (Stream is int s)
        {
            w.WriteNumber("stream", s);
        }
        w.WriteEndObject();
    }

    /// <exception cref="FormatException">A field is missing or out of its range, named.</exception>
    internal static ReplayPartyHeader Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"its party is an object of seats, rounds, skill, boosters and chaos, not {e.GetRawText()}");
        }
        var party = new ReplayPartyHeader
        {
            Seats = e.GetProperty("seats").GetInt32(),
            Rounds = e.GetProperty("rounds").GetInt32(),
            Skill = e.GetProperty("skill").GetSingle(),
            Boosters = e.GetProperty("boosters").GetBoolean(),
            Chaos = e.GetProperty("chaos").GetBoolean(),
            Stream = e.TryGetProperty("stream", out var s) ? s.GetInt32() : null,
        };
        if (party.Seats is < PartySession.MIN_SEATS or > Seat.MAX_SEATS)
        {
            throw new FormatException($"its party has {party.Seats} seats; a party has {PartySession.MIN_SEATS} to {Seat.MAX_SEATS}");
        }
        if (party.Rounds < 1)
        {
            throw new FormatException($"its party has {party.Rounds} rounds; a party has 1 or more");
        }
        if (!(party.Skill is >= 0f and <= 1f))
        {
            throw new FormatException($"its party's skill is {party.Skill}; a skill runs from 0 to 1");
        }
        if (party.Stream is < 0)
        {
            throw new FormatException($"its party's stream is {party.Stream}; streams count from 0");
        }
        return party;
    }
}
