using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Rendering;

/// <summary>
/// Looks along its object's forward axis with a vertical field of view; draws the screen, or a
/// <see cref="TargetTexture"/> for previews.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The object tag that marks the screen's camera when several exist.</summary>
    public const string MAIN_TAG = "MainCamera";

    private RenderRegistration registration;
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees; a wider window shows more to the sides, never less up and down.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, 0f);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, 180f);
            fieldOfView = value;
        }
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    /// <summary>The sky: what the camera clears to, and what fog fades toward.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>False keeps what was drawn before (a second camera drawing over the first).</summary>
    public bool ClearsColor { get; set; } = true;

    /// <summary>Layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in increasing depth; equal depths keep creation order.</summary>
    public int Depth { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Draws into this texture instead of the screen (a preview an <see cref="Image"/> shows).</summary>
    public RenderTextureRef? TargetTexture { get; set; }

    /// <summary>How many frames this camera has drawn; a preview camera at 0 has shown nothing yet.</summary>
    public int RenderCount { get; private set; }

    /// <summary>True draws every frame; false draws only after <see cref="RequestRender"/> (a still preview).</summary>
    public bool RendersContinuously { get; set; } = true;

    /// <summary>Set by <see cref="RequestRender"/>; the backend clears it after drawing.</summary>
    public bool IsRenderRequested { get; private set; }

    /// <summary>Asks for one more frame into <see cref="TargetTexture"/> (or the screen), also while not continuous.</summary>
    public void RequestRender() => IsRenderRequested = true;

    /// <summary>Called by the backend once it has drawn the requested frame.</summary>
    public void MarkRendered()
    {
        IsRenderRequested = false;
        RenderCount++;
    }

    /// <summary>True when this camera draws this frame.</summary>
    public bool WantsRender => Enabled && IsActiveAndAlive && (RendersContinuously || IsRenderRequested);

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (left-handed: x right, y up, z forward), as a row-vector matrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Pixel size of what the camera draws: its target texture, else the screen.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.Input.ScreenSize;

    /// <summary>Where a world point lands: x, y in pixels from the top-left, z its distance in front (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 pixelSize)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * 0.5f * Euler.DEG_TO_RAD);
        float aspect = pixelSize.X / MathF.Max(1f, pixelSize.Y);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * tan * aspect);
        float ny = v.Y / (z * tan);
        return new Vector3((0.5f + 0.5f * nx) * pixelSize.X, (0.5f - 0.5f * ny) * pixelSize.Y, v.Z);
    }

    /// <summary>The world direction of the ray from the camera through a pixel (from the top-left).</summary>
    public Vector3 ScreenPointToDirection(Vector2 pixel) => ScreenPointToDirection(pixel, PixelSize);

    public Vector3 ScreenPointToDirection(Vector2 pixel, Vector2 pixelSize)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Euler.DEG_TO_RAD);
        float aspect = pixelSize.X / MathF.Max(1f, pixelSize.Y);
        float nx = pixel.X / MathF.Max(1f, pixelSize.X) * 2f - 1f;
        float ny = 1f - pixel.Y / MathF.Max(1f, pixelSize.Y) * 2f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        return Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
    }

    internal override void OnAttachedToScene() => registration.Register(this);

    internal override void OnTornDown() => registration.Unregister(this);
}
