/*
 * Turns pointer and drag callbacks into lists of strings, so a test can compare which handlers ran
 * and in what order.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

/// <summary>Records every pointer event its object receives, as "Name:Event".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Recorders given the same list share one timeline across objects; while it is null, events
    /// are dropped.
    /// </summary>
    public List<string>? Events { get; set; }

    public void OnPointerDown(PointerEventData pointer) => Events?.Add(GameObject.Name + ":Down");
    public void OnPointerUp(PointerEventData pointer) => Events?.Add(GameObject.Name + ":Up");
    public void OnPointerClick(PointerEventData pointer) => Events?.Add(GameObject.Name + ":Click");
}

/// <summary>Records drags: begin, each delta, end.</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();
    public Vector2 Total { get; private set; }

    public void OnBeginDrag(PointerEventData pointer) => Events.Add("Begin");

    public void OnDrag(PointerEventData pointer)
    {
        // Summed so a test can check that no movement went missing between begin and end.
        Total += pointer.Delta;
        Events.Add("Drag");
    }

    public void OnEndDrag(PointerEventData pointer) => Events.Add("End");
}
