/*
 * Keeps started routines in one list, in start order, and steps those whose wait is over. Stopping
 * only marks a routine as not running; Tick's closing sweep takes it off the list, so Count can
 * include stopped ones.
 */
using System.Collections;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Time;

/// <summary>Runs every frame routine once a frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = new(32);
    private static readonly Predicate<Routine> finished = static r => !r.IsRunning;

    public RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        // Runs the body to its first yield before returning, so the caller may receive a routine
        // that has already ended.
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].Stop();
            }
        }
    }

    public void Tick()
    {
        // Fixed before the loop: with 3 routines, a fourth started by the second lands at index 3
        // and is first visited next Tick.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }
            if (!r.Owner.IsAlive)
            {
                r.Stop();
                continue;
            }
            if (r.IsWaiting(engine.Time))
            {
                continue;
            }
            Step(r);
        }
        routines.RemoveAll(finished);
    }

    private void Step(Routine r)
    {
        try
        {
            r.Step(engine.Time);
        }
        catch (Exception e)
        {
            // Ends only the routine that threw; the loop in Tick carries on with the others.
            r.Stop();
            engine.ReportCallbackError(r.Owner, "routine", e);
        }
    }
}
