using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Input;

namespace HexDerby.Engine.Hosting;

/// <summary>
/// A list of input commands, one a line: <c>wait SECONDS</c>, <c>await NAME [SECONDS]</c> (until a button of that name
/// can be tapped, at most <see cref="DEFAULT_AWAIT_SECONDS"/> unless told), <c>tap NAME</c>, <c>drag X1 Y1 X2 Y2 SECONDS</c>,
/// <c>key NAME [SECONDS]</c>, <c>pad [SLOT] NAME [SECONDS]</c> (a gamepad button), <c>stick [SLOT] X Y SECONDS</c> (a gamepad's left
/// stick, slot 0 unless four numbers lead with the slot), <c>screenshot PATH</c>, <c>quit</c>. Blank lines and lines starting with '#' are skipped.
/// Coordinates are window pixels from the top-left; commands are case-insensitive, names and paths are not.
/// A run ends once its last line is done; <c>quit</c> ends it earlier. Relative screenshot paths start from the
/// working directory.
/// </summary>
public sealed class InputScript
{
    /// <summary>How long an <c>await</c> without its seconds waits for its button before the script fails.</summary>
    public const float DEFAULT_AWAIT_SECONDS = 10f;

    /// <summary>
    /// In script order with skipped lines left out, so an index here is not a line number; each
    /// command carries its own Line for messages.
    /// </summary>
    private readonly ScriptCommand[] commands;

    private InputScript(string sourceName, ScriptCommand[] commands)
    {
        SourceName = sourceName;
        this.commands = commands;
    }

    /// <summary>Where the script came from, for messages.</summary>
    public string SourceName { get; }

    public IReadOnlyList<ScriptCommand> Commands => commands;

