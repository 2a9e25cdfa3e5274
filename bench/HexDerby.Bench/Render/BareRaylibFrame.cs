/*
 * Uploads a benchmark scene to the GPU once, then steps and draws a complete frame per Draw call.
 * The constructor turns the world's tile poses into Raylib matrices that later frames reuse, while
 * Draw recomputes car matrices and particle state from the elapsed time it accumulates. Within a
 * frame the order matters: opaque instanced meshes first, then blended quads with depth writes
 * off, then the 2D rows. Construction, Draw and Dispose need Raylib's graphics context to be open,
 * and Dispose comes last.
 */
using System.Numerics;
using HexDerby.Desktop.Rendering;
using Raylib_cs;
using Color = HexDerby.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace HexDerby.Bench.Render;

/// <summary>
/// The benchmark's yardstick: the same meshes, shader, particles and UI drawn with plain Raylib-cs calls from
/// precomputed data, with no engine in between.
/// </summary>
internal sealed unsafe class BareRaylibFrame : IDisposable
{
    private const string FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly BenchWorld world;
    private readonly LitShader shader = new();
    private readonly Mesh tile;
    private readonly Mesh car;
    private readonly Texture2D tileTexture;
    private readonly Texture2D dot;
    private readonly Matrix4x4[] tiles;
    private readonly Matrix4x4[] cars = new Matrix4x4[RenderBenchmark.CARS];
    private readonly Vector3[] particlePos = new Vector3[RenderBenchmark.PARTICLES];
    private readonly Vector3[] particleVel = new Vector3[RenderBenchmark.PARTICLES];
    private readonly float[] particleAge = new float[RenderBenchmark.PARTICLES];
    private readonly Font font;
    /// <summary>
    /// True only when the constructor loaded FONT itself. Raylib's built-in font belongs to Raylib,
    /// so Dispose must leave it alone.
    /// </summary>
    private readonly bool ownFont;
    private Material material;
    private float time;
    /// <summary>
    /// Must not be zero: the shifts and XORs in Random01 would then return zero forever. The fixed
    /// start gives the same sequence in each run.
    /// </summary>
    private uint seed = 1;

