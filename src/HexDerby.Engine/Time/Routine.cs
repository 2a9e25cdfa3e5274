using System.Collections;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Time;

/// <summary>A running frame routine. Yield null for the next frame, a <see cref="YieldInstruction"/>, another routine, or a nested enumerator.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(2);
    private object? waitingOn;
    internal long lastStepFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    internal bool IsWaiting(GameTime time)
    {
        switch (waitingOn)
        {
            case null:
                return time.FrameCount <= lastStepFrame;
            case YieldInstruction wait:
                return wait.KeepWaiting(time);
            case Routine other:
                return other.IsRunning;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine to its next yield.</summary>
    internal void Step(GameTime time)
    {
        lastStepFrame = time.FrameCount;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more = top.MoveNext();
            if (!IsRunning)
            {
                return; // the routine stopped itself (or was stopped) while it ran
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            waitingOn = yielded;
            if (yielded is YieldInstruction wait)
            {
                wait.Begin(time);
            }
            return;
        }
        IsRunning = false;
        waitingOn = null;
    }
}
