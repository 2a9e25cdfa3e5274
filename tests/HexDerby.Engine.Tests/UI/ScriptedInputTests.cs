/*
 * Checks that ScriptedInput plays queued touches and keys into an InputState one frame per poll.
 * Calls such as Down, Wait, Move and Up only build the script; each Poll then advances it by a
 * frame, and the test reads what the InputState reports.
 */
using System.Numerics;
using HexDerby.Engine.Input;

namespace HexDerby.Engine.Tests.UI;

public class ScriptedInputTests
{
    /// <summary>
    /// BeginFrame has to come before the source is polled, so that the new events belong to the new
    /// frame.
    /// </summary>
    private static List<Touch> Poll(ScriptedInput source, InputState input)
    {
        input.BeginFrame();
        source.Poll(input);
        var touches = new List<Touch>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            touches.Add(input.GetTouch(i));
        }
        return touches;
    }

    [Fact]
    public void TapSpansTwoFrames_AndHeldFingersReportStationary()
    {
        var source = new ScriptedInput();
        var input = new InputState();
        var p = new Vector2(10, 20);
        // Wait(2) puts the move two frames after the press, leaving one stationary frame between
        // them. Up without a position ends the touch where the finger last was, at (15, 20).
        source.Down(p).Wait(2).Move(new Vector2(15, 20)).Up();

        Assert.Equal(TouchPhase.Began, Assert.Single(Poll(source, input)).Phase);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Poll(source, input)).Phase);
        var moved = Assert.Single(Poll(source, input));
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (moved.Phase, moved.DeltaPosition));
        var up = Assert.Single(Poll(source, input));
        Assert.Equal((TouchPhase.Ended, new Vector2(15, 20)), (up.Phase, up.Position));
        Assert.Empty(Poll(source, input));
        Assert.Equal(0, source.PendingFrames);
    }

    [Fact]
    public void DifferentFingersShareAFrame_KeysGoDownAndUp()
    {
        var source = new ScriptedInput();
        var input = new InputState();
        source.Down(new Vector2(1, 1), finger: 0).Down(new Vector2(2, 2), finger: 1).PressKey(Key.Space);
        var first = Poll(source, input);
        Assert.Equal(2, first.Count);
        Assert.True(input.GetKeyDown(Key.Space));
        // Polled only to advance a frame, since the key is released one frame after it went down.
        Poll(source, input);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.True(source.IsAnyFingerDown);
    }

    [Fact]
    public void UpWithoutDown_ReportsNothing()
    {
        var source = new ScriptedInput();
        var input = new InputState();
        source.Up(new Vector2(5, 5)).Move(new Vector2(6, 6), finger: 3);
        Assert.Empty(Poll(source, input));
    }
}
