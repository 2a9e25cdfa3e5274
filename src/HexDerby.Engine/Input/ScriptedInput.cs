using System.Numerics;

namespace HexDerby.Engine.Input;

/// <summary>
/// An input source for headless runs and tests: pointer and key actions queued per frame, replayed one frame per poll.
/// </summary>
/// <remarks>
/// Actions queue into the current frame until <see cref="NextFrame"/>; a finger acts at most once a frame, so a second
/// action of the same finger moves to the next frame by itself (a <see cref="Down"/> then <see cref="Up"/> is a tap of
/// one frame). While a finger is held and nothing happens to it, each frame reports it as stationary, as touch screens do.
/// Positions are window pixels, origin top-left, y down; finger 0 is the mouse.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private enum ActionKind
    {
        Down,
        Move,
        Up,
        Cancel,
        KeyDown,
        KeyUp,
    }

    private readonly record struct ScriptAction(ActionKind Kind, int Finger, Vector2 Position, Key Key);

    private readonly List<List<ScriptAction>> frames = new();
    private readonly Dictionary<int, Vector2> held = new();
    private readonly List<int> heldScratch = new();
    private readonly HashSet<int> actedThisFrame = new();
    private int writeFrame;

    /// <summary>Frames still queued (the current one included, if it holds anything).</summary>
    public int PendingFrames => frames.Count;

    /// <summary>True while any finger is held down.</summary>
    public bool IsAnyFingerDown => held.Count > 0;

    /// <summary>Puts the next actions in the frame after the current write frame.</summary>
    public ScriptedInput NextFrame()
    {
        writeFrame++;
        return this;
    }

    /// <summary>Lets <paramref name="count"/> frames pass before the next actions.</summary>
    public ScriptedInput Wait(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        writeFrame += count;
        return this;
    }

    public ScriptedInput Down(Vector2 position, int finger = 0) => Add(new ScriptAction(ActionKind.Down, finger, position, Key.None));

    public ScriptedInput Move(Vector2 position, int finger = 0) => Add(new ScriptAction(ActionKind.Move, finger, position, Key.None));

    /// <summary>Releases a finger, at <paramref name="position"/> or where it last was.</summary>
    public ScriptedInput Up(Vector2? position = null, int finger = 0) =>
        Add(new ScriptAction(ActionKind.Up, finger, position ?? new Vector2(float.NaN), Key.None));

    public ScriptedInput Cancel(int finger = 0) => Add(new ScriptAction(ActionKind.Cancel, finger, new Vector2(float.NaN), Key.None));

    /// <summary>Down, then up at the same place the frame after.</summary>
    public ScriptedInput Tap(Vector2 position, int finger = 0) => Down(position, finger).Up(position, finger);

    /// <summary>Down at <paramref name="from"/>, moves over <paramref name="frameCount"/> frames to <paramref name="to"/>, then up.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frameCount, int finger = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        Down(from, finger);
        for (int i = 1; i <= frameCount; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frameCount), finger);
        }
        return Up(to, finger);
    }

    public ScriptedInput KeyDown(Key key) => Add(new ScriptAction(ActionKind.KeyDown, int.MinValue + (int)key, default, key));

    public ScriptedInput KeyUp(Key key) => Add(new ScriptAction(ActionKind.KeyUp, int.MinValue + (int)key, default, key));

    /// <summary>Key down, then up the frame after.</summary>
    public ScriptedInput PressKey(Key key) => KeyDown(key).KeyUp(key);

    private ScriptedInput Add(ScriptAction action)
    {
        // one action per finger (or key) per frame: later ones spill into following frames
        int f = writeFrame;
        while (true)
        {
            while (frames.Count <= f)
            {
                frames.Add(new List<ScriptAction>(2));
            }
            bool taken = false;
            foreach (var a in frames[f])
            {
                if (a.Finger == action.Finger)
                {
                    taken = true;
                    break;
                }
            }
            if (!taken)
            {
                break;
            }
            f++;
        }
        frames[f].Add(action);
        writeFrame = f;
        return this;
    }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        actedThisFrame.Clear();
        if (frames.Count > 0)
        {
            var frame = frames[0];
            frames.RemoveAt(0);
            writeFrame = Math.Max(0, writeFrame - 1);
            for (int i = 0; i < frame.Count; i++)
            {
                Apply(frame[i], input);
            }
        }
        heldScratch.Clear();
        foreach (var finger in held.Keys)
        {
            heldScratch.Add(finger);
        }
        foreach (int finger in heldScratch)
        {
            if (!actedThisFrame.Contains(finger))
            {
                input.AddTouch(new Touch(finger, TouchPhase.Stationary, held[finger], Vector2.Zero));
            }
        }
    }

    private void Apply(ScriptAction a, InputState input)
    {
        switch (a.Kind)
        {
            case ActionKind.KeyDown:
                input.SetKey(a.Key, true);
                return;
            case ActionKind.KeyUp:
                input.SetKey(a.Key, false);
                return;
        }
        actedThisFrame.Add(a.Finger);
        bool isHeld = held.TryGetValue(a.Finger, out Vector2 last);
        switch (a.Kind)
        {
            case ActionKind.Down:
                held[a.Finger] = a.Position;
                input.AddTouch(new Touch(a.Finger, TouchPhase.Began, a.Position, Vector2.Zero));
                break;
            case ActionKind.Move when isHeld:
                held[a.Finger] = a.Position;
                input.AddTouch(new Touch(a.Finger, a.Position == last ? TouchPhase.Stationary : TouchPhase.Moved, a.Position, a.Position - last));
                break;
            case ActionKind.Up when isHeld:
            {
                Vector2 p = float.IsNaN(a.Position.X) ? last : a.Position;
                held.Remove(a.Finger);
                input.AddTouch(new Touch(a.Finger, TouchPhase.Ended, p, p - last));
                break;
            }
            case ActionKind.Cancel when isHeld:
                held.Remove(a.Finger);
                input.AddTouch(new Touch(a.Finger, TouchPhase.Canceled, last, Vector2.Zero));
                break;
            default:
                break; // moving or lifting a finger that is not down does nothing
        }
    }
}
