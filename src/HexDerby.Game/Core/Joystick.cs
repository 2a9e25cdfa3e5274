using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.Core;

/// <summary>
/// The invisible steering control of the in-game screen: a finger dragged sideways from where it came down steers,
/// a short press is a tap (a jump).
/// </summary>
/// <remarks>
/// The horizontal distance from the press point, scaled to the screen's pixel density and shaped by <see cref="Curve"/>,
/// gives <see cref="Horizontal"/> in −1..1. The press point follows the finger beyond full deflection, so reversing the
/// drag responds at once. Only the first touch is read, and not one that comes down on the interface (a popup over the
/// match, a banner). Beside the touch, the keyboard and a gamepad steer too while no finger is down: arrows, A/D or the
/// d-pad held give full deflection, the left stick its own, Space or the pad's A tap. They are left to the interface
/// while it has a control focused (a popup over the match), so a key that presses a button does not also jump. Values
/// are written every frame and read by the screen in the fixed step.
/// </remarks>
public sealed class Joystick : Behaviour
{
    public const string DEBUG_OBJECT_NAME = "Joystick debug";

    /// <summary>A press shorter than this, in seconds, is a tap.</summary>
    public const double TAP_SECONDS = 0.2;

    private Curve curve = SteeringCurve;
    private int referenceDPI = 400;
    private int referenceMaxHorizontalDeviation = 300;
    private bool debug;
    private float pointerDownTime;
    private Vector3 startPosition;
    private float maxX;
    private SceneObject? debugObject;
    private RectTransform? debugRect;
    private bool keyboardSteering;
    private bool ignoringTouch;

    /// <summary>
    /// The steering response of a fresh control: a small dead zone, so a resting finger's tremble does not steer, then
    /// a rise that is gentle near the middle and firm toward full deflection.
    /// </summary>
    public static Curve SteeringCurve { get; } = new(
        new Keyframe(0f, 0f),
        new Keyframe(DEAD_ZONE, 0f, 0f, 1.3f),
        new Keyframe(1f, 1f, 0.9f, 0f));

    /// <summary>Relative deflection below which the control does not steer.</summary>
    public const float DEAD_ZONE = 0.08f;

    /// <summary>Left-stick travel below which the stick does not steer (pads rarely rest exactly at the centre).</summary>
    public const float STICK_DEAD_ZONE = 0.2f;

    /// <summary>A finger (or a steering key) is down on the control.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>−1 (full left) .. 1 (full right); 0 when released.</summary>
    public float Horizontal { get; private set; }

    /// <summary>A short press ended, or the jump key went down.</summary>
    public event Action? Tap;

    /// <summary>Relative deflection 0..1 to steering magnitude; should rise from 0 at 0 to 1 at 1.</summary>
    public Curve Curve
    {
        get => curve;
        set => curve = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The pixel density at which <see cref="ReferenceMaxHorizontalDeviation"/> applies.</summary>
    public int ReferenceDPI
    {
        get => referenceDPI;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            referenceDPI = value;
        }
    }

