/*
 * Runs two checks in a real window: one resizes it between two captures, the other shows a render
 * texture inside the UI. Each builds its scene first, then opens the host, captures pictures and
 * passes the measured figures to Report. Both return 0 whatever they measured, so the verdict
 * belongs to whoever reads the report. Pixel rows count down from the top of the picture, while
 * canvas anchors count up from the bottom.
 */
using System.Numerics;
using HexDerby.Desktop.Rendering;
using HexDerby.Engine.Input;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.UI;
using Color = HexDerby.Engine.Mathematics.Color;
using Image = HexDerby.Engine.UI.Image;
using Raylib = Raylib_cs.Raylib;

namespace HexDerby.Desktop.Tests;

internal static partial class GuiChecks
{
    /// <summary>
    /// A red box above the forward axis and a button at a corner, before and after the window is made twice as
    /// wide: where is the box, vertically, and does the same relative point still reach the button?
    /// </summary>
    internal static int Resize()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Resize");
        AddCamera(scene, Vector3.Zero, new Vector3(0f, 0f, 1f), Color.Black);
        AddMesh(scene, "Box", Mesh.CreateBox(0.6f), new Material { Color = Color.Red, Unlit = true }, new Vector3(0f, 2f, 8f));
        var canvas = AddCanvas(scene);
        int clicks = 0;
        var rt = canvas.RectTransform.CreateChild("Corner");
        // Anchor y 0.2 is measured from the bottom, so the taps below aim at 0.8 of the height
        // measured from the top: (240, 480) before the resize and (480, 480) after it.
        rt.Place(new Vector2(0.8f, 0.2f), new Vector2(200f, 200f));
        rt.GameObject.AddComponent<Image>().Color = Color.Green;
        rt.GameObject.AddComponent<Button>().Clicked.AddListener(() => clicks++);

        using var host = new DesktopHost(engine, Options(300, 600) with { Resizable = true });
        var scripted = new ScriptedInput();
        // The window's own input stays in the chain because it supplies the screen size, which has
        // to follow the resize.
        engine.InputSource = new CompositeInput(host.Input, scripted);
        var before = Capture(host, frames: 3);
        scripted.Tap(new Vector2(0.8f * 300, 0.8f * 600));
        Step(host);
        Step(host);
        // The counter keeps running, so the clicks so far are put aside and subtracted in the
        // report.
        int clicksBefore = clicks;

        // Only the width changes. A new window size may take some frames to arrive, so ten are run
        // before the picture and the second tap.
        Raylib.SetWindowSize(600, 600);
        var after = Capture(host, frames: 10);
        scripted.Tap(new Vector2(0.8f * 600, 0.8f * 600));
        Step(host);
        Step(host);
        Report(new
        {
            BeforeWidth = before.Width,
            AfterWidth = after.Width,
            ScreenWidth = engine.Input.ScreenSize.X,
            BeforeBoxY = RedCentroidY(before) / before.Height,
            AfterBoxY = RedCentroidY(after) / after.Height,
            ClicksBefore = clicksBefore,
            ClicksAfter = clicks - clicksBefore,
        });
        return 0;
    }

    /// <summary>
    /// Averages the row of every clearly red pixel, or gives -1 if there is none. Callers divide by
    /// the picture height, so a missing box appears in the report as a small negative number, not
    /// as a position.
    /// </summary>
    private static double RedCentroidY(ScreenImage image)
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                if (r > 200 && g < 60 && b < 60)
                {
                    sum += y;
                    count++;
                }
            }
        }
        return count == 0 ? -1 : sum / (double)count;
    }
}

internal static partial class GuiChecks
{
    /// <summary>
    /// A preview camera draws a red quad above a blue one into a render texture that an image in the UI shows:
    /// which colours land in the image's upper and lower halves?
    /// </summary>
    internal static int Preview()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Preview");
        // The main camera sits 50 units up and looks level, so the quads near the origin are out
        // of its view. Any red or blue in the window must have come through the render texture.
        AddCamera(scene, new Vector3(0f, 50f, 0f), new Vector3(0f, 50f, 1f), Color.Black);
        var target = new RenderTextureRef("Preview", 128, 128);
        var previewObject = scene.CreateObject("Preview Camera");
        previewObject.Transform.Position = new Vector3(0f, 0f, -3f);
        var preview = previewObject.AddComponent<Camera>();
        preview.TargetTexture = target;
        preview.ClearColor = Color.White;
        // Bit 6 selects layer 6 and has to match the layer given to both quads below; otherwise
        // the preview would show only its white clear colour.
        preview.CullingMask = 1 << 6;
        // The quads meet at y = 0, the height of the preview camera, so the border between red and
        // blue runs through the middle of the picture.
        var top = AddMesh(scene, "Top", Mesh.CreateQuad(4f, 2f), new Material { Color = Color.Red, Unlit = true }, new Vector3(0f, 1f, 0f));
        var bottom = AddMesh(scene, "Bottom", Mesh.CreateQuad(4f, 2f), new Material { Color = Color.Blue, Unlit = true }, new Vector3(0f, -1f, 0f));
        top.GameObject.Layer = 6;
        bottom.GameObject.Layer = 6;
        var canvas = AddCanvas(scene);
        var rt = canvas.RectTransform.CreateChild("Picture");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 600f));
        rt.GameObject.AddComponent<Image>().RenderTexture = target;

        using var host = new DesktopHost(engine, Options(540, 960));
        var image = Capture(host, frames: 3);
        // the picture is 300 px square in the middle of the window
        var upper = image.GetPixel(270, 480 - 100);
        // The picture covers rows 330 to 630, so rows 380 and 580 lie in its upper and lower
        // halves. A texture drawn upside down would swap the two readings.
        var lower = image.GetPixel(270, 480 + 100);
        // (20, 20) is well outside the picture and shows the window's own background.
        var outside = image.GetPixel(20, 20);
        Report(new
        {
            UpperR = (int)upper.R, UpperB = (int)upper.B,
            LowerR = (int)lower.R, LowerB = (int)lower.B,
            OutsideR = (int)outside.R,
            PreviewRenders = preview.RenderCount,
        });
        return 0;
    }
}
