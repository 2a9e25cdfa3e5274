namespace HexDerby.Engine.UI;

/// <summary>An on/off switch: a tap flips <see cref="IsOn"/>; every change of value raises <see cref="ValueChanged"/>.</summary>
/// <remarks>The <see cref="Checkmark"/> graphic, if set, is enabled exactly while the toggle is on.</remarks>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;

    /// <summary>Setting a different value raises <see cref="ValueChanged"/>; setting the same one does nothing.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            ValueChanged.Invoke(value);
        }
    }

    public UiEvent<bool> ValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark
    {
        get;
        set
        {
            field = value;
            SyncCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        SyncCheckmark();
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void SyncCheckmark()
    {
        if (Checkmark is not null && Checkmark.IsAttachedToAny && !Checkmark.isDestroyed)
        {
            Checkmark.Enabled = isOn;
        }
    }
}
