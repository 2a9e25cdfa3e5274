using System.Numerics;

namespace HexDerby.Engine.Input;

/// <summary>A gamepad for headless runs and tests: buttons pressed, held and released and the stick moved from code.</summary>
/// <remarks>What is set holds until changed; <see cref="Press"/> holds a button for the next frame only.</remarks>
public sealed class ScriptedGamepad : IGamepadDevice
{
    private static readonly GamepadButton[] allButtons = Enum.GetValues<GamepadButton>();

    private readonly HashSet<GamepadButton> held = new();
    private readonly HashSet<GamepadButton> pressOnce = new();

    /// <summary>Reported as plugged in; true unless a test unplugs it.</summary>
    public bool IsConnected { get; set; } = true;

    /// <summary>The left stick, x right and y up, each −1..1.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Holds <paramref name="button"/> until <see cref="Release"/>.</summary>
    public ScriptedGamepad Hold(GamepadButton button)
    {
        held.Add(button);
        return this;
    }

    public ScriptedGamepad Release(GamepadButton button)
    {
        held.Remove(button);
        return this;
    }

    /// <summary>Down for the next frame, up the frame after.</summary>
    public ScriptedGamepad Press(GamepadButton button)
    {
        pressOnce.Add(button);
        return this;
    }

    public void Poll(GamepadState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.IsConnected = IsConnected;
        if (!IsConnected)
        {
            state.ReleaseAll();
            return;
        }
        foreach (var b in allButtons)
        {
            state.SetButton(b, held.Contains(b) || pressOnce.Contains(b));
        }
        pressOnce.Clear();
        state.LeftStick = LeftStick;
    }
}
