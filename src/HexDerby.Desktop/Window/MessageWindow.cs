using System.Text;
using HexDerby.Desktop.Platform;
using Raylib_cs;

namespace HexDerby.Desktop.Window;

/// <summary>
/// A small window that shows why the game cannot start, for a player who started it from a desktop icon and sees no
/// terminal: the message, wrapped, until a key, a click or the window's close button.
/// </summary>
public static class MessageWindow
{
    private const int WIDTH = 640;
    private const int HEIGHT = 360;
    private const int MARGIN = 28;
    private const int FONT = 20;
    private const string CLOSE_HINT = "Press any key or click to close.";

    /// <summary>
    /// Shows <paramref name="message"/> under <paramref name="title"/>; false, showing nothing, when no display answers.
    /// <paramref name="frames"/> closes it after that many frames by itself (a test's limit).
    /// </summary>
    public static bool Show(string title, string message, int? frames = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        if (DisplayCheck.Problem(out IntPtr probe) is not null)
        {
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // the message is the window's only news
        {
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(WIDTH, HEIGHT, title);
            DisplayCheck.Release(probe);
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, WIDTH - (2 * MARGIN));
            // input that was down as the window opened does not close it
            bool armed = false;
            for (int frame = 0; !Raylib.WindowShouldClose() && (frames is null || frame < frames); frame++)
            {
                bool pressed = Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
                if (armed && pressed)
                {
                    break;
                }
                armed |= frame > 5;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(29, 42, 82, 255));
                Raylib.DrawText(title, MARGIN, MARGIN, FONT + 8, Color.White);
                int y = MARGIN + FONT + 28;
                foreach (string line in lines)
                {
                    Raylib.DrawText(line, MARGIN, y, FONT, new Color(235, 240, 250, 255));
                    y += FONT + 8;
                }
                Raylib.DrawText(CLOSE_HINT, MARGIN, HEIGHT - MARGIN - FONT, FONT, new Color(160, 175, 210, 255));
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
            return true;
        }
    }

    // words to lines no wider than the given pixels in raylib's own font (long paths break anywhere)
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, FONT) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            string rest = word;
            while (Raylib.MeasureText(rest, FONT) > width && rest.Length > 1)
            {
                int n = rest.Length - 1;
                while (n > 1 && Raylib.MeasureText(rest[..n], FONT) > width)
                {
                    n--;
                }
                lines.Add(rest[..n]);
                rest = rest[n..];
            }
            line.Append(rest);
        }
        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }
        return lines;
    }
}
