using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// Runs every canvas of the engine: lays them out for the window, routes pointers to the topmost hit target and
/// lists what to draw.
/// </summary>
/// <remarks>
/// Each frame the engine calls, before any Update, a layout pass and the pointer routing of that frame's touches
/// (touch 0 is the mouse); and after the scene load, before <see cref="GameEngine.FrameEnded"/>, a second layout pass
/// so that hosts, scripts and the renderer see the frame's final rectangles.
/// <para>
/// Order: canvases by <see cref="Canvas.SortOrder"/> (equal orders in the order they were enabled); inside a canvas
/// parents before children and earlier siblings before later ones. <see cref="CollectDrawList"/> lists in that
/// order (back to front); hit tests go the other way, so the last drawn target under the pointer wins.
/// </para>
/// <para>
/// A hit target is an enabled <see cref="Graphic"/> with <see cref="Graphic.RaycastTarget"/> on an active object,
/// under no canvas group that stops raycasts, inside any <see cref="RectMask"/> above it, on a canvas that
/// <see cref="Canvas.ReceivesPointerEvents"/>. Each pointer event then goes to the nearest object, from the hit object
/// up its parents, with an enabled handler for it; every handler component on that object is called. Pointer-up goes
/// to the object that took the pointer-down, wherever the pointer is; a click needs the release over the same
/// object that took the press. A finger that vanishes from the input without an end phase is cancelled: it gets its
/// pointer-up, and no click.
/// </para>
/// <para>
/// After the pointers, the frame's navigation keys and gamepad move and press the focused control (see
/// <see cref="Focused"/>): the focus goes only to controls a tap could reach, so a popup keeps it to itself.
/// </para>
/// Steady state allocates nothing.
/// </remarks>
public sealed partial class UiSystem
{
    /// <summary>Finger id of taps made with <see cref="TapAt"/> and <see cref="Click"/>.</summary>
    public const int SCRIPTED_FINGER_ID = -1;

    private const int MAX_POINTERS = 11;

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly PointerState[] pointers = new PointerState[MAX_POINTERS];
    private readonly List<List<Component>> handlerScratch = new();
    private int handlerDepth;
    private long canvasCounter;
    private IFontMetrics fontMetrics = EstimatedFontMetrics.Instance;
    private float dragThresholdPixels = 10f;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState();
        }
    }

    /// <summary>Measures text; the backend sets one matching its fonts, headless runs keep the estimate.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set => fontMetrics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How far, in pixels, a pressed pointer moves before it drags.</summary>
    public float DragThresholdPixels
    {
        get => dragThresholdPixels;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            dragThresholdPixels = value;
        }
    }

    /// <summary>Enabled canvases, back to front as of the last layout pass (nested canvases included; they are laid out by their root).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised after a click is delivered, with the object that took it.</summary>
    public event Action<SceneObject>? ObjectClicked;

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.registrationOrder = ++canvasCounter;
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);
}
