using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace HexDerby.Desktop;

/// <summary>Routes raylib's own messages into the game's log (warnings and errors as such, the rest as debug).</summary>
internal static unsafe class RaylibLog
{
    private static ILogger? log;
    private static readonly byte[] buffer = new byte[2048];

    /// <summary>While set, raylib's warnings are logged as debug (a failure the caller reports in its own words).</summary>
    public static bool Quiet { get; set; }

    public static void Install(ILogger logger)
    {
        log = logger;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var logger = log;
        if (logger is null)
        {
            return;
        }
        var logLevel = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => Quiet ? LogLevel.Debug : LogLevel.Warning,
            _ => LogLevel.Debug,
        };
        if (!logger.IsEnabled(logLevel))
        {
            return;
        }
        string message;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            fixed (byte* b = buffer)
            {
                int n = vsnprintf(b, (nuint)buffer.Length, text, args);
                message = Encoding.UTF8.GetString(b, Math.Clamp(n, 0, buffer.Length - 1));
            }
        }
        else
        {
            message = new string(text); // the format string alone, without its arguments
        }
        logger.Log(logLevel, "raylib: {Message}", message);
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
