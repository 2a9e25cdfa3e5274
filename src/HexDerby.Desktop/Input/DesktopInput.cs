using System.Numerics;
using HexDerby.Engine.Input;
using Raylib_cs;

namespace HexDerby.Desktop.Input;

/// <summary>
/// The window's input as the game sees it: the left mouse button is touch 0, keys by the engine's names, the
/// window size, a configured pixel density and safe area.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private readonly (Key Key, KeyboardKey RaylibKey)[] keys;
    private readonly float dpi;
    private readonly SafeAreaInsets insets;
    private bool wasDown;
    private Vector2 lastPosition;

    public DesktopInput(float dpi, SafeAreaInsets insets)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dpi);
        this.dpi = dpi;
        this.insets = insets;
        var list = new List<(Key, KeyboardKey)>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k != Key.None && Enum.TryParse(k.ToString(), out KeyboardKey rk))
            {
                list.Add((k, rk));
            }
        }
        keys = list.ToArray();
    }

    /// <summary>True when the window was minimised or otherwise hidden since the last poll; such a frame reads as lost focus.</summary>
    public Func<bool>? HiddenSinceLastPoll { get; init; }

    public void Poll(InputState input)
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.ScreenSize = size;
        input.Dpi = dpi;
        input.SafeArea = insets.Apply(size);

        // a minimised window is not seen here at all (its frames stop until it is restored): the watch tells it
        bool hidden = HiddenSinceLastPoll?.Invoke() == true || Raylib.IsWindowMinimized();
        input.HasFocus = Raylib.IsWindowFocused() && !hidden;
        if (!input.HasFocus)
        {
            if (wasDown)
            {
                input.AddTouch(new Touch(0, TouchPhase.Canceled, lastPosition, Vector2.Zero));
                wasDown = false;
            }
            input.ReleaseAll();
            return;
        }

        // Alt+Enter switches fullscreen (the host reads it): its Enter is not the game's
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < keys.Length; i++)
        {
            input.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].RaylibKey) && !(alt && keys[i].Key == Key.Enter));
        }

        Vector2 pos = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !wasDown)
        {
            input.AddTouch(new Touch(0, TouchPhase.Began, pos, Vector2.Zero));
        }
        else if (down)
        {
            Vector2 delta = pos - lastPosition;
            input.AddTouch(new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta));
        }
        else if (wasDown)
        {
            input.AddTouch(new Touch(0, TouchPhase.Ended, pos, pos - lastPosition));
        }
        wasDown = down;
        lastPosition = pos;
    }
}
