using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>One pointer (finger or mouse) as the UI routes it. Positions are window pixels, origin top-left, y down.</summary>
/// <remarks>One instance per finger is reused for all its events: read it inside the handler, don't keep it.</remarks>
public sealed class PointerEventData
{
    /// <summary>The finger's id; the mouse is 0, a scripted tap is <see cref="UiSystem.SCRIPTED_FINGER_ID"/>.</summary>
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The topmost UI object under the pointer at this event, if any.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>The object that received the pointer-down (or, if none did, the one that would take the click).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold with a drag handler under it.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Unscaled time, in seconds, at which the pointer went down.</summary>
    public double PressTime { get; internal set; }
}
