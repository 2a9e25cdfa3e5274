using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Desktop.Tests;

internal static partial class GuiChecks
{
    private static Camera AddCamera(Scene scene, Vector3 position, Vector3 lookAt, Color sky)
    {
        var obj = scene.CreateObject("Camera");
        obj.Tag = Camera.MAIN_TAG;
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = sky;
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        scene.Engine.Graphics.Settings.FogEnabled = false;
        scene.Engine.Graphics.Settings.BlobShadows = false;
        return camera;
    }

    private static MeshRenderer AddMesh(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A red box to the right of the camera's forward axis: where do its pixels land?</summary>
    private static int RedBox()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("RedBox");
        AddCamera(scene, Vector3.Zero, new Vector3(0f, 0f, 1f), Color.Black);
        AddMesh(scene, "Box", Mesh.CreateBox(1f), new Material { Color = Color.Red, Unlit = true }, new Vector3(2.5f, 0f, 8f));
        using var host = new DesktopHost(engine, Options());
        var image = Capture(host);
        long sumX = 0;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                if (r > 200 && g < 60 && b < 60)
                {
                    sumX += x;
                    count++;
                }
            }
        }
        Report(new { image.Width, image.Height, RedPixels = count, RedCentroidX = count == 0 ? -1.0 : sumX / (double)count });
        return 0;
    }

    /// <summary>A box whose near face is green and far face red, seen face on: only the near face may show.</summary>
    private static int Faces()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Faces");
        AddCamera(scene, new Vector3(0f, 0f, -4f), Vector3.Zero, Color.Black);
        var mesh = Mesh.CreateBox(1.5f);
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            // each face is four vertices; colour a face by the way its normal points
            Vector3 n = mesh.Normals[i];
            colors[i] = n.Z < -0.5f ? Color.Green : n.Z > 0.5f ? Color.Red : Color.Blue;
        }
        mesh.SetData(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colors);
        AddMesh(scene, "Box", mesh, new Material { Unlit = true }, Vector3.Zero);
        using var host = new DesktopHost(engine, Options());
        var image = Capture(host);
        var centre = image.GetPixel(image.Width / 2, image.Height / 2);
        Report(new { R = (int)centre.R, G = (int)centre.G, B = (int)centre.B });
        return 0;
    }

    /// <summary>A quad whose texture is red on the left half and green on the right, before and after a half-width offset.</summary>
    private static int TextureOffset()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("TextureOffset");
        AddCamera(scene, new Vector3(0f, 0f, -2f), Vector3.Zero, Color.Black);
        var texture = new Texture(2, 1, "Halves") { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.MarkChanged();
        var material = new Material { Texture = texture, Unlit = true };
        AddMesh(scene, "Quad", Mesh.CreateQuad(2f, 2f), material, Vector3.Zero);
        using var host = new DesktopHost(engine, Options());
        var before = Capture(host);
        material.TextureOffset = new Vector2(0.5f, 0f);
        var after = Capture(host, frames: 1);
        // a quarter of the way in from the left edge of the window, on the quad
        int x = before.Width / 4;
        int y = before.Height / 2;
        var b = before.GetPixel(x, y);
        var a = after.GetPixel(x, y);
        Report(new { BeforeR = (int)b.R, BeforeG = (int)b.G, AfterR = (int)a.R, AfterG = (int)a.G });
        return 0;
    }
}

internal static partial class GuiChecks
{
    /// <summary>A ball hovering over a white floor, seen from above: how dark is the floor just outside the ball?</summary>
    internal static int Shadow()
    {
        using var engine = NewEngine();
        var scene = engine.Scenes.CreateEmpty("Shadow");
        AddCamera(scene, new Vector3(0f, 10f, -0.001f), Vector3.Zero, Color.Black);
        engine.Graphics.Settings.BlobShadows = true;
        engine.Graphics.Settings.ShadowStrength = 0.6f;
        AddMesh(scene, "Floor", Mesh.CreatePlane(20f, 20f), new Material { Unlit = true }, Vector3.Zero);
        var ball = AddMesh(scene, "Ball", Mesh.CreateSphere(0.3f), new Material { Color = Color.Blue, Unlit = true }, new Vector3(0f, 1f, 0f));
        ball.CastShadows = true;
        using var host = new DesktopHost(engine, Options(400, 400));
        var image = Capture(host);
        // the ball covers about 0.33 units around the centre; the shadow reaches about 0.5
        float pixelsPerUnit = image.Height / (2f * 10f * MathF.Tan(30f * MathF.PI / 180f));
        int ring = (int)(image.Width / 2 + 0.4f * pixelsPerUnit);
        var near = image.GetPixel(ring, image.Height / 2);
        var far = image.GetPixel(image.Width / 2 + (int)(3f * pixelsPerUnit), image.Height / 2);
        Report(new { NearShadow = (int)near.R, Floor = (int)far.R });
        return 0;
    }
}
