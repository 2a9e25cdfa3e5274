namespace HexDerby.Engine.UI;

/// <summary>Implemented by components that want to know when a pointer pressed here first moves past the drag threshold.</summary>
/// <remarks>Events go to the nearest object, from the hit object up its parents, that has a handler; every handler component on it is called.</remarks>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}
