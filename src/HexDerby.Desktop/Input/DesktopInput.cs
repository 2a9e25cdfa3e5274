using System.Numerics;
using HexDerby.Engine.Input;
using Raylib_cs;

namespace HexDerby.Desktop.Input;

/// <summary>
/// The window's input as the game sees it: the left mouse button is touch 0, keys by the engine's names, the
/// window size, a configured pixel density and safe area.
/// </summary>
/// <remarks>
/// A press and release that both arrive between two frames still count: a key's press comes from raylib's queue of
/// pressed keys and is held for that one frame, and the mouse button's events come in order from
/// <see cref="MouseButtonEvents"/>, one change a frame (a click inside a frame is a touch that begins in this frame
/// and ends in the next). The gamepad is read by its state at frame time.
/// </remarks>
public sealed class DesktopInput : IInputSource
{
    private readonly (Key Key, KeyboardKey RaylibKey)[] keys;
    private readonly bool[] tapped = new bool[64];
    private readonly bool[] tapNextFrame = new bool[64];
    private readonly bool[] reported = new bool[64];
    private readonly float dpi;
    private readonly SafeAreaInsets insets;
    private bool wasDown;
    private bool endNextFrame;
    private Vector2 endPosition;
    private Vector2 lastPosition;

    public DesktopInput(float dpi, SafeAreaInsets insets)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dpi);
        this.dpi = dpi;
        this.insets = insets;
        var list = new List<(Key, KeyboardKey)>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k != Key.None && Enum.TryParse(k.ToString(), out KeyboardKey rk) && (int)k < tapped.Length)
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
            MouseButtonEvents.Clear();
            endNextFrame = false;
            Array.Clear(tapped);
            Array.Clear(tapNextFrame);
            Array.Clear(reported);
            return;
        }

        PollKeys(input);
        input.PointerPosition = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : null;
        if (MouseButtonEvents.Install())
        {
            PollMouseEvents(input);
        }
        else
        {
            PollMouseState(input);
        }
    }

    private void PollKeys(InputState input)
    {
        // keys pressed since the last frame, also those already let go again
        Array.Copy(tapNextFrame, tapped, tapped.Length);
        Array.Clear(tapNextFrame);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if ((int)keys[i].RaylibKey == code)
                {
                    int k = (int)keys[i].Key;
                    // held through the last frame: it must read as up once before this press counts as new
                    if (reported[k] && !Raylib.IsKeyDown(keys[i].RaylibKey))
                    {
                        tapNextFrame[k] = true;
                    }
                    else
                    {
                        tapped[k] = true;
                    }
                }
            }
        }
        // Alt+Enter switches fullscreen (the host reads it): its Enter is not the game's
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < keys.Length; i++)
        {
            int k = (int)keys[i].Key;
            bool held = (Raylib.IsKeyDown(keys[i].RaylibKey) || tapped[k]) && !(alt && keys[i].Key == Key.Enter);
            input.SetKey(keys[i].Key, held);
            reported[k] = held;
        }
    }

    // the button's events in order, one change a frame
    private void PollMouseEvents(InputState input)
    {
        Vector2 pos = Raylib.GetMousePosition();
        if (endNextFrame)
        {
            endNextFrame = false;
            input.AddTouch(new Touch(0, TouchPhase.Ended, endPosition, endPosition - lastPosition));
            wasDown = false;
            lastPosition = endPosition;
            return;
        }
        if (MouseButtonEvents.TryPeek(out var e) && e.IsPress != wasDown)
        {
            MouseButtonEvents.Dequeue();
            if (e.IsPress)
            {
                input.AddTouch(new Touch(0, TouchPhase.Began, e.Position, Vector2.Zero));
                wasDown = true;
                lastPosition = e.Position;
                if (MouseButtonEvents.TryPeek(out var release) && !release.IsPress)
                {
                    MouseButtonEvents.Dequeue();
                    endNextFrame = true;
                    endPosition = release.Position;
                }
            }
            else
            {
                input.AddTouch(new Touch(0, TouchPhase.Ended, e.Position, e.Position - lastPosition));
                wasDown = false;
                lastPosition = e.Position;
            }
            return;
        }
        if (MouseButtonEvents.TryPeek(out var repeated) && repeated.IsPress == wasDown)
        {
            MouseButtonEvents.Dequeue(); // a second press without a release (or the reverse) changes nothing
        }
        if (wasDown)
        {
            Vector2 delta = pos - lastPosition;
            input.AddTouch(new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta));
            lastPosition = pos;
        }
        else
        {
            lastPosition = pos;
        }
    }

    private void PollMouseState(InputState input)
    {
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