    /// <summary>Full-deflection distance in pixels at <see cref="ReferenceDPI"/>.</summary>
    public int ReferenceMaxHorizontalDeviation
    {
        get => referenceMaxHorizontalDeviation;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            referenceMaxHorizontalDeviation = value;
        }
    }

    /// <summary>Shows the steering range while a finger is down.</summary>
    public bool Debug
    {
        get => debug;
        set => debug = value;
    }

    /// <summary>Full-deflection distance in pixels on this screen, known after the first frame.</summary>
    public float MaxX => maxX;

    /// <summary>The press point in window pixels (x follows the finger beyond full deflection).</summary>
    public Vector3 StartPosition => startPosition;

    protected override void Start()
    {
        float dpi = Engine.Input.Dpi;
        float factor = dpi > 0f ? dpi / referenceDPI : 1f;
        maxX = factor * referenceMaxHorizontalDeviation;
        if (debug)
        {
            CreateDebugOverlay();
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            Touch touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                // a finger on a popup's button is not steering, and its lift is no jump
                ignoringTouch = Engine.UI.IsPointerOverUi(touch.Position);
            }
            if (ignoringTouch)
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    ignoringTouch = false;
                }
                return;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(touch.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(touch), touch.Phase, "Unknown touch phase.");
            }
            return;
        }
        UpdateKeyboard(input);
    }

    protected override void OnDisable()
    {
        Horizontal = 0f;
        IsPressed = false;
        keyboardSteering = false;
        ignoringTouch = false;
        if (debug)
        {
            debugObject?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (debugObject is not null)
        {
            Destroy(debugObject);
            debugObject = null;
        }
    }

    private void Press(Vector2 pointer)
    {
        keyboardSteering = false;
        startPosition = new Vector3(pointer.X, pointer.Y, 0f);
        pointerDownTime = Time.Time;
        IsPressed = true;
        if (debug)
        {
            debugObject?.SetActive(true);
        }
    }

    private void Drag(Vector2 pointer)
    {
        if (keyboardSteering)
        {
            return; // the finger came down while a key steered; it steers from its next press
        }
        float d = MathF.Abs(pointer.X - startPosition.X);
        float h = curve.Evaluate(Math.Clamp(d / maxX, 0f, 1f));
        if (pointer.X < startPosition.X)
        {
            h = -h;
        }
        Horizontal = h;
        if (d > maxX)
        {
            // keep the press point exactly full deflection behind the finger
            startPosition.X += h > 0f ? d - maxX : -(d - maxX);
        }
        if (debug && debugRect is not null)
        {
            // the marker is anchored bottom-left, with y up: window y runs down
            debugRect.AnchoredPosition = new Vector2(startPosition.X, Engine.Input.ScreenSize.Y - pointer.Y);
        }
    }

    private void Release()
    {
        if (keyboardSteering)
        {
            keyboardSteering = false;
        }
        Horizontal = 0f;
        IsPressed = false;
        if ((double)(Time.Time - pointerDownTime) < TAP_SECONDS)
        {
            Tap?.Invoke();
        }
        if (debug)
        {
            debugObject?.SetActive(false);
        }
    }

    private void UpdateKeyboard(InputState input)
    {
        if (IsPressed && !keyboardSteering)
        {
            return; // a finger is held without reporting this frame; leave its state alone
        }
        if (Engine.UI.Focused is not null)
        {
            // the keys and the pad are the interface's now
            if (keyboardSteering)
            {
                keyboardSteering = false;
                IsPressed = false;
                Horizontal = 0f;
            }
            return;
        }
        var pad = input.Gamepad;
        bool left = input.GetKey(Key.Left) || input.GetKey(Key.A) || pad.GetButton(GamepadButton.DPadLeft);
        bool right = input.GetKey(Key.Right) || input.GetKey(Key.D) || pad.GetButton(GamepadButton.DPadRight);
        float stick = StickSteering(pad.LeftStick.X);
        if (left != right)
        {
            keyboardSteering = true;
            IsPressed = true;
            Horizontal = right ? 1f : -1f;
        }
        else if (stick != 0f)
        {
            keyboardSteering = true;
            IsPressed = true;
            Horizontal = stick;
        }
        else if (keyboardSteering)
        {
            keyboardSteering = false;
            IsPressed = false;
            Horizontal = 0f;
        }
        if (input.GetKeyDown(Key.Space) || pad.GetButtonDown(GamepadButton.A))
        {
            Tap?.Invoke();
        }
    }

    /// <summary>The steering of a left stick at <paramref name="x"/> (−1..1): 0 inside the dead zone, then the curve over the rest of its travel.</summary>
    public float StickSteering(float x)
    {
        float travel = MathF.Abs(x);
        if (!(travel > STICK_DEAD_ZONE))
        {
            return 0f;
        }
        float h = curve.Evaluate(Math.Clamp((travel - STICK_DEAD_ZONE) / (1f - STICK_DEAD_ZONE), 0f, 1f));
        return x < 0f ? -h : h;
    }

    private void CreateDebugOverlay()
    {
        var root = Scene.CreateObject(DEBUG_OBJECT_NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 1f;
        canvas.SortOrder = short.MaxValue;
        canvas.ReceivesPointerEvents = false;
        var marker = new SceneObject(DEBUG_OBJECT_NAME);
        debugRect = marker.AddComponent<RectTransform>();
        debugRect.AnchorMin = Vector2.Zero;
        debugRect.AnchorMax = Vector2.Zero;
        debugRect.SizeDelta = new Vector2(2f * maxX, maxX / 2f);
        var image = marker.AddComponent<Image>();
        image.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        image.RaycastTarget = false;
        marker.Transform.SetParent(root.Transform, worldPositionStays: false);
        debugObject = root;
    }
}
