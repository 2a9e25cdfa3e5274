using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Input;

/// <summary>
/// Touches, keys, the gamepad and the screen as the game sees them this frame. The mouse is touch 0.
/// </summary>
public sealed class InputState
{
    private const int KEY_COUNT = 32;
    private readonly Touch[] touches = new Touch[10];
    private int touchCount;
    private readonly bool[] held = new bool[KEY_COUNT];
    private readonly bool[] wasHeld = new bool[KEY_COUNT];

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Pixels per inch; a setting, since desktops report none reliably.</summary>
    public float Dpi { get; set; } = 160f;

    /// <summary>The part of the screen free of notches and bars, in window pixels (origin top-left).</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    /// <summary>Whether the window has the input focus; hosts without a window leave it true.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Gamepad slots read, by the window system's pad id.</summary>
    public const int GAMEPAD_SLOTS = 4;

    private readonly GamepadState[] pads = [new(), new(), new(), new()];

    /// <summary>The first gamepad plugged in, for the menus and the single player; every button up and no connection when there is none.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>The pad in a slot (0 to <see cref="GAMEPAD_SLOTS"/> − 1), each seat of a party on its own; unplugged when the slot holds none.</summary>
    public GamepadState GetGamepad(int slot)
    {
        if ((uint)slot >= GAMEPAD_SLOTS)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Gamepad slots are 0 to {GAMEPAD_SLOTS - 1}.");
        }
        return pads[slot];
    }

    public int TouchCount => touchCount;

    /// <summary>Where the mouse pointer is over the window, pressed or not, in window pixels; null with no mouse over it.</summary>
    /// <remarks>For the hover look; presses come as touch 0.</remarks>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Either Shift key is held.</summary>
    public bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {touchCount} touches this frame.");
        }
        return touches[index];
    }

    /// <summary>Held this frame.</summary>
    public bool GetKey(Key key) => held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    /// <summary>Starts a new frame of input: last frame's keys and pad buttons become the previous state and touches clear.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, wasHeld, KEY_COUNT);
        touchCount = 0;
        Gamepad.BeginFrame();
        foreach (var pad in pads)
        {
            pad.BeginFrame();
        }
    }

    public void SetKey(Key key, bool isHeld) => held[(int)key] = isHeld;

    public void AddTouch(Touch touch)
    {
        if (touchCount < touches.Length)
        {
            touches[touchCount++] = touch;
        }
    }

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        touchCount = 0;
        PointerPosition = null;
        Gamepad.ReleaseAll();
        foreach (var pad in pads)
        {
            pad.ReleaseAll();
        }
    }
}
