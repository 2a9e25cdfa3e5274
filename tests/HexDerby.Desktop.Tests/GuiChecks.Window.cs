using System.Runtime.InteropServices;
using HexDerby.Engine.Input;
using Raylib = Raylib_cs.Raylib;

namespace HexDerby.Desktop.Tests;

internal static partial class GuiChecks
{
    private const int SETTLE_LIMIT = 120;

    /// <summary>
    /// Keys pressed on the X server itself (the XTest extension), as a keyboard would: Enter alone, then Alt+Enter twice.
    /// Does the game see each Enter, and does the window go fullscreen at the monitor's size and come back?
    /// </summary>
    internal static int AltEnter()
    {
        using var engine = NewEngine();
        engine.Scenes.CreateEmpty("Keys");
        using var host = new DesktopHost(engine, Options(320, 480) with { Resizable = true });
        for (int i = 0; i < 5; i++)
        {
            Step(host);
        }
        if (!Raylib.IsWindowFocused())
        {
            // faked keys go to whichever window has the focus: never press them into another program
            Report(new { Focused = false });
            return 0;
        }
        using var keyboard = FakeKeyboard.Open();

        bool enterSeenAlone = Press(host, engine, keyboard, alt: false);
        bool fullscreenAfterEnter = host.IsFullscreen;
        bool enterSeenWithAlt = Press(host, engine, keyboard, alt: true);
        int monitor = Raylib.GetCurrentMonitor();
        bool entered = Settle(host, () => Raylib.GetScreenWidth() == Raylib.GetMonitorWidth(monitor));
        var fullSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool fullscreen = host.IsFullscreen;
        Press(host, engine, keyboard, alt: true);
        bool left = Settle(host, () => Raylib.GetScreenWidth() == 320);
        Report(new
        {
            Focused = true,
            EnterSeenAlone = enterSeenAlone,
            FullscreenAfterEnter = fullscreenAfterEnter,
            EnterSeenWithAlt = enterSeenWithAlt,
            Fullscreen = fullscreen,
            Entered = entered,
            FullWidth = fullSize.Item1,
            FullHeight = fullSize.Item2,
            MonitorWidth = Raylib.GetMonitorWidth(monitor),
            MonitorHeight = Raylib.GetMonitorHeight(monitor),
            FullscreenAtEnd = host.IsFullscreen,
            Left = left,
            EndWidth = Raylib.GetScreenWidth(),
            EndHeight = Raylib.GetScreenHeight(),
        });
        return 0;
    }

    // presses Enter (with Alt held when asked) and releases it; true when the game saw Enter held on some frame
    private static bool Press(DesktopHost host, Engine.GameEngine engine, FakeKeyboard keyboard, bool alt)
    {
        bool seen = false;
        if (alt)
        {
            keyboard.Key(FakeKeyboard.ALT_L, down: true);
        }
        keyboard.Key(FakeKeyboard.RETURN, down: true);
        for (int i = 0; i < 10; i++)
        {
            Step(host);
            seen |= engine.Input.GetKey(Key.Enter);
        }
        keyboard.Key(FakeKeyboard.RETURN, down: false);
        if (alt)
        {
            keyboard.Key(FakeKeyboard.ALT_L, down: false);
        }
        for (int i = 0; i < 5; i++)
        {
            Step(host);
            seen |= engine.Input.GetKey(Key.Enter);
        }
        return seen;
    }

    // frames until the window system has resized the window, or a limit
    private static bool Settle(DesktopHost host, Func<bool> done)
    {
        for (int i = 0; i < SETTLE_LIMIT; i++)
        {
            if (done())
            {
                return true;
            }
            Step(host);
        }
        return done();
    }

    /// <summary>Key events made by the X server's test extension: they reach the focused window as a keyboard's do.</summary>
    private sealed class FakeKeyboard : IDisposable
    {
        public const ulong ALT_L = 0xffe9;
        public const ulong RETURN = 0xff0d;

        private readonly IntPtr display;

        private FakeKeyboard(IntPtr display) => this.display = display;

        public static FakeKeyboard Open()
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? throw new InvalidOperationException("cannot open the X display for fake keys") : new FakeKeyboard(d);
        }

        public void Key(ulong keysym, bool down)
        {
            byte code = XKeysymToKeycode(display, (UIntPtr)keysym);
            if (code == 0)
            {
                throw new InvalidOperationException($"the X keymap has no key for keysym 0x{keysym:x}");
            }
            XTestFakeKeyEvent(display, code, down ? 1 : 0, UIntPtr.Zero);
            XSync(display, 0);
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, int discard);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, UIntPtr delay);
    }
}