    /// <summary>Reads a script file; a missing file or a bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors are turned into a script error, keeping just their
            // message text; other exceptions pass through unchanged.
            throw new InputScriptException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The first bad line throws, so no partial script is returned. Text with only blank lines or
    /// comments gives a script with no commands, which ScriptDriver reports as finished at once.
    /// </summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<ScriptCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also removes the '\r' that splitting on '\n' leaves behind in files with
            // Windows line endings.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            // Line numbers start at 1 and count skipped lines too, so they match what a text
            // editor shows.
            list.Add(ParseLine(line, i + 1, sourceName));
        }
        return new InputScript(sourceName, list.ToArray());
    }

    private static ScriptCommand ParseLine(string line, int number, string source)
    {
        int space = line.IndexOfAny([' ', '\t']);
        string verb = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Bad(string message) => new($"{source}:{number}: {message} (in \"{line}\")");

        switch (verb.ToLowerInvariant())
        {
            case "wait":
                if (args.Length != 1)
                {
                    throw Bad("wait takes one number of seconds");
                }
                return new ScriptCommand(ScriptCommandKind.Wait, number, Seconds: Seconds(args[0], Bad));
            case "await":
                if (args.Length is < 1 or > 2)
                {
                    throw Bad("await takes the name of a button and, to wait longer or shorter than "
                        + $"{DEFAULT_AWAIT_SECONDS.ToString(CultureInfo.InvariantCulture)} s, a number of seconds");
                }
                return new ScriptCommand(ScriptCommandKind.Await, number, Text: args[0], Seconds: args.Length == 2 ? Seconds(args[1], Bad) : DEFAULT_AWAIT_SECONDS);
            case "tap":
                if (rest.Length == 0)
                {
                    throw Bad("tap needs the name of a button");
                }
                return new ScriptCommand(ScriptCommandKind.Tap, number, Text: rest);
            case "drag":
                if (args.Length != 5)
                {
                    throw Bad("drag takes X1 Y1 X2 Y2 SECONDS");
                }
                return new ScriptCommand(ScriptCommandKind.Drag, number,
                    Seconds: Seconds(args[4], Bad),
                    From: new Vector2(Number(args[0], Bad), Number(args[1], Bad)),
                    To: new Vector2(Number(args[2], Bad), Number(args[3], Bad)));
            case "key":
                if (args.Length is < 1 or > 2)
                {
                    throw Bad("key takes a key name and, to hold it, a number of seconds");
                }
                if (!char.IsLetter(args[0][0]) || !Enum.TryParse(args[0], ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
                {
                    throw Bad($"unknown key '{args[0]}'; known keys: {string.Join(", ", KnownNames<Key>())}");
                }
                return new ScriptCommand(ScriptCommandKind.Key, number, Key: key, Seconds: args.Length == 2 ? Seconds(args[1], Bad) : 0f);
            case "pad":
            {
                int slot = PadSlot(ref args, Bad);
                if (args.Length is < 1 or > 2)
                {
                    throw Bad("pad takes a gamepad button name (after its slot, 0 when left out) and, to hold it, a number of seconds");
                }
                if (!char.IsLetter(args[0][0]) || !Enum.TryParse(args[0], ignoreCase: true, out GamepadButton button) || !Enum.IsDefined(button))
                {
                    throw Bad($"unknown gamepad button '{args[0]}'; known buttons: {string.Join(", ", KnownNames<GamepadButton>())}");
                }
                return new ScriptCommand(ScriptCommandKind.Pad, number, Pad: button, Seconds: args.Length == 2 ? Seconds(args[1], Bad) : 0f, Slot: slot);
            }
            case "stick":
            {
                // a fourth number leads with the pad's slot: "stick 1 0 2" stays pad 0's stick at (1, 0) for 2 s
                int slot = 0;
                if (args.Length == 4)
                {
                    slot = PadSlot(ref args, Bad);
                    if (args.Length == 4)
                    {
                        throw Bad($"gamepad slot '{args[0]}' must be a whole number, 0 to {InputState.GAMEPAD_SLOTS - 1}");
                    }
                }
                if (args.Length != 3)
                {
                    throw Bad("stick takes [SLOT] X Y SECONDS");
                }
                var at = new Vector2(Number(args[0], Bad), Number(args[1], Bad));
                if (MathF.Abs(at.X) > 1f || MathF.Abs(at.Y) > 1f)
                {
                    throw Bad($"stick position ({args[0]}, {args[1]}) must lie within -1..1 on each axis");
                }
                return new ScriptCommand(ScriptCommandKind.Stick, number, Seconds: Seconds(args[2], Bad), To: at, Slot: slot);
            }
            case "screenshot":
                if (rest.Length == 0)
                {
                    throw Bad("screenshot needs a file path");
                }
                return new ScriptCommand(ScriptCommandKind.Screenshot, number, Text: rest);
            case "unplug":
            {
                int slot = PadSlot(ref args, Bad);
                if (args.Length != 0)
                {
                    throw Bad("unplug takes a gamepad slot or nothing (slot 0)");
                }
                return new ScriptCommand(ScriptCommandKind.Unplug, number, Slot: slot);
            }
            case "quit":
                if (args.Length != 0)
                {
                    throw Bad("quit takes nothing");
                }
                return new ScriptCommand(ScriptCommandKind.Quit, number);
            default:
                throw Bad($"unknown command '{verb}'; commands are wait, await, tap, drag, key, pad, stick, unplug, screenshot, quit");
        }
    }

    private static IEnumerable<string> KnownNames<T>() where T : struct, Enum
    {
        foreach (T value in Enum.GetValues<T>())
        {
            string name = value.ToString();
            // Key.None is refused by the key command, so it is not offered; the comparison is by
            // name and therefore applies to whichever enum is listed.
            if (name != nameof(Key.None))
            {
                // Upper case is only for display, since parsing ignores the case of these names.
                yield return name.ToUpperInvariant();
            }
        }
    }

    private static float Number(string s, Func<string, InputScriptException> bad)
    {
        // The invariant culture makes "0.5" read the same on every machine, while "0,5" fails.
        // IsFinite turns away NaN and infinity, which TryParse accepts and which would slip past
        // later range checks or never finish a wait.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw bad($"'{s}' is not a number");
        }
        return v;
    }

    // a leading whole number names the pad's slot; without one the line is about slot 0
    private static int PadSlot(ref string[] args, Func<string, InputScriptException> bad)
    {
        if (args.Length == 0 || !char.IsDigit(args[0][0]))
        {
            return 0;
        }
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int slot) || slot >= InputState.GAMEPAD_SLOTS)
        {
            throw bad($"gamepad slot '{args[0]}' must be 0 to {InputState.GAMEPAD_SLOTS - 1}");
        }
        args = args[1..];
        return slot;
    }

    private static float Seconds(string s, Func<string, InputScriptException> bad)
    {
        float v = Number(s, bad);
        // Zero is allowed: a wait of 0 completes in the frame it starts.
        if (v < 0f)
        {
            throw bad($"'{s}' seconds cannot be negative");
        }
        return v;
    }
}
