using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HexDerby.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the window system delivers them, in order, with where the pointer
/// was: a click whose press and release arrive between two frames is still seen (raylib keeps only the state at
/// frame time, so such a click reads as no press at all).
/// </summary>
/// <remarks>
/// raylib hands the window's button callback to its own handler and exports no way to add one, so this finds that
/// handler's slot in the window record (the slot pattern of the callback table: the callbacks raylib sets are code
/// inside raylib, the ones it leaves are empty) and puts a handler before it that notes the event and passes it on.
/// When the table is not found (another raylib build), <see cref="Install"/> says so and the caller reads the
/// button state at frame time as before.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    /// <summary>One press or release of the left button.</summary>
    public readonly record struct ButtonEvent(bool IsPress, Vector2 Position);

    private const int QUEUE = 64;

    // the window record's callback table: window pos, size, close, refresh, focus, iconify, maximize, framebuffer
    // size, content scale, mouse button, cursor pos, cursor enter, scroll, key, char, char mods, drop
    private const int TABLE_SLOTS = 17;
    private const int MOUSE_BUTTON_SLOT = 9;
    private static readonly int[] setByRaylib = { 1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16 };
    private static readonly int[] leftEmpty = { 2, 3, 7, 15 };
    private const int SEARCH_BYTES = 4096;

    private static readonly ButtonEvent[] queue = new ButtonEvent[QUEUE];
    private static int count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> next;
    private static nint installedWindow;

    /// <summary>
    /// Puts the handler in front of raylib's for the window now open (once per window). False when the table was not
    /// found: the caller then reads the button state at frame time.
    /// </summary>
    public static bool Install()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return false;
        }
        if (window == installedWindow)
        {
            return true;
        }
        if (!TryFindRaylibCode(out ulong codeStart, out ulong codeEnd))
        {
            return false;
        }
        nint* slots = FindTable((nint*)window, codeStart, codeEnd);
        if (slots is null)
        {
            return false;
        }
        var handler = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        if (slots[MOUSE_BUTTON_SLOT] != handler)
        {
            next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)slots[MOUSE_BUTTON_SLOT];
            slots[MOUSE_BUTTON_SLOT] = handler;
        }
        installedWindow = window;
        count = 0;
        return true;
    }

    /// <summary>The oldest event not yet taken.</summary>
    public static bool TryPeek(out ButtonEvent e)
    {
        e = count > 0 ? queue[0] : default;
        return count > 0;
    }

    /// <summary>Takes the oldest event.</summary>
    public static void Dequeue()
    {
        if (count > 0)
        {
            Array.Copy(queue, 1, queue, 0, count - 1);
            count--;
        }
    }

    /// <summary>Forgets events not yet taken (the window lost the focus).</summary>
    public static void Clear() => count = 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 0 is the left button; GLFW's actions: 0 release, 1 press
        if (button == 0 && action is 0 or 1 && count < QUEUE)
        {
            queue[count++] = new ButtonEvent(action == 1, Raylib.GetMousePosition());
        }
        next(window, button, action, mods);
    }

    private static nint* FindTable(nint* start, ulong codeStart, ulong codeEnd)
    {
        int words = SEARCH_BYTES / sizeof(nint);
        for (int i = 0; i + TABLE_SLOTS <= words; i++)
        {
            nint* t = start + i;
            bool match = true;
            foreach (int s in setByRaylib)
            {
                ulong p = (ulong)t[s];
                if (p < codeStart || p >= codeEnd)
                {
                    match = false;
                    break;
                }
            }
            if (!match)
            {
                continue;
            }
            foreach (int s in leftEmpty)
            {
                if (t[s] != 0)
                {
                    match = false;
                    break;
                }
            }
            if (match)
            {
                return t;
            }
        }
        return null;
    }

    // the executable mapping of the raylib library in this process
    private static bool TryFindRaylibCode(out ulong start, out ulong end)
    {
        start = end = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                // "7f..-7f.. r-xp 00000000 08:01 1234  /path/libraylib.so"
                if (!line.Contains("libraylib", StringComparison.Ordinal))
                {
                    continue;
                }
                string[] parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2 || parts[1].Length < 3 || parts[1][2] != 'x')
                {
                    continue;
                }
                int dash = parts[0].IndexOf('-', StringComparison.Ordinal);
                ulong s = ulong.Parse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                ulong e = ulong.Parse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                start = start == 0 ? s : Math.Min(start, s);
                end = Math.Max(end, e);
            }
        }
        catch (IOException)
        {
            return false;
        }
        return end > start;
    }
}
