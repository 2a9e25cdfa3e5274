/*
 * Turns input values and ad faults into JSON fragments and back, holding no state of its own. A
 * Write method appends one complete JSON value to the caller's writer, so the caller must already
 * have written the property name or opened the array it belongs in. ReplayFrameRecord.Read picks
 * the matching Read method by field name and stores what it returns. Each pair shares one layout,
 * mostly by array position, so an element added or moved in a writer has to change in its reader
 * too. Malformed content ends in an exception rather than a guessed value.
 */
using System.Numerics;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Party;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// The pieces of a recording's lines, written and read in one place: a touch as
/// <c>[finger, phase, x, y, dx, dy]</c> with the phase a letter (b began, m moved, s stationary, e ended, c cancelled),
/// keys by name, a gamepad as <c>[connected, x, y, [buttons]]</c> (the left stick, x right and y up, and the held
/// buttons by name), rectangles as <c>[x, y, width, height]</c>, a soak run's ad faults by field, and a party seat's
/// commands in a frame as <c>[steer, jump, steer, jump, …]</c>, a pair for each time the round asked the seat.
/// </summary>
internal static class ReplayLines
{
    /// <summary>
    /// The element order is the one ReadTouch indexes by position. Coordinates must be finite,
    /// because the JSON writer refuses NaN and infinity.
    /// </summary>
    public static void WriteTouch(Utf8JsonWriter w, Touch t)
    {
        w.WriteStartArray();
        w.WriteNumberValue(t.FingerId);
        w.WriteStringValue(PhaseLetter(t.Phase));
        w.WriteNumberValue(t.Position.X);
        w.WriteNumberValue(t.Position.Y);
        w.WriteNumberValue(t.DeltaPosition.X);
        w.WriteNumberValue(t.DeltaPosition.Y);
        w.WriteEndArray();
    }

    public static Touch ReadTouch(JsonElement e)
    {
        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array; this way a wrong shape gets the message below. The number of
        // touches in a frame is limited by ReplayFrameRecord.Read, not here.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 6)
        {
            throw new FormatException($"a touch is [finger, phase, x, y, dx, dy], not {e.GetRawText()}");
        }
        return new Touch(
            e[0].GetInt32(),
            ParsePhase(e[1].GetString()),
            new Vector2(e[2].GetSingle(), e[3].GetSingle()),
            new Vector2(e[4].GetSingle(), e[5].GetSingle()));
    }

