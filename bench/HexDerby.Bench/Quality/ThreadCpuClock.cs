using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HexDerby.Bench.Quality;

/// <summary>
/// CPU time spent by the calling thread. On a loaded machine wall time also counts the time other processes held the
/// core; the thread's own CPU time does not, so the two side by side tell load from real cost.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>Seconds of CPU the calling thread has used; falls back to the process's time where the clock is missing.</summary>
    public static double Seconds
    {
        get
        {
            if (OperatingSystem.IsLinux() && clock_gettime(CLOCK_THREAD_CPUTIME_ID, out var ts) == 0)
            {
                return ts.Seconds + ts.Nanoseconds * 1e-9;
            }
            return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
