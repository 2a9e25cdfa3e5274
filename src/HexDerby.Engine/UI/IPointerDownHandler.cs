namespace HexDerby.Engine.UI;

/// <summary>Implemented by components that want to know when the pointer goes down on this object or a child.</summary>
/// <remarks>Events go to the nearest object, from the hit object up its parents, that has a handler; every handler component on it is called.</remarks>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}
