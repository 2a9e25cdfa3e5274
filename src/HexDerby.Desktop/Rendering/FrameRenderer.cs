/*
 * Draws a whole frame through raylib, from the engine's cameras to the buffer swap. Render first
 * has GpuResources free released render textures, then draws cameras that own a target texture,
 * then opens the screen frame for the other cameras, the overlays and a pending capture. The 3D
 * work goes to one SceneRenderer, which shares the GpuResources and LitShader made in the
 * constructor. Screenshot and capture requests are only stored; the next Render serves and clears
 * them. The raylib window must be open from construction until Dispose has run, because these
 * objects hold GPU resources.
 */
using HexDerby.Engine;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Camera = HexDerby.Engine.Rendering.Camera;

namespace HexDerby.Desktop.Rendering;

/// <summary>
/// Draws one frame: previews into their render textures, the screen's cameras in depth order, the UI on top, and
/// a screenshot when one was asked for.
/// </summary>
public sealed unsafe class FrameRenderer : IFrameRenderer, IDisposable
{
    private static readonly Color noCamera = new(24, 26, 32, 255);

    private readonly ILogger log;
    /// <summary>
    /// Filled and emptied within one Render; a field only so that its storage is reused from frame
    /// to frame.
    /// </summary>
    private readonly List<Camera> screenCameras = new(4);
    private readonly List<IOverlayDrawer> overlays = new(2);
    /// <summary>
    /// Pending request, or null; a second request before the next Render replaces the first.
    /// </summary>
    private string? screenshotPath;
    private Action<ScreenImage>? captureCallback;

    internal FrameRenderer(ILogger log)
    {
        this.log = log;
        Gpu = new GpuResources();
        Shader = new LitShader();
        if (!Shader.IsValid)
        {
            // Construction goes on after this error, so background clears and overlays still run.
            log.LogError("The lit shader did not compile; 3D objects will not draw. See the raylib messages above.");
        }
        Scene = new SceneRenderer(Gpu, Shader);
    }

    internal GpuResources Gpu { get; }
    internal LitShader Shader { get; }
    internal SceneRenderer Scene { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Draw calls of the last frame's 3D scenes.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The path of the last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last screenshot failed, or null.</summary>
    public string? LastScreenshotError { get; private set; }

    /// <summary>Adds something drawn after the scene and the UI (the UI drawer, debug text).</summary>
    public void AddOverlay(IOverlayDrawer overlay) => overlays.Add(overlay);

    /// <summary>Writes the next frame, as drawn, to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Resolved at once, so a later change of working directory does not move the file.
        screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>Hands a copy of the next frame's pixels to <paramref name="callback"/>.</summary>
    public void RequestCapture(Action<ScreenImage> callback) => captureCallback = callback ?? throw new ArgumentNullException(nameof(callback));

    public void Render(GameEngine engine)
    {
        Gpu.CollectReleased();
        var cameras = engine.Graphics.Cameras;
        DrawCalls = 0;

        // previews first: each draws into its own target outside the screen's frame
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is null || !c.WantsRender)
            {
                continue;
            }
            var rt = Gpu.GetRenderTexture(c.TargetTexture);
            Raylib.BeginTextureMode(rt);
            Scene.Draw(engine, c);
            // SceneRenderer restarts its count on each Draw, so the frame's total is summed here,
            // previews included.
            DrawCalls += Scene.DrawCalls;
            Raylib.EndTextureMode();
            c.MarkRendered();
        }

        Raylib.BeginDrawing();
        CollectScreenCameras(cameras);
        // Without a screen camera nothing else clears the back buffer, and old pixels would show
        // under the overlays.
        if (screenCameras.Count == 0)
        {
            Raylib.ClearBackground(noCamera);
        }
        for (int i = 0; i < screenCameras.Count; i++)
        {
            Scene.Draw(engine, screenCameras[i]);
            DrawCalls += Scene.DrawCalls;
            screenCameras[i].MarkRendered();
        }
        screenCameras.Clear();
        for (int i = 0; i < overlays.Count; i++)
        {
            overlays[i].Draw(engine);
        }
        // Reading must come after the overlays, so that they are in the picture, and before
        // EndDrawing, which swaps the buffers.
        if (screenshotPath is not null || captureCallback is not null)
        {
            Capture();
        }
        Raylib.EndDrawing();
        FrameCount++;
    }

    private void CollectScreenCameras(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is not null || !c.WantsRender)
            {
                continue;
            }
            // insertion keeps equal depths in creation order
            int at = screenCameras.Count;
            // The strict comparison stops at an equal depth: with depths 0, 1 already placed, a
            // new 0 passes the 1 and lands at index 1, behind the first 0. Greater depths come
            // last and so draw on top.
            while (at > 0 && screenCameras[at - 1].Depth > c.Depth)
            {
                at--;
            }
            screenCameras.Insert(at, c);
        }
    }

    private void Capture()
    {
        // raylib batches 2D drawing, so the quads still waiting must reach the back buffer before
        // it is read.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (screenshotPath is { } path)
            {
                // Cleared before the attempt, so a failed write is reported once and not repeated
                // every frame.
                screenshotPath = null;
                WriteScreenshot(image, path);
            }
            if (captureCallback is { } callback)
            {
                // Cleared before the call, so the callback can request another capture for the
                // next frame without losing it.
                captureCallback = null;
                callback(ToScreenImage(image));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void WriteScreenshot(Image image, string path)
    {
        LastScreenshotError = null;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastScreenshotError = $"cannot create the folder for screenshot '{path}': {e.Message}";
            log.LogError("Screenshot failed: {Error}", LastScreenshotError);
            return;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            LastScreenshotError = $"screenshot '{path}' must end in .png";
            log.LogError("Screenshot failed: {Error}", LastScreenshotError);
            return;
        }
        if (!Raylib.ExportImage(image, path))
        {
            LastScreenshotError = $"could not write screenshot '{path}'";
            log.LogError("Screenshot failed: {Error}", LastScreenshotError);
            return;
        }
        // Reached only on success; after a failure LastScreenshot still names the previous file
        // while LastScreenshotError gives the reason.
        LastScreenshot = path;
        log.LogInformation("Screenshot {Width}×{Height} written to {Path}", image.Width, image.Height, path);
    }

    private static ScreenImage ToScreenImage(Image image)
    {
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            // Four bytes per pixel in R, G, B, A order, so 2×2 pixels take 16 bytes. The managed
            // copy outlives raylib's colour array, which is freed below.
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            return new ScreenImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    public void Dispose()
    {
        // The scene goes first: it takes the lit shader and the cached texture out of its
        // material, and their owners then free them.
        Scene.Dispose();
        Shader.Dispose();
        Gpu.Dispose();
    }
}
