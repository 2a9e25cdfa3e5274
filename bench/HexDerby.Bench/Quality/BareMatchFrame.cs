/*
 * Copies a rendered match scene out of the engine and replays it through raylib, as a cost to
 * compare the engine's own drawing with. Capture walks the world's renderers and particle emitters
 * once and leaves lists, batches and camera values that Draw reads without touching the engine, so
 * one capture can be drawn many times. GPU copies of meshes and textures are made when a capture
 * first meets them and kept until Dispose. Construction, capture, drawing and disposal all need
 * raylib's window and GL context, and Capture has to run before the first Draw.
 */
using System.Numerics;
using HexDerby.Desktop.Rendering;
using HexDerby.Engine;
using HexDerby.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = HexDerby.Engine.Rendering.Material;
using EngineMesh = HexDerby.Engine.Rendering.Mesh;
using EngineTexture = HexDerby.Engine.Rendering.Texture;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace HexDerby.Bench.Quality;

/// <summary>
/// The yardstick of a live match: what the match's last frame showed (its meshes, blob shadows and particles) copied
/// into plain arrays, then drawn with bare Raylib-cs calls and the same shader, with no engine in between. The copy is
/// taken between timed blocks; drawing it is what is timed.
/// </summary>
internal sealed unsafe class BareMatchFrame : IDisposable
{
    private readonly LitShader shader = new();
    private readonly Dictionary<EngineMesh, RlMesh> meshes = new();
    private readonly Dictionary<EngineTexture, Texture2D> textures = new();
    private readonly Dictionary<(EngineMesh, EngineMaterial), Batch> batchOf = new();
    private readonly List<Batch> batches = new();
    private readonly List<Single> transparent = new();
    private readonly List<(Vector3 Centre, float Radius, byte Alpha)> shadows = new();
    private readonly List<(Vector3 Centre, float Half, Color Color)> particles = new();
    private readonly Texture2D dot;
    private RlMaterial material;
    private Camera3D view;
    private Vector3 right;
    private Vector3 up;
    private Vector3 lightDir;
    private Vector3 lightColor;
    private Vector3 ambient;
    /// <summary>
    /// Kept in engine space, unlike the view and light values, because Capture measures distances
    /// to engine positions with it; Draw converts it for the shader.
    /// </summary>
    private Vector3 eye;
    private Vector3 fog;
    private Vector2 fogRange;
    private Color clear;
    private float near;
    private float far;

    /// <summary>
    /// A class rather than a struct, since batchOf and batches hold the same instance and Capture
    /// changes its count and array in place. Only the first Count transforms belong to the current
    /// capture; later slots may hold old ones.
    /// </summary>
    private sealed class Batch
    {
        public RlMesh Mesh;
        public Look Look;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    /// <summary>
    /// Shader inputs copied by value, so later changes to the engine's material don't reach a frame
    /// already captured. TextureTransform holds the scale in X and Y and the offset in Z and W.
    /// </summary>
    private readonly record struct Look(Vector4 Tint, Vector4 TextureTransform, Vector3 Emission, float Unlit, Texture2D Texture, bool DoubleSided);

    /// <summary>
    /// Distance is squared and measured in engine space, which is enough for ordering.
    /// </summary>
    private readonly record struct Single(RlMesh Mesh, Look Look, Matrix4x4 Transform, float Distance);

    /// <summary>
    /// The soft disc is uploaded once here and textures both the blob shadows and the particles.
    /// </summary>
    public BareMatchFrame()
    {
        material = Raylib.LoadMaterialDefault();
        var disc = EngineTexture.SoftDisc(64, 0.15f);
        dot = Upload(disc);
    }

    /// <summary>Meshes and particles drawn by the last capture.</summary>
    public int DrawnMeshes { get; private set; }

    public int DrawnParticles => particles.Count;

