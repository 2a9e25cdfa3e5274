namespace HexDerby.Engine.UI;

/// <summary>Implemented by components that want to know when the pointer is released over the same object that took its press.</summary>
/// <remarks>Events go to the nearest object, from the hit object up its parents, that has a handler; every handler component on it is called.</remarks>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}
