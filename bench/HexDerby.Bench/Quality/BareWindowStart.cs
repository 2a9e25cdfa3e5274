using Raylib_cs;

namespace HexDerby.Bench.Quality;

/// <summary>
/// The floor under the cold-start figure: a process that opens a bare Raylib-cs window with the game's size and flags,
/// presents one cleared frame and prints the marker. Nothing of the game is loaded.
/// </summary>
internal static class BareWindowStart
{
    public const string COMMAND = "bare-window-start";
    public const string MARKER = "bare window: first frame";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(HexDerby.Desktop.DesktopOptions.DEFAULT_WIDTH, HexDerby.Desktop.DesktopOptions.DEFAULT_HEIGHT, "bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: the window did not open");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(MARKER);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