    /// <summary>Copies what <paramref name="engine"/>'s main camera sees now.</summary>
    public void Capture(GameEngine engine)
    {
        var world = engine.Graphics;
        var camera = world.MainCamera ?? throw new InvalidOperationException("the match has no main camera");
        var settings = world.Settings;
        var t = camera.Transform;
        eye = t.Position;
        view = new Camera3D
        {
            Position = Handedness.ToRaylib(eye),
            Target = Handedness.ToRaylib(eye + t.Forward),
            Up = Handedness.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        near = camera.NearClip;
        far = camera.FarClip;
        right = Handedness.ToRaylib(t.Right);
        up = Handedness.ToRaylib(t.Up);
        clear = SceneRenderer.ToRaylib(camera.ClearColor);
        // Without a sun the light keeps a valid downward direction but has no colour, so no stale
        // sun survives from an earlier capture.
        lightDir = -Vector3.UnitY;
        lightColor = Vector3.Zero;
        if (world.Sun is { } sun)
        {
            lightDir = Handedness.ToRaylib(Vector3.Normalize(sun.Transform.Forward));
            lightColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        fog = new Vector3(camera.ClearColor.R, camera.ClearColor.G, camera.ClearColor.B);
        // A zero range is what the shader is given when fog is off.
        fogRange = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;

        // Batches outlive a capture with their arrays, so a steady scene needs no new ones. One
        // whose renderers are gone stays at zero and Draw skips it.
        foreach (var b in batches)
        {
            b.Count = 0;
        }
        transparent.Clear();
        shadows.Clear();
        particles.Clear();
        var receivers = new List<Bounds>();
        var casters = new List<Bounds>();
        DrawnMeshes = 0;
        foreach (var r in world.Renderers)
        {
            if (!r.IsVisible || !camera.SeesLayer(r.GameObject.Layer))
            {
                continue;
            }
            // Counts renderers, transparent ones included, not distinct meshes or draw calls.
            DrawnMeshes++;
            var mat = r.SharedMaterial!;
            if (r.CastShadows)
            {
                casters.Add(r.WorldBounds);
            }
            else if (r.ReceiveShadows && !mat.Transparent)
            {
                // A caster is never also a receiver, so an object can't catch its own blob shadow.
                receivers.Add(r.WorldBounds);
            }
            var mesh = MeshOf(r.Mesh!);
            var look = LookOf(mat);
            Matrix4x4 m = Handedness.ModelToRaylib(r.Transform.LocalToWorldMatrix);
            if (mat.Transparent)
            {
                transparent.Add(new Single(mesh, look, m, Vector3.DistanceSquared(r.Transform.Position, eye)));
                continue;
            }
            // materials are compared by what they show now: a tile's own copy changes every frame while it colours
            var key = (r.Mesh!, mat);
            if (!batchOf.TryGetValue(key, out var batch))
            {
                batch = new Batch { Mesh = mesh };
                batchOf.Add(key, batch);
                batches.Add(batch);
            }
            // Refreshed for each renderer, not just when the batch is created: the key is the
            // material itself, whose colours may have changed since the last capture.
            batch.Look = look;
            if (batch.Count == batch.Transforms.Length)
            {
                // Doubles when full: the 17th transform grows the array from 16 to 32.
                Array.Resize(ref batch.Transforms, batch.Count * 2);
            }
            batch.Transforms[batch.Count++] = m;
        }
        // Farthest first, so nearer transparent surfaces blend over those behind them. The sort
        // isn't stable, so equal distances may come out in either order.
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        if (settings.BlobShadows)
        {
            // Runs after the renderer loop because a caster may be listed before the surface
            // beneath it.
            CaptureShadows(settings, casters, receivers);
        }
        foreach (var emitter in world.ParticleEmitters)
        {
            if (emitter.ParticleCount == 0 || !emitter.IsActiveAndAlive || !camera.SeesLayer(emitter.GameObject.Layer))
            {
                continue;
            }
            bool local = emitter.SimulationSpace == SimulationSpace.Local;
            Matrix4x4 toWorld = local ? emitter.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            foreach (var p in emitter.Particles)
            {
                // Locally simulated particles move with their emitter and need its matrix; the
                // others are already in world space. Half the size is stored because Draw builds
                // each quad outwards from its centre.
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var c = emitter.ColorOf(p);
                particles.Add((Handedness.ToRaylib(pos), emitter.SizeOf(p) * 0.5f, new Color(c.R8, c.G8, c.B8, c.A8)));
            }
        }
    }

    /// <summary>
    /// Finds the highest receiver under each caster's centre and places one blob there, comparing
    /// bounds in engine space. A caster with nothing below it, or too far above it, gets none.
    /// </summary>
    private void CaptureShadows(RenderSettings settings, List<Bounds> casters, List<Bounds> receivers)
    {
        foreach (var caster in casters)
        {
            Vector3 c = caster.Center;
            float bottom = caster.Min.Y;
            float best = float.NegativeInfinity;
            foreach (var rb in receivers)
            {
                float top = rb.Max.Y;
                // The 0.25 margin accepts a surface slightly above the caster's bottom, as when
                // bounds overlap. With the bottom at 1.0, a top at 1.2 passes and beats one at 0,
                // and the height is then clamped to 0.
                if (top <= bottom + 0.25f && top > best && c.X >= rb.Min.X && c.X <= rb.Max.X && c.Z >= rb.Min.Z && c.Z <= rb.Max.Z)
                {
                    best = top;
                }
            }
            if (float.IsNegativeInfinity(best))
            {
                continue;
            }
            float height = MathF.Max(0f, bottom - best);
            // The blob weakens linearly with height: 1 unit up with a fade height of 4 gives 0.75,
            // and a strength of 0.5 then gives alpha 96. The 0.01 floor prevents division by zero.
            float fade = 1f - height / MathF.Max(settings.ShadowFadeHeight, 0.01f);
            if (fade <= 0f)
            {
                continue;
            }
            float radius = MathF.Max(caster.Extents.X, caster.Extents.Z) * (1.5f + 0.15f * height);
            byte alpha = (byte)Math.Clamp((int)MathF.Round(settings.ShadowStrength * fade * 255f), 0, 255);
            // Lifted by 0.02 so the quad doesn't fight the surface for depth; Z is negated to go
            // from engine to raylib coordinates.
            shadows.Add((new Vector3(c.X, best + 0.02f, -c.Z), radius, alpha));
        }
    }

    /// <summary>Draws the captured frame and presents it.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        shader.Instanced.SetScene(lightDir, lightColor, ambient, Handedness.ToRaylib(eye), fog, fogRange);

        Rlgl.DisableColorBlend();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0)
            {
                continue;
            }
            // as the game draws: every batch instanced, a lone mesh as a batch of one
            Use(shader.Instanced, b.Look, opaque: true);
            if (b.Look.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            // Pinned so the native call can read the array, of which it takes only Count entries.
            fixed (Matrix4x4* m = b.Transforms)
            {
                Raylib.DrawMeshInstanced(b.Mesh, material, m, b.Count);
            }
            if (b.Look.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
        Rlgl.EnableColorBlend();

        // rlgl queues quads and applies depth state when the queue is flushed, so pending work
        // goes out before the mask changes. With depth writes off, until the particles are done,
        // blended surfaces are still hidden by opaque ones but don't hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (c, radius, alpha) in shadows)
        {
            Rlgl.Color4ub(0, 0, 0, alpha);
            Render.BareRaylibFrame.Quad(c + new Vector3(-radius, 0, -radius), c + new Vector3(-radius, 0, radius), c + new Vector3(radius, 0, radius), c + new Vector3(radius, 0, -radius));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Mesh draws are issued at once while quads wait in the queue; without this flush the
        // shadows would land on top of the transparent meshes.
        Rlgl.DrawRenderBatchActive();

        foreach (var s in transparent)
        {
            Use(shader.Instanced, s.Look, opaque: false);
            // A foreach variable is read-only, so a local copy supplies the address.
            var transform = s.Transform;
            Raylib.DrawMeshInstanced(s.Mesh, material, &transform, 1);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (c, half, color) in particles)
        {
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vector3 r = right * half;
            Vector3 u = up * half;
            // Corners run counter-clockwise as the camera sees them, built from its right and up
            // axes so that the quad faces it.
            Render.BareRaylibFrame.Quad(c - r + u, c - r - u, c + r - u, c + r + u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed while depth writes are still off, or the particles would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Loads one look into the shader and the shared material, so it must run before each draw that
    /// uses a different look. Opaque looks get alpha 1 whatever their tint says, and the albedo
    /// colour stays white so the tint isn't applied twice.
    /// </summary>
    private void Use(LitShader.Variant variant, in Look look, bool opaque)
    {
        var tint = opaque ? look.Tint with { W = 1f } : look.Tint;
        variant.SetMaterial(tint, look.TextureTransform, look.Emission, look.Unlit);
        material.Shader = variant.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
    }

    /// <summary>
    /// Uploads on first sight only; later edits to the same mesh object are not picked up.
    /// </summary>
    private RlMesh MeshOf(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuResources.Upload(mesh);
            meshes.Add(mesh, gpu);
        }
        return gpu;
    }

    private Look LookOf(EngineMaterial mat)
    {
        var c = mat.Color;
        var e = mat.Emissive;
        var texture = mat.Texture is null ? GpuResources.White : TextureOf(mat.Texture);
        return new Look(new Vector4(c.R, c.G, c.B, c.A), new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y),
            new Vector3(e.R, e.G, e.B), mat.Unlit ? 1f : 0f, texture, mat.DoubleSided);
    }

    /// <summary>
    /// Pixels, filter and wrap are likewise read once per texture.
    /// </summary>
    private Texture2D TextureOf(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = Upload(texture);
            Raylib.SetTextureFilter(gpu, texture.Filter == HexDerby.Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, texture.Wrap == HexDerby.Engine.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            textures.Add(texture, gpu);
        }
        return gpu;
    }

    /// <summary>
    /// Expects four bytes per pixel. The pixels stay pinned only for the call, which copies them to
    /// the GPU, and the image must not be passed to UnloadImage because its memory is managed.
    /// </summary>
    private static Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.UnloadTexture(dot);
        // UnloadMaterial frees a shader that isn't raylib's default, and this one belongs to the
        // LitShader disposed below. The albedo map is also reset, as it may still name a texture
        // unloaded above.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
        Raylib.UnloadMaterial(material);
        shader.Dispose();
    }
}
