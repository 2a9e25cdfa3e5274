namespace HexDerby.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when tapped: pressed and released over itself while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The tap. Listeners are attached and detached by whoever shows the button.</summary>
    public UiEvent Clicked { get; } = new();

    public void OnPointerClick(PointerEventData pointer)
    {
        if (IsInteractable())
        {
            Clicked.Invoke();
        }
    }
}