    public BareRaylibFrame(BenchWorld world, bool loadFont)
    {
        this.world = world;
        tile = GpuResources.Upload(world.TileMesh);
        car = GpuResources.Upload(world.CarMesh);
        tileTexture = Upload(world.TileMaterial.Texture!.Pixels, world.TileMaterial.Texture.Width, world.TileMaterial.Texture.Height);
        Raylib.SetTextureFilter(tileTexture, TextureFilter.Point);
        var disc = HexDerby.Engine.Rendering.Texture.SoftDisc(64, 0.15f);
        dot = Upload(disc.Pixels, disc.Width, disc.Height);
        tiles = new Matrix4x4[world.TilePoses.Count];
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i] = Handedness.ModelToRaylib(world.TilePoses[i]);
        }
        material = Raylib.LoadMaterialDefault();
        ownFont = loadFont && File.Exists(FONT);
        // A null character list with count 0 makes Raylib load its default character set. Glyphs
        // are rasterised at 32 pixels and drawn at 25.
        font = ownFont ? Raylib.LoadFontEx(FONT, 32, null!, 0) : Raylib.GetFontDefault();
        for (int i = 0; i < particleAge.Length; i++)
        {
            particleAge[i] = i / (float)particleAge.Length; // staggered, like a steady rate
        }
    }

    private static Texture2D Upload(byte[] pixels, int width, int height)
    {
        // The array stays pinned while Raylib reads it to create the texture. The image only
        // borrows this managed memory, so it must not be passed to UnloadImage. The buffer must
        // hold width * height * 4 bytes.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// A xorshift step whose low 24 bits are scaled to 0 to 1, both ends included. From seed 1 the
    /// state becomes 8193, stays so after the right shift, then 270369, giving about 0.016.
    /// </summary>
    private float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public void Draw(float dt)
    {
        time += dt;
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = Handedness.ModelToRaylib(BenchWorld.CarPose(i, cars.Length, time));
        }
        for (int i = 0; i < particlePos.Length; i++)
        {
            particleAge[i] += dt;
            if (particleAge[i] >= 1f)
            {
                // Subtracting 1 instead of resetting to 0 keeps the overshoot, so the stagger
                // survives: 0.99 + 0.02 restarts at 0.01. It happens once per call, so ages stay
                // below 1 only while dt is at most 1.
                particleAge[i] -= 1f;
                particlePos[i] = new Vector3(-6f + 4f * (i % 4), 0.2f, 0f);
                particleVel[i] = new Vector3(Random01() - 0.5f, 2f + 2f * Random01(), Random01() - 0.5f);
            }
            particleVel[i].Y -= 5f * dt;
            particlePos[i] += particleVel[i] * dt;
        }

        var cam = world.Camera;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(150, 200, 240, 255));
        var view = new Camera3D
        {
            Position = Handedness.ToRaylib(cam.Transform.Position),
            Target = Handedness.ToRaylib(cam.Transform.Position + cam.Transform.Forward),
            Up = Handedness.ToRaylib(cam.Transform.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        var light = Handedness.ToRaylib(world.Sun.Transform.Forward);
        var eye = Handedness.ToRaylib(cam.Transform.Position);
        // The clear colour above scaled to 0 to 1; change both together to keep them equal.
        var sky = new Vector3(150 / 255f, 200 / 255f, 240 / 255f);
        shader.Instanced.SetScene(light, Vector3.One, new Vector3(0.4f), eye, sky, new Vector2(40f, 140f));

        Rlgl.DisableColorBlend();
        shader.Instanced.SetMaterial(Vector4.One, new Vector4(1f, 0f, 0f, 0.1f), Vector3.Zero, 0f);
        material.Shader = shader.Instanced.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tileTexture;
        Raylib.DrawMeshInstanced(tile, material, tiles, tiles.Length);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
        for (int i = 0; i < cars.Length; i++)
        {
            // each car its own colour: a batch of one, as the game draws it
            Color c = world.CarMaterials[i].Color;
            shader.Instanced.SetMaterial(new Vector4(c.R, c.G, c.B, 1f), new Vector4(1f, 1f, 0f, 0f), Vector3.Zero, 0f);
            // A local copy has a fixed stack address, so it can be passed by pointer without
            // pinning the array.
            var transform = cars[i];
            Raylib.DrawMeshInstanced(car, material, &transform, 1);
        }
        Rlgl.EnableColorBlend();

        // The quads are still tested against the meshes' depth but write none, so overlapping
        // transparent ones do not cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 128);
        for (int i = 0; i < cars.Length; i++)
        {
            // column layout: the translation sits in the fourth column
            var p = new Vector3(cars[i].M14, 0.02f, cars[i].M34);
            // A flat 3 by 3 square that ignores the car's rotation. The corners run
            // counter-clockwise seen from above, so back-face culling keeps it.
            Quad(p + new Vector3(-1.5f, 0, -1.5f), p + new Vector3(-1.5f, 0, 1.5f), p + new Vector3(1.5f, 0, 1.5f), p + new Vector3(1.5f, 0, -1.5f));
        }
        Rlgl.End();
        Vector3 right = Handedness.ToRaylib(cam.Transform.Right) * 0.15f;
        Vector3 up = Handedness.ToRaylib(cam.Transform.Up) * 0.15f;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particlePos.Length; i++)
        {
            // Fades with age: at 0.5 green is 140 and alpha 127.
            Rlgl.Color4ub(255, (byte)(200 - particleAge[i] * 120), 60, (byte)(255 - particleAge[i] * 255));
            var c = Handedness.ToRaylib(particlePos[i]);
            Quad(c - right + up, c - right - up, c + right - up, c + right + up);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Rlgl queues vertices, so the quads must be flushed here, before depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        // the same forty elements: ten panels, ten buttons and their twenty labels
        for (int i = 0; i < world.Rows.Count; i++)
        {
            float y = 20f + 85f * i;
            Raylib.DrawRectangleRounded(new Rectangle(20f, y, 500f, 75f), 0.4f, 8, new RlColor(255, 255, 255, 217));
            Raylib.DrawRectangleRounded(new Rectangle(375f, y + 10f, 130f, 55f), 1f, 8, new RlColor(255, 120, 40, 255));
            Raylib.DrawTextEx(font, world.Rows[i].Label, new Vector2(35f, y + 25f), 25f, 1f, RlColor.Black);
            Raylib.DrawTextEx(font, world.Rows[i].Button, new Vector2(405f, y + 25f), 25f, 1f, RlColor.White);
        }
        Raylib.EndDrawing();
    }

    /// <summary>One textured quad in an open <c>Rlgl.Begin(DrawMode.Quads)</c> batch, corners in drawing order.</summary>
    internal static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Rlgl attaches the current texture coordinate to the next vertex, so each one is set
        // first.
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(tile);
        Raylib.UnloadMesh(car);
        Raylib.UnloadTexture(tileTexture);
        Raylib.UnloadTexture(dot);
        if (ownFont)
        {
            Raylib.UnloadFont(font);
        }
        // UnloadMaterial also frees a shader that is not the default one. After Draw the material
        // holds the shader owned by the LitShader, so the default is put back first and
        // shader.Dispose does the freeing.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
        Raylib.UnloadMaterial(material);
        shader.Dispose();
    }
}
