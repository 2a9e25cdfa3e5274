using System.Numerics;
using HexDerby.Engine.Input;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// The robot's steering finger in a match: held down at an anchor and dragged sideways from it, lifted for a jump
/// tap or whenever the robot stops steering.
/// </summary>
internal sealed class SteeringFinger
{
    private readonly ScriptedInput script;

    public SteeringFinger(ScriptedInput script) => this.script = script;

    public bool IsDown { get; private set; }

    /// <summary>Where the finger went down; the drag is measured from here.</summary>
    public Vector2 Anchor { get; private set; }

    /// <summary>The last decision was a jump tap: the next one steers.</summary>
    public bool Jumped { get; set; }

    public void Press(Vector2 at)
    {
        Anchor = at;
        script.Down(at);
        IsDown = true;
    }

    /// <summary>Drags the held finger <paramref name="dx"/> pixels right of its anchor (left when negative).</summary>
    public void DragTo(float dx) => script.Move(Anchor + new Vector2(dx, 0f));

    public void Release()
    {
        if (IsDown)
        {
            script.Up();
            IsDown = false;
        }
    }
}
