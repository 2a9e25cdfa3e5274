using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HexDerby.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own lines off stderr while the audio device is being opened: with no sound card it
/// prints some thirty lines of configuration errors while probing, where the game's single warning says it all.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Lines the library wanted to print since <see cref="Hush"/>.</summary>
    public static int Swallowed { get; private set; }

    /// <summary>Runs <paramref name="action"/> with the library's messages dropped (counted); elsewhere than Linux, or without the library, just runs it.</summary>
    public static void Hush(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var set = SetHandler();
        if (set is null)
        {
            action();
            return;
        }
        Swallowed = 0;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
        try
        {
            action();
        }
        finally
        {
            set(IntPtr.Zero); // the library's own printing again
        }
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr export))
        {
            return null;
        }
        return (delegate* unmanaged[Cdecl]<IntPtr, int>)export;
    }

    // the handler is variadic in C; the named arguments come first and the rest are left unread
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) => Swallowed++;
}
