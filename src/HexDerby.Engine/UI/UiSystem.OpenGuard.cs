using HexDerby.Engine.Input;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.UI;

// A view that has just opened takes no press for a moment: a key tapped again and again (Space through the end of a
// match) or a double click must not press the first button of every screen it opens. Presses of a control (a pointer
// going down on a button, Enter, Space or the pad's A on the focus) are dropped while the guard holds, and a press of
// a control still held when the view opened never clicks.
public sealed partial class UiSystem
{
    /// <summary>Real seconds after a view opens during which its controls take no press.</summary>
    public const double OPEN_GUARD_SECONDS = 0.4;

    private double guardUntil = double.NegativeInfinity;

    /// <summary>True while a view opened less than <see cref="OPEN_GUARD_SECONDS"/> ago: presses of controls are dropped.</summary>
    public bool IsOpenGuarded => engine.Time.UnscaledTimeAsDouble < guardUntil;

    /// <summary>Real seconds until the guard ends; 0 when none holds.</summary>
    public double OpenGuardRemaining => Math.Max(0.0, guardUntil - engine.Time.UnscaledTimeAsDouble);

    /// <summary>
    /// A view opened: its controls take no press for <see cref="OPEN_GUARD_SECONDS"/>, and a press of a control that
    /// is held now ends without a click. Called by whoever shows screens, popups and full-screen cards.
    /// </summary>
    public void GuardOpening()
    {
        guardUntil = engine.Time.UnscaledTimeAsDouble + OPEN_GUARD_SECONDS;
        for (int i = 0; i < pointers.Length; i++)
        {
            var state = pointers[i];
            if (state.Active && state.Pressed is { } pressed && pressed.GetComponent<Selectable>() is not null)
            {
                state.EligibleForClick = false; // its release belongs to what was there before
            }
        }
    }

    /// <summary>True while a shown <see cref="Canvas.Modal"/> canvas owns the back and pause keys.</summary>
    public bool HasModalCanvas
    {
        get
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i] is { Modal: true } c && c.IsActiveAndEnabled && c.IsAlive)
                {
                    return true;
                }
            }
            return false;
        }
    }

    // a press going down on a control while the guard holds is not taken
    private bool DropsPress(PointerState state)
    {
        if (!IsOpenGuarded || state.Pressed is null || state.Pressed.GetComponent<Selectable>() is null)
        {
            return false;
        }
        state.EligibleForClick = false;
        focusLog ??= engine.GetLogger("Focus");
        focusLog.LogDebug("A press of {Control} in a view's first moment is not taken", state.Pressed.Name);
        return true;
    }

    private static bool SubmitKeyDown(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.Gamepad.GetButtonDown(GamepadButton.A);
}
