using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// A control the player presses: tracks the press, tints its target graphic and raises pointer down and up.
/// </summary>
/// <remarks>
/// Not interactable (its own flag off, a canvas group above says so, or disabled) means: no press, no events,
/// and the disabled tint. It still blocks pointers through its graphic, so a greyed-out button is not clicked through.
/// </remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private bool targetChosen;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether keyboard and gamepad focus may land here; off for controls that are no place to stand, such as a
    /// backdrop that closes a popup when tapped.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Whether the focus may rest here while the control is off (not interactable), so the keys do not skip it and
    /// the player can learn why it is off: pressing it then raises <see cref="PressedWhileOff"/> instead of a click.
    /// </summary>
    public bool FocusableWhileOff { get; set; }

    /// <summary>Raised when Enter, Space or the pad's A press the focused control while it is off (see <see cref="FocusableWhileOff"/>).</summary>
    public UiEvent PressedWhileOff { get; } = new();

    /// <summary>The graphic the tint goes to; unless set, the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetChosen && (targetGraphic is null || targetGraphic.isDestroyed) && IsAttachedToAny)
            {
                targetGraphic = GameObject.GetComponent<Graphic>();
            }
            return targetGraphic;
        }
        set
        {
            if (!ReferenceEquals(targetGraphic, value) && targetGraphic is not null)
            {
                targetGraphic.Tint = Color.White;
            }
            targetGraphic = value;
            targetChosen = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer went down on this control and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Raised when a pointer goes down on the control while it is interactable.</summary>
    public UiEvent PointerDown { get; } = new();

    /// <summary>Raised when that pointer is released, wherever it is.</summary>
    public UiEvent PointerUp { get; } = new();

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Own flag, enabled and active, and every canvas group above allows interaction (as of the last layout).</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        var rt = GameObject.GetComponent<RectTransform>();
        return rt is null || rt.groupsInteractable;
    }

    /// <summary>The tint the control's state calls for now.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable())
        {
            return;
        }
        IsPressed = true;
        ApplyTint();
        PointerDown.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        if (!IsPressed)
        {
            return;
        }
        IsPressed = false;
        ApplyTint();
        PointerUp.Invoke();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    internal override void OnAttachedToScene()
    {
        _ = RectTransform;
    }

    internal void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is not null && g.IsAlive)
        {
            g.Tint = CurrentTint;
        }
    }
}