    /// <summary>
    /// These letters are part of the file layout and must stay the inverse of ParsePhase. A phase
    /// without a letter stops the writing instead of leaving a line that cannot be read back.
    /// </summary>
    private static string PhaseLetter(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "b",
        TouchPhase.Moved => "m",
        TouchPhase.Stationary => "s",
        TouchPhase.Ended => "e",
        TouchPhase.Canceled => "c",
        _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, null),
    };

    /// <summary>
    /// A JSON null arrives as a null letter and falls to the last arm, like an unknown letter.
    /// </summary>
    private static TouchPhase ParsePhase(string? letter) => letter switch
    {
        "b" => TouchPhase.Began,
        "m" => TouchPhase.Moved,
        "s" => TouchPhase.Stationary,
        "e" => TouchPhase.Ended,
        "c" => TouchPhase.Canceled,
        _ => throw new FormatException($"'{letter}' is not a touch phase (b, m, s, e or c)"),
    };

    /// <summary>
    /// Walks AllKeys rather than the bits, so the same mask gives the same names in the same order.
    /// Names go into the file, so renaming a Key member makes recordings that hold it unreadable.
    /// </summary>
    public static void WriteKeys(Utf8JsonWriter w, ulong held)
    {
        w.WriteStartArray();
        foreach (Key key in ReplayInputFrame.AllKeys)
        {
            if (key != Key.None && (held & ReplayInputFrame.KeyBit(key)) != 0)
            {
                w.WriteStringValue(key.ToString());
            }
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// An empty array gives 0, meaning no key is held; that differs from a frame line without the
    /// field, where the keys did not change. A name listed twice sets the same bit again.
    /// </summary>
    public static ulong ReadKeys(JsonElement e)
    {
        ulong held = 0;
        foreach (var k in e.EnumerateArray())
        {
            string? name = k.GetString();
            // TryParse also accepts numbers written as text, so IsDefined is needed to refuse a
            // value that no key has. None is refused because it stands for no key, and WriteKeys
            // leaves it out.
            if (!Enum.TryParse(name, ignoreCase: false, out Key key) || key == Key.None || !Enum.IsDefined(key))
            {
                throw new FormatException($"'{name}' is not a key this program knows");
            }
            held |= ReplayInputFrame.KeyBit(key);
        }
        return held;
    }

    public static void WritePad(Utf8JsonWriter w, ReplayPad pad)
    {
        w.WriteStartArray();
        w.WriteBooleanValue(pad.Connected);
        w.WriteNumberValue(pad.Stick.X);
        w.WriteNumberValue(pad.Stick.Y);
        // The buttons get an array of their own, so the outer one has four elements however many
        // are held, which is the length ReadPad requires.
        w.WriteStartArray();
        foreach (var b in ReplayPad.AllButtons)
        {
            if ((pad.Buttons & ReplayPad.ButtonBit(b)) != 0)
            {
                w.WriteStringValue(b.ToString());
            }
        }
        w.WriteEndArray();
        w.WriteEndArray();
    }

    public static ReplayPad ReadPad(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4 || e[3].ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"a gamepad is [connected, x, y, [buttons]], not {e.GetRawText()}");
        }
        var stick = new Vector2(e[1].GetSingle(), e[2].GetSingle());
        // Written as a negated "within range" test so that NaN, which fails every comparison, is
        // refused too. An axis at exactly 1 or -1 passes; 1.01 does not.
        if (!(MathF.Abs(stick.X) <= 1f && MathF.Abs(stick.Y) <= 1f))
        {
            throw new FormatException($"a gamepad's stick reads -1 to 1 on each axis, not {e[1].GetRawText()}, {e[2].GetRawText()}");
        }
        uint held = 0;
        foreach (var b in e[3].EnumerateArray())
        {
            string? name = b.GetString();
            if (!Enum.TryParse(name, ignoreCase: false, out GamepadButton button) || !Enum.IsDefined(button))
            {
                throw new FormatException($"'{name}' is not a gamepad button this program knows");
            }
            held |= ReplayPad.ButtonBit(button);
        }
        return new ReplayPad(e[0].GetBoolean(), stick, held);
    }

    /// <summary>
    /// Pairs are written flat, in list order: commands (0.5, false) and (-1, true) become [0.5,
    /// false, -1, true]. The order matters because a command is known only by its place in the
    /// list.
    /// </summary>
    public static void WriteSeatCommands(Utf8JsonWriter w, List<SeatCommand> polls)
    {
        w.WriteStartArray();
        foreach (var c in polls)
        {
            w.WriteNumberValue(c.Steer);
            w.WriteBooleanValue(c.Jump);
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// An empty array is valid and gives an empty list: the seat was asked for nothing in that
    /// frame. ReplayFrameRecord keeps this apart from a null Seats, which means the commands were
    /// as predicted.
    /// </summary>
    public static List<SeatCommand> ReadSeatCommands(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() % 2 != 0)
        {
            throw new FormatException($"a seat's commands are [steer, jump, …] pairs, not {e.GetRawText()}");
        }
        var polls = new List<SeatCommand>(e.GetArrayLength() / 2);
        // Steps by pairs: with four elements, i takes 0 and 2 and two commands result. The even
        // length checked above keeps e[i + 1] inside the array.
        for (int i = 0; i < e.GetArrayLength(); i += 2)
        {
            float steer = e[i].GetSingle();
            if (!(MathF.Abs(steer) <= 1f))
            {
                throw new FormatException($"a seat steers from -1 to 1, not {e[i].GetRawText()}");
            }
            polls.Add(new SeatCommand(steer, e[i + 1].GetBoolean()));
        }
        return polls;
    }

    public static void WriteRect(Utf8JsonWriter w, Rect r)
    {
        w.WriteStartArray();
        w.WriteNumberValue(r.X);
        w.WriteNumberValue(r.Y);
        w.WriteNumberValue(r.Width);
        w.WriteNumberValue(r.Height);
        w.WriteEndArray();
    }

    /// <summary>
    /// Only a wrong length gets the FormatException; a value that is not an array already fails in
    /// GetArrayLength with InvalidOperationException.
    /// </summary>
    public static Rect ReadRect(JsonElement e) =>
        e.GetArrayLength() == 4
            ? new Rect(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle(), e[3].GetSingle())
            : throw new FormatException($"a rectangle is [x, y, width, height], not {e.GetRawText()}");

    public static void WriteVector(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    public static Vector2 ReadVector(JsonElement e) =>
        e.GetArrayLength() == 2
            ? new Vector2(e[0].GetSingle(), e[1].GetSingle())
            : throw new FormatException($"a size is [width, height], not {e.GetRawText()}");

    /// <summary>
    /// Fields are written by name, so their order is free, but the names must match those
    /// ReadAdFaults looks up.
    /// </summary>
    public static void WriteAdFaults(Utf8JsonWriter w, ChaosAdFaults f)
    {
        w.WriteStartObject();
        w.WriteString("mode", f.Mode);
        w.WriteNumber("fill", f.Fill);
        w.WriteNumber("failShow", f.FailShow);
        w.WriteNumber("closeEarly", f.CloseEarly);
        w.WriteNumber("click", f.Click);
        w.WriteNumber("rewardedSeconds", f.RewardedSeconds);
        w.WriteNumber("interstitialSeconds", f.InterstitialSeconds);
        w.WriteNumber("failNextLoads", f.FailNextLoads);
        w.WriteNumber("failNextShows", f.FailNextShows);
        w.WriteEndObject();
    }

    /// <summary>
    /// GetProperty makes each of these fields required: one left out throws KeyNotFoundException
    /// instead of quietly taking a default. Only a null mode is tolerated, and it becomes empty
    /// text.
    /// </summary>
    public static ChaosAdFaults ReadAdFaults(JsonElement e) => new()
    {
        Mode = e.GetProperty("mode").GetString() ?? "",
        Fill = e.GetProperty("fill").GetDouble(),
        FailShow = e.GetProperty("failShow").GetDouble(),
        CloseEarly = e.GetProperty("closeEarly").GetDouble(),
        Click = e.GetProperty("click").GetDouble(),
        RewardedSeconds = e.GetProperty("rewardedSeconds").GetDouble(),
        InterstitialSeconds = e.GetProperty("interstitialSeconds").GetDouble(),
        FailNextLoads = e.GetProperty("failNextLoads").GetInt32(),
        FailNextShows = e.GetProperty("failNextShows").GetInt32(),
    };
}
