using System.Numerics;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Replay;

/// <summary>One frame line of a recording; a field left null did not change.</summary>
/// <remarks>
/// A game's line holds the window's input; a robot party's the seats' commands (<see cref="Seats"/>), the time scale
/// it was set to between frames and a soak run's faults. Neither holds the other's fields; both hold the frame, the
/// fingerprint and the line of a party round that ended (played through the menu, or by robots).
/// </remarks>
internal sealed class ReplayFrameRecord
{
    private static readonly HashSet<string> partyFields = new(StringComparer.Ordinal) { "seats", "scale", "pause", "takeover" };

    public long Frame;
    public double? Clock;
    public Vector2? Screen;
    public float? Dpi;
    public Rect? SafeArea;
    public bool? HasFocus;
    public ulong? Keys;
    public List<Touch>? Touches;
    public List<ReplayPad>? Pads;
    public List<ChaosAdFaults>? AdFaults;
    public string? MatchLine;
    public uint? Digest;

    /// <summary>Each seat's commands in this frame, in the order the round asked for them; null: as predicted.</summary>
    public List<SeatCommand>[]? Seats;

    /// <summary>The time scale the frame started with, set between frames (a soak's pause and its end).</summary>
    public float? TimeScale;

    /// <summary>A soak run paused the round after this frame.</summary>
    public bool Paused;

    /// <summary>Seat numbers a bot took over after this frame (a soak run's controller going away).</summary>
    public List<int>? Takeovers;

    /// <summary>The line of a party round that ended with this frame.</summary>
    public string? RoundLine;

    /// <param name="party">The line belongs to a robot party's recording.</param>
    public static ReplayFrameRecord Read(JsonElement e, bool party = false)
    {
        var r = new ReplayFrameRecord { Frame = e.GetProperty("f").GetInt64() };
        if (r.Frame < 0)
        {
            throw new FormatException($"frame {r.Frame} is negative");
        }
        foreach (var p in e.EnumerateObject())
        {
            if (party != partyFields.Contains(p.Name) && p.Name is not ("f" or "h" or "round"))
            {
                throw new FormatException(party
                    ? $"'{p.Name}' is not a field of a party recording's frame line"
                    : $"'{p.Name}' is not a field of a frame line");
            }
            switch (p.Name)
            {
                case "f":
                    break;
                case "c":
                    r.Clock = p.Value.GetDouble();
                    break;
                case "screen":
                    r.Screen = ReplayLines.ReadVector(p.Value);
                    break;
                case "dpi":
                    r.Dpi = p.Value.GetSingle();
                    break;
                case "safe":
                    r.SafeArea = ReplayLines.ReadRect(p.Value);
                    break;
                case "focus":
                    r.HasFocus = p.Value.GetBoolean();
                    break;
                case "keys":
                    r.Keys = ReplayLines.ReadKeys(p.Value);
                    break;
                case "touches":
                    r.Touches = new List<Touch>(p.Value.GetArrayLength());
                    foreach (var t in p.Value.EnumerateArray())
                    {
                        r.Touches.Add(ReplayLines.ReadTouch(t));
                    }
                    if (r.Touches.Count > ReplayInputFrame.MAX_TOUCHES)
                    {
                        throw new FormatException($"frame {r.Frame} holds {r.Touches.Count} touches; the input model keeps {ReplayInputFrame.MAX_TOUCHES}");
                    }
                    break;
                case "pads":
                    r.Pads = new List<ReplayPad>(p.Value.GetArrayLength());
                    foreach (var pad in p.Value.EnumerateArray())
                    {
                        r.Pads.Add(ReplayLines.ReadPad(pad));
                    }
                    if (r.Pads.Count > ReplayInputFrame.MAX_PADS)
                    {
                        throw new FormatException($"frame {r.Frame} holds {r.Pads.Count} gamepads; a recording keeps at most {ReplayInputFrame.MAX_PADS}");
                    }
                    break;
                case "ads":
                    r.AdFaults = new List<ChaosAdFaults>();
                    foreach (var a in p.Value.EnumerateArray())
                    {
                        r.AdFaults.Add(ReplayLines.ReadAdFaults(a));
                    }
                    break;
                case "match":
                    r.MatchLine = p.Value.GetRawText();
                    break;
                case "matchStart":
                    break; // for people reading the file: the state fingerprint covers when a match starts
                case "h":
                    r.Digest = p.Value.GetUInt32();
                    break;
                case "seats":
                    r.Seats = new List<SeatCommand>[p.Value.GetArrayLength()];
                    int seat = 0;
                    foreach (var polls in p.Value.EnumerateArray())
                    {
                        r.Seats[seat++] = ReplayLines.ReadSeatCommands(polls);
                    }
                    break;
                case "scale":
                    float scale = p.Value.GetSingle();
                    r.TimeScale = float.IsFinite(scale) && scale >= 0f ? scale : throw new FormatException($"a time scale is 0 or more, not {p.Value.GetRawText()}");
                    break;
                case "pause":
                    r.Paused = p.Value.GetBoolean();
                    break;
                case "takeover":
                    r.Takeovers = new List<int>();
                    foreach (var n in p.Value.EnumerateArray())
                    {
                        int number = n.GetInt32();
                        r.Takeovers.Add(number is >= 1 and <= Seat.MAX_SEATS ? number : throw new FormatException($"{number} is no seat's number"));
                    }
                    break;
                case "round":
                    r.RoundLine = p.Value.ValueKind == JsonValueKind.Object ? p.Value.GetRawText() : throw new FormatException("a round's line is an object");
                    break;
                default:
                    throw new FormatException($"'{p.Name}' is not a field of a frame line");
            }
        }
        return r;
    }
}
