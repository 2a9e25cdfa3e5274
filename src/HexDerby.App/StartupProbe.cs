using System.Diagnostics;
using HexDerby.Engine;
using HexDerby.Engine.UI;

namespace HexDerby.App;

/// <summary>
/// A measuring hook for the start-up benchmark (bench: quality), not a player's option, so it stays out of --help:
/// with the environment variable <see cref="VARIABLE"/> set, the first frame on which the menu's play button would take
/// a tap prints <see cref="MARKER"/> and the seconds since the process started on stdout, and the process ends at the
/// next frame.
/// </summary>
internal static class StartupProbe
{
    public const string VARIABLE = "HEXDERBY_STARTUP_PROBE";
    public const string MARKER = "hexderby: menu interactive after";
    public const string PLAY_BUTTON = "PlayButton";

    public static void InstallIfAsked(GameEngine engine)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VARIABLE)))
        {
            return;
        }
        bool reported = false;
        engine.FrameEnded += e =>
        {
            if (reported)
            {
                Console.Out.Flush();
                Environment.Exit(CommandLineApp.EXIT_OK);
            }
            if (IsPlayButtonTappable(e.UI))
            {
                reported = true;
                double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                Console.WriteLine($"{MARKER} {seconds:0.000} s (frame {e.Time.FrameCount})");
                Console.Out.Flush();
            }
        };
    }

    // tappable: laid out, shown, interactable, and the topmost thing under its middle
    internal static bool IsPlayButtonTappable(UiSystem ui)
    {
        if (ui.FindButton(PLAY_BUTTON) is not { } button || !ui.TryGetTapPoint(button, out var point))
        {
            return false;
        }
        return ui.Raycast(point) is { } hit && hit.GameObject.GetComponentInParent<Button>() == button;
    }
}
