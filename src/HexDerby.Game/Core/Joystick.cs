using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>
/// The invisible steering control: a finger dragged sideways from where it came down gives a steering value from
/// -1 to 1; a short press is a tap. The start point follows a finger dragged past full deflection, so a drag back
/// responds at once.
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>A press shorter than this is a tap.</summary>
    public const double TAP_SECONDS = 0.2;

    private float pointerDownTime;
    private Vector3 startPosition;
    private float maxX;

    public bool IsPressed { get; private set; }

    /// <summary>The steering value: -1 full left .. 1 full right; 0 when released.</summary>
    public float Horizontal { get; private set; }

    /// <summary>A short press ended.</summary>
    public event Action? Tap;

    /// <summary>Authored: maps the relative deflection 0..1 to the steering magnitude.</summary>
    public Curve Curve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Authored: the pixel density at which <see cref="ReferenceMaxHorizontalDeviation"/> applies.</summary>
    public int ReferenceDPI { get; set; } = 400;

    /// <summary>Authored: full-deflection distance in pixels at <see cref="ReferenceDPI"/>.</summary>
    public int ReferenceMaxHorizontalDeviation { get; set; } = 300;

    /// <summary>Full-deflection distance on this screen, in pixels.</summary>
    public float MaxX => maxX;

    protected override void Start()
    {
        float dpi = Engine.Input.Dpi;
        float factor = dpi > 0f ? dpi / ReferenceDPI : 1f;
        maxX = factor * ReferenceMaxHorizontalDeviation;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0)
        {
            return;
        }
        var touch = input.GetTouch(0);
        // the control measures from the bottom-left corner, the platform's touches from the top-left
        var pointer = new Vector3(touch.Position.X, input.ScreenSize.Y - touch.Position.Y, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(pointer);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Drag(pointer);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Release();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(touch), touch.Phase, null);
        }
    }

    protected override void OnDisable()
    {
        Horizontal = 0f;
        IsPressed = false;
    }

    private void Press(Vector3 pointer)
    {
        startPosition = pointer;
        pointerDownTime = Time.Time;
        IsPressed = true;
    }

    private void Drag(Vector3 pointer)
    {
        float d = MathF.Abs(pointer.X - startPosition.X);
        float value = Curve.Evaluate(Math.Clamp(d / maxX, 0f, 1f));
        if (pointer.X < startPosition.X)
        {
            value = -value;
        }
        Horizontal = value;
        if (d > maxX)
        {
            startPosition.X += value > 0f ? d - maxX : -(d - maxX);
        }
    }

    private void Release()
    {
        Horizontal = 0f;
        IsPressed = false;
        if (Time.Time - pointerDownTime < TAP_SECONDS)
        {
            Tap?.Invoke();
        }
    }
}
