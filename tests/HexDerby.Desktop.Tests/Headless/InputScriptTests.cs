/*
 * Pins down the text format that drives scripted input, by parsing short scripts and comparing the
 * commands that come out. The accepting tests check each command's values and the source line it
 * remembers, including optional slots and durations. The rejecting theory feeds one bad line at a
 * time and checks that the exception names the file, the line and the fault. A last test covers
 * loading from disk, where a missing file raises the same exception type. No engine or window is
 * started, so a failure here points at the parser alone.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class InputScriptTests
{
    [Fact]
    public void Parse_ReadsEveryCommand_SkippingCommentsAndBlankLines()
    {
        var script = InputScript.Parse("# warm up\n\nwait 1.5\ntap Play Button\r\ndrag 10 20 30.5 40 0.25\nKEY space\nscreenshot /tmp/x y.png\nquit\n", "s.txt");
        var c = script.Commands;
        Assert.Equal(6, c.Count);
        // Comparing the whole command also checks that the fields not named here keep their
        // defaults.
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Wait, 3, Seconds: 1.5f), c[0]);
        Assert.Equal("Play Button", c[1].Text);
        Assert.Equal(new Vector2(10f, 20f), c[2].From);
        Assert.Equal(new Vector2(30.5f, 40f), c[2].To);
        Assert.Equal(0.25f, c[2].Seconds);
        Assert.Equal(Key.Space, c[3].Key);
        Assert.Equal("/tmp/x y.png", c[4].Text);
        Assert.Equal(ScriptCommandKind.Quit, c[5].Kind);
        Assert.Equal(8, c[5].Line);
    }

    [Fact]
    public void Parse_ReadsAwaitWithAndWithoutItsSeconds()
    {
        var c = InputScript.Parse("await AcceptButton\nawait PlayButton 45.5\n", "s.txt").Commands;
        // Without a number the default wait applies; a second word is read as seconds, so an
        // awaited name has to be a single word.
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Await, 1, Seconds: InputScript.DEFAULT_AWAIT_SECONDS, Text: "AcceptButton"), c[0]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Await, 2, Seconds: 45.5f, Text: "PlayButton"), c[1]);
    }

    [Fact]
    public void Parse_ReadsHeldKeysPadButtonsAndTheStick()
    {
        // A number before the pad button is its slot and one after it is the hold time: "pad
        // DPadUp 1" holds for 1 s, while "pad 2 A" presses on slot 2.
        var c = InputScript.Parse("key LEFT 2.5\nkey enter\npad start\npad DPadUp 1\nstick -1 0.5 2\npad 2 A\npad 3 B 0.5\nunplug 1\nunplug\nstick 1 0 0.5 2\nstick 3 -1 -1 0\n", "s.txt").Commands;
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Key, 1, Seconds: 2.5f, Key: Key.Left), c[0]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Key, 2, Key: Key.Enter), c[1]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Pad, 3, Pad: GamepadButton.Start), c[2]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Pad, 4, Seconds: 1f, Pad: GamepadButton.DPadUp), c[3]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Stick, 5, Seconds: 2f, To: new Vector2(-1f, 0.5f)), c[4]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Pad, 6, Pad: GamepadButton.A, Slot: 2), c[5]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Pad, 7, Seconds: 0.5f, Pad: GamepadButton.B, Slot: 3), c[6]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Unplug, 8, Slot: 1), c[7]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Unplug, 9), c[8]);
        // four numbers: the first is the pad's slot
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Stick, 10, Seconds: 2f, To: new Vector2(0f, 0.5f), Slot: 1), c[9]);
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Stick, 11, Seconds: 0f, To: new Vector2(-1f, -1f), Slot: 3), c[10]);
    }

    /// <summary>
    /// Some rows guard against lenient parsing: "key 3" must not pass as a numeric enum value, nor
    /// NaN as a float. The stick rows depend on the count: "stick 2 0 1" has three numbers, so 2 is
    /// X and out of range, while in "stick 4 0 0 1" the 4 is a slot.
    /// </summary>
    [Theory]
    [InlineData("key LEFT soon", "'soon' is not a number")]
    [InlineData("key LEFT 1 2", "key takes a key name")]
    [InlineData("pad", "pad takes a gamepad button name")]
    [InlineData("pad TURBO", "unknown gamepad button 'TURBO'; known buttons: A, B, X, Y, START")]
    [InlineData("pad A -1", "cannot be negative")]
    [InlineData("pad 4 A", "gamepad slot '4' must be 0 to 3")]
    [InlineData("pad 2", "pad takes a gamepad button name (after its slot")]
    [InlineData("unplug 9", "gamepad slot '9' must be 0 to 3")]
    [InlineData("unplug 1 2", "unplug takes a gamepad slot or nothing")]
    [InlineData("stick 1 0", "stick takes [SLOT] X Y SECONDS")]
    [InlineData("stick 1 0 0 1 1", "stick takes [SLOT] X Y SECONDS")]
    [InlineData("stick 4 0 0 1", "gamepad slot '4' must be 0 to 3")]
    [InlineData("stick 1.5 0 0 1", "gamepad slot '1.5' must be 0 to 3")]
    [InlineData("stick -1 0 0 1", "gamepad slot '-1' must be a whole number, 0 to 3")]
    [InlineData("stick 1 2 0 1", "must lie within -1..1")]
    [InlineData("stick 2 0 1", "must lie within -1..1")]
    [InlineData("wait", "wait takes one number")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("tap", "tap needs the name")]
    [InlineData("await", "await takes the name of a button")]
    [InlineData("await Play Button 3", "await takes the name of a button")]
    [InlineData("await PlayButton soon", "'soon' is not a number")]
    [InlineData("await PlayButton -2", "cannot be negative")]
    [InlineData("drag 1 2 3", "drag takes X1 Y1 X2 Y2 SECONDS")]
    [InlineData("drag 1 2 3 4 NaN", "is not a number")]
    [InlineData("key HYPER", "unknown key 'HYPER'")]
    [InlineData("key 3", "unknown key '3'")]
    [InlineData("screenshot", "needs a file path")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("jump", "unknown command 'jump'; commands are wait, await, tap, drag, key, pad, stick")]
    public void Parse_RejectsABadLine_NamingFileLineAndFault(string line, string fault)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 0\n" + line, "bad.txt"));
        Assert.StartsWith("bad.txt:2: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Load_OfAMissingFile_SaysWhichFile()
    {
        using var dir = new TempDirectory();
        // Only the path is made, not the file, so Load has nothing to open.
        string path = dir.File("none.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }
}
