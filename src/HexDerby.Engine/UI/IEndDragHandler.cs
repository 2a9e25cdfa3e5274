namespace HexDerby.Engine.UI;

/// <summary>Implemented by components that want to know when a dragging pointer is released or cancelled.</summary>
/// <remarks>Events go to the nearest object, from the hit object up its parents, that has a handler; every handler component on it is called.</remarks>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}
