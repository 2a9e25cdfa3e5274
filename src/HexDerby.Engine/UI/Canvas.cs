using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// The root of a UI tree: covers the whole window and maps its units to pixels.
/// </summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> a <see cref="ReferenceResolution"/> of 1080×1920 units is
/// scaled to the window (blending width and height by <see cref="MatchWidthOrHeight"/>), so the same layout gives the
/// same relative rectangles on any window of the same shape. Canvases draw in <see cref="SortOrder"/> (higher on top;
/// equal orders in the order they were enabled). The canvas object's own anchors and size are ignored.
/// A canvas under another canvas acts as a plain UI object of that canvas.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(1080f, 1920f);

    private Vector2 referenceResolution = DEFAULT_REFERENCE_RESOLUTION;
    private float matchWidthOrHeight = 0.5f;
    private float constantScaleFactor = 1f;
    private RectTransform? rectTransform;
    private UiSystem? registeredWith;

    internal long registrationOrder;
    internal Vector2 screenSize = new(1f, 1f);

    /// <summary>Higher sort orders draw above lower ones and are hit first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 scales by width, 1 by height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            constantScaleFactor = value;
        }
    }

    /// <summary>False lets pointers pass through this canvas to the ones below (an overlay that only shows).</summary>
    public bool ReceivesPointerEvents { get; set; } = true;

    /// <summary>
    /// A canvas over everything that owns the back and pause keys while it is shown (a full-screen ad): the views
    /// below leave those keys to it (see <see cref="UiSystem.HasModalCanvas"/>).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Pixels per canvas unit for the window size the engine's input reports now.</summary>
    public float ScaleFactor
    {
        get
        {
            var engine = EngineOrNull;
            return ComputeScaleFactor(engine is null ? screenSize : engine.Input.ScreenSize);
        }
    }

    /// <summary>The canvas's size in its units for the current window size (the window size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size
    {
        get
        {
            var engine = EngineOrNull;
            Vector2 screen = SafeScreen(engine is null ? screenSize : engine.Input.ScreenSize);
            return screen / ComputeScaleFactor(screen);
        }
    }

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Counts this canvas's layout passes; a node laid out in the last one carries the same number.</summary>
    internal int LayoutPass { get; set; }

    /// <summary>Pixels per unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        screen = SafeScreen(screen);
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            return MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y);
        }
        float logWidth = MathF.Log2(screen.X / referenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    /// <summary>A window-pixel point (origin top-left, y down) in canvas units (origin bottom-left, y up), as of the last layout.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float f = ComputeScaleFactor(screenSize);
        return new Vector2(screenPoint.X / f, (screenSize.Y - screenPoint.Y) / f);
    }

    /// <summary>A canvas point in window pixels, as of the last layout.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float f = ComputeScaleFactor(screenSize);
        return new Vector2(canvasPoint.X * f, screenSize.Y - canvasPoint.Y * f);
    }

    /// <summary>A canvas rectangle (lower-left corner, y up) in window pixels (top-left corner, y down).</summary>
    public Rect CanvasToScreen(Rect canvasRect)
    {
        float f = ComputeScaleFactor(screenSize);
        return new Rect(canvasRect.X * f, screenSize.Y - canvasRect.YMax * f, canvasRect.Width * f, canvasRect.Height * f);
    }

    /// <summary>True if no canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal override void OnAttachedToScene()
    {
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        registeredWith = Engine.UI;
        registeredWith.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        registeredWith?.RemoveCanvas(this);
        registeredWith = null;
    }

    private static Vector2 SafeScreen(Vector2 s) => new(s.X >= 1f ? s.X : 1f, s.Y >= 1f ? s.Y : 1f);

    internal void BeginLayout(Vector2 screen)
    {
        screenSize = SafeScreen(screen);
        LayoutPass++;
    }
}
