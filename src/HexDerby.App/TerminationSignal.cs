using System.Runtime.InteropServices;

namespace HexDerby.App;

/// <summary>
/// SIGTERM for the whole program: a run that can stop between frames asks for it with
/// <see cref="QuitWith"/> and then ends through every Dispose; without one the program exits at once, which still
/// runs the exit handlers (the temporary folders are removed there), unlike the system's default.
/// </summary>
internal static class TerminationSignal
{
    private static readonly object gate = new();
    private static PosixSignalRegistration? terminate;
    private static Action? quit;

    /// <summary>Installs the handlers; call once at start, before anything worth removing exists.</summary>
    public static void Install()
    {
        lock (gate)
        {
            terminate ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }
    }

    /// <summary>Until disposed, a signal calls <paramref name="stop"/> instead of exiting.</summary>
    public static IDisposable QuitWith(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        lock (gate)
        {
            quit = stop;
        }
        return new Scope(stop);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Action? stop;
        lock (gate)
        {
            stop = quit;
        }
        if (stop is not null)
        {
            stop();
        }
        else
        {
            Environment.Exit(128 + 15);
        }
    }

    private sealed class Scope(Action stop) : IDisposable
    {
        public void Dispose()
        {
            lock (gate)
            {
                if (ReferenceEquals(quit, stop))
                {
                    quit = null;
                }
            }
        }
    }
}
