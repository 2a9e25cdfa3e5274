using System.Numerics;

namespace HexDerby.Engine.Input;

/// <summary>The first gamepad as the game sees it this frame: held buttons, the ones that went down or up, the left stick.</summary>
/// <remarks>
/// The engine keeps last frame's buttons when a frame begins, so a device (or a script) only writes what is held now.
/// With no pad connected every button reads up and the stick rests at the centre.
/// </remarks>
public sealed class GamepadState
{
    private static readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] held = new bool[buttonCount];
    private readonly bool[] wasHeld = new bool[buttonCount];
    private Vector2 leftStick;

    /// <summary>A pad is plugged in.</summary>
    public bool IsConnected { get; set; }

    /// <summary>The left stick: x to the right and y up, each −1..1; (0, 0) at rest.</summary>
    public Vector2 LeftStick
    {
        get => leftStick;
        set => leftStick = new Vector2(Clamp(value.X), Clamp(value.Y));
    }

    /// <summary>Held this frame.</summary>
    public bool GetButton(GamepadButton button) => held[Index(button)];

    /// <summary>Went down this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => held[Index(button)] && !wasHeld[Index(button)];

    /// <summary>Went up this frame.</summary>
    public bool GetButtonUp(GamepadButton button) => !held[Index(button)] && wasHeld[Index(button)];

    public void SetButton(GamepadButton button, bool isHeld) => held[Index(button)] = isHeld;

    /// <summary>Starts a new frame: this frame's buttons become the previous ones.</summary>
    public void BeginFrame() => Array.Copy(held, wasHeld, held.Length);

    /// <summary>Lets go of every button and centres the stick, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        leftStick = Vector2.Zero;
    }

    private static int Index(GamepadButton button)
    {
        if ((uint)button >= (uint)buttonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, null);
        }
        return (int)button;
    }

    // a driver may report slightly past full travel, or nothing at all
    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
