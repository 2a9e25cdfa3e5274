/*
 * Renders one camera's view in a fixed order through Draw: scene uniforms, a collecting pass over
 * the renderers, then opaque batches, blob shadows, transparent meshes and particles. Collect
 * sorts visible renderers into batches, shadow casters, shadow receivers and transparent items,
 * and the draw methods consume those lists. Batches outlive a Draw so their arrays can be reused;
 * RecycleBatches empties them at the end and retires the idle ones. One raylib material is shared
 * by the mesh draws and refilled before each. Passes that change depth, blend or culling state put
 * it back before they return.
 */
using System.Numerics;
using HexDerby.Engine;
using HexDerby.Engine.Rendering;
using Raylib_cs;
using Camera = HexDerby.Engine.Rendering.Camera;
using EngineColor = HexDerby.Engine.Mathematics.Color;
using EngineMaterial = HexDerby.Engine.Rendering.Material;
using EngineMesh = HexDerby.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace HexDerby.Desktop.Rendering;

/// <summary>
/// Draws what one camera sees: opaque meshes (one instanced call for every renderer sharing a mesh and a material),
/// blob shadows, transparent meshes back to front, then particles. Allocation-free once the batches have grown to the
/// scene.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Counted in Draw calls: a batch is retired on the 121st Draw in a row that leaves it empty.
    /// Two cameras drawn per frame by one renderer reach that in about half as many frames.
    /// </summary>
    private const int BATCH_IDLE_FRAMES = 120;
    /// <summary>
    /// Raises the shadow quad above the receiver's top so the two surfaces do not flicker against
    /// each other in the depth test.
    /// </summary>
    private const float SHADOW_LIFT = 0.02f;

    private readonly GpuResources gpu;
    private readonly LitShader shader;
    /// <summary>
    /// Holds batches in use and those still waiting out their idle time; retired ones move to
    /// spareBatches.
    /// </summary>
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> activeBatches = new(64);
    private readonly List<Batch> idleBatches = new(16);
    private readonly Stack<Batch> spareBatches = new();
    private Transparent[] transparent = new Transparent[32];
    private int transparentCount;
    private MeshRenderer[] casters = new MeshRenderer[32];
    private int casterCount;
    private Bounds[] receivers = new Bounds[512];
    private int receiverCount;
    /// <summary>
    /// A struct whose Maps point to native memory: loaded once in the constructor, released in
    /// Dispose.
    /// </summary>
    private RlMaterial material;
    private readonly Texture particleSprite = Texture.SoftDisc(64, 0.15f, "Particle");
    private readonly Texture shadowSprite = Texture.SoftDisc(64, 0.45f, "BlobShadow");

    private readonly record struct BatchKey(EngineMesh Mesh, EngineMaterial Material);

    private struct Transparent
    {
        public MeshRenderer Renderer;
        /// <summary>
        /// Squared distance to the eye, which sorts the same as the true distance without a square
        /// root.
        /// </summary>
        public float Distance;
    }

    private sealed class Batch
    {
        public BatchKey Key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        /// <summary>
        /// Must be zero when Collect starts: Collect takes zero to mean "first use in this Draw"
        /// and only then lists the batch for drawing.
        /// </summary>
        public int Count;
        public int IdleFrames;
    }

    public SceneRenderer(GpuResources gpu, LitShader shader)
    {
        this.gpu = gpu;
        this.shader = shader;
        // Allocates native memory through raylib, so the window must be open by now.
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draw calls issued in the last <see cref="Draw"/>, for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the scene through <paramref name="camera"/> into the current target.</summary>
    public void Draw(GameEngine engine, Camera camera)
    {
        // Restarts for each camera; DrawOpaque and DrawTransparent add one per instanced call.
        DrawCalls = 0;
        var world = engine.Graphics;
        var settings = world.Settings;
        // ClearBackground clears depth together with colour, so a camera that skips it draws over
        // the existing picture and is still hidden by the depth already there.
        if (camera.ClearsColor)
        {
            Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        }

        var t = camera.Transform;
        Vector3 eye = t.Position;
        // Target is mirrored as a point, after adding the forward vector. An eye at (0, 2, -5)
        // looking along +z becomes position (0, 2, 5) and target (0, 2, 4), so raylib looks along
        // -z at the mirrored world.
        var view = new Camera3D
        {
            Position = Handedness.ToRaylib(eye),
            Target = Handedness.ToRaylib(eye + t.Forward),
            Up = Handedness.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);

        SetSceneUniforms(world, settings, camera, eye);
        Collect(world, camera, eye);

        // With blending off, alpha from a texture or vertex colour cannot make an opaque mesh
        // see-through. Opaque meshes go first because their depth then hides the shadows,
        // transparent meshes and particles behind them.
        Rlgl.DisableColorBlend();
        DrawOpaque();
        Rlgl.EnableColorBlend();
        if (settings.BlobShadows)
        {
            DrawShadows(settings);
        }
        DrawTransparent();
        DrawParticles(world, camera);

        Raylib.EndMode3D();
        // Puts fixed planes back so that later 3D drawing does not inherit this camera's range.
        Rlgl.SetClipPlanes(0.01, 1000.0);
        // Zeroes the batch counts, so it has to follow the drawing.
        RecycleBatches();
    }

    /// <summary>
    /// Without a sun the light colour is zero and only ambient light remains; the downward
    /// direction merely keeps the vector at unit length. Fog takes the camera's clear colour, so
    /// distant meshes fade into the background, and a zero range switches fog off in the shader.
    /// </summary>
    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Camera camera, Vector3 eye)
    {
        Vector3 lightDir = -Vector3.UnitY;
        Vector3 lightColor = Vector3.Zero;
        if (world.Sun is { } sun)
        {
            lightDir = Handedness.ToRaylib(Vector3.Normalize(sun.Transform.Forward));
            lightColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        var ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        var fog = new Vector3(camera.ClearColor.R, camera.ClearColor.G, camera.ClearColor.B);
        var range = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        Vector3 cameraPos = Handedness.ToRaylib(eye);
        shader.Instanced.SetScene(lightDir, lightColor, ambient, cameraPos, fog, range);
    }

    /// <summary>
    /// Refills the per-Draw lists, growing arrays only when they are full. The null-forgiving reads
    /// of material and mesh rely on IsVisible being false for a renderer that lacks either.
    /// </summary>
    private void Collect(RenderWorld world, Camera camera, Vector3 eye)
    {
        activeBatches.Clear();
        transparentCount = 0;
        casterCount = 0;
        receiverCount = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !camera.SeesLayer(r.GameObject.Layer))
            {
                continue;
            }
            var mat = r.SharedMaterial!;
            var mesh = r.Mesh!;
            // A caster is not also a receiver, so its shadow cannot land on its own bounds.
            // Transparent meshes may cast but do not receive.
            if (r.CastShadows)
            {
                Append(ref casters, ref casterCount, r);
            }
            else if (r.ReceiveShadows && !mat.Transparent)
            {
                Append(ref receivers, ref receiverCount, r.WorldBounds);
            }
            if (mat.Transparent)
            {
                // Measured from the transform's position rather than the centre of the bounds, so
                // a mesh with an off-centre pivot sorts by its pivot.
                float d = Vector3.DistanceSquared(r.Transform.Position, eye);
                Append(ref transparent, ref transparentCount, new Transparent { Renderer = r, Distance = d });
                continue;
            }
            var key = new BatchKey(mesh, mat);
            if (!batches.TryGetValue(key, out var batch))
            {
                // A spare keeps the array it has grown, which saves allocating again when
                // materials come and go.
                batch = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
                batch.Key = key;
                batch.Count = 0;
                batches.Add(key, batch);
            }
            if (batch.Count == 0)
            {
                activeBatches.Add(batch);
            }
            // Doubles when full: the 17th renderer in a new batch takes the array from 16 to 32.
            if (batch.Count == batch.Transforms.Length)
            {
                Array.Resize(ref batch.Transforms, batch.Count * 2);
            }
            batch.Transforms[batch.Count++] = Handedness.ModelToRaylib(r.Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Takes the array by reference because Array.Resize replaces it. The array must start with at
    /// least one slot, since doubling zero would leave no room for the item.
    /// </summary>
    private static void Append<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, count * 2);
        }
        array[count++] = item;
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < activeBatches.Count; i++)
        {
            var b = activeBatches[i];
            // The mesh comes from gpu, whose uploads have their winding reversed to match the
            // mirrored matrices.
            var mesh = gpu.GetMesh(b.Key.Mesh);
            var mat = b.Key.Material;
            PrepareMaterial(shader.Instanced, mat, opaque: true);
            if (mat.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            // a batch of one too: the driver then keeps one program and one vertex layout, not two
            fixed (Matrix4x4* transforms = b.Transforms)
            {
                Raylib.DrawMeshInstanced(mesh, material, transforms, b.Count);
            }
            DrawCalls++;
            // Culling is global state, so it is restored before the next batch, which may be
            // single-sided.
            if (mat.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
    }

    /// <summary>
    /// Writes the uniforms into the variant's program and points the shared material at that
    /// program and texture, so it must run right before the draw it is for. Opaque draws force
    /// alpha to 1, whatever the material's colour says. The tint travels in uColor, and the map
    /// colour stays white.
    /// </summary>
    private void PrepareMaterial(LitShader.Variant variant, EngineMaterial mat, bool opaque)
    {
        var c = mat.Color;
        var tint = new Vector4(c.R, c.G, c.B, opaque ? 1f : c.A);
        var st = new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y);
        var e = mat.Emissive;
        variant.SetMaterial(tint, st, new Vector3(e.R, e.G, e.B), mat.Unlit ? 1f : 0f);
        material.Shader = variant.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.GetTexture(mat.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
    }

    private void DrawTransparent()
    {
        if (transparentCount == 0)
        {
            return;
        }
        // insertion sort, farthest first: few transparent objects, and no comparer allocation
        for (int i = 1; i < transparentCount; i++)
        {
            var item = transparent[i];
            // Equal distances keep their collected order because the comparison is strict.
            // Distances 4, 25, 9 become 25, 4, 9 after the first pass and 25, 9, 4 after the
            // second.
            int j = i - 1;
            while (j >= 0 && transparent[j].Distance < item.Distance)
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = item;
        }
        // Depth is still tested, so opaque meshes hide what lies behind them, but transparent
        // surfaces no longer block one another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            var r = transparent[i].Renderer;
            var mat = r.SharedMaterial!;
            PrepareMaterial(shader.Instanced, mat, opaque: false);
            if (mat.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            Matrix4x4 model = Handedness.ModelToRaylib(r.Transform.LocalToWorldMatrix);
            // One instance per call, since merging renderers that share a material would break the
            // back-to-front order. The matrix is a local on the stack, so its address needs no
            // pinning.
            Raylib.DrawMeshInstanced(gpu.GetMesh(r.Mesh!), material, &model, 1);
            DrawCalls++;
            if (mat.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
            // Drops the reference so the reused array does not keep a removed renderer alive.
            transparent[i].Renderer = null!;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Puts a soft dark quad under each caster, on the highest receiver below its centre. Each
    /// caster is checked against every receiver, so the cost grows with the product of the two
    /// counts.
    /// </summary>
    private void DrawShadows(RenderSettings settings)
    {
        if (casterCount == 0)
        {
            return;
        }
        var sprite = gpu.GetTexture(shadowSprite);
        // Rlgl buffers quads and draws them with the state in force at the flush, so earlier
        // geometry is flushed before depth writes go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < casterCount; i++)
        {
            var caster = casters[i].WorldBounds;
            casters[i] = null!;
            Vector3 c = caster.Center;
            float bottom = caster.Min.Y;
            float best = float.NegativeInfinity;
            for (int k = 0; k < receiverCount; k++)
            {
                ref readonly Bounds rb = ref receivers[k];
                float top = rb.Max.Y;
                // A top may stand up to 0.25 above the caster's bottom, which allows for slight
                // overlap. With the bottom at 1.0 and tops at 0, 1.2 and 1.5, the last is rejected
                // and 1.2 wins.
                if (top > bottom + 0.25f || top <= best)
                {
                    continue;
                }
                Vector3 min = rb.Min;
                Vector3 max = rb.Max;
                // Only the caster's centre is tested, against the receiver's axis-aligned bounds,
                // so near an edge the quad can reach past the receiver.
                if (c.X >= min.X && c.X <= max.X && c.Z >= min.Z && c.Z <= max.Z)
                {
                    best = top;
                }
            }
            // No receiver lies under the centre, so there is nothing to draw the shadow on.
            if (float.IsNegativeInfinity(best))
            {
                continue;
            }
            float height = MathF.Max(0f, bottom - best);
            // Fades linearly with height, and the 0.01 floor prevents division by zero. At height
            // 1 with a fade height of 4, fade is 0.75; a strength of 0.5 then gives alpha 0.375 *
            // 255, rounded to 96.
            float fade = 1f - height / MathF.Max(settings.ShadowFadeHeight, 0.01f);
            if (fade <= 0f)
            {
                continue;
            }
            // The shadow widens as the caster rises: a larger extent of 0.5 gives radius 0.75 on
            // the ground and 0.825 at height 1.
            float radius = MathF.Max(caster.Extents.X, caster.Extents.Z) * (1.5f + 0.15f * height);
            byte alpha = (byte)Math.Clamp((int)MathF.Round(settings.ShadowStrength * fade * 255f), 0, 255);
            Rlgl.Color4ub(0, 0, 0, alpha);
            float y = best + SHADOW_LIFT;
            // a flat quad facing up, wound for raylib's right-handed frame (z mirrored)
            Quad(new Vector3(c.X - radius, y, -(c.Z + radius)), new Vector3(c.X - radius, y, -(c.Z - radius)),
                 new Vector3(c.X + radius, y, -(c.Z - radius)), new Vector3(c.X + radius, y, -(c.Z + radius)));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes while depth writes are still off; enabling them first would let the buffered
        // quads write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Corners run counter-clockwise as seen from the front, starting at the top left, or back-face
    /// culling would remove the quad. Call it between Begin and End, with texture and colour
    /// already set.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>
    /// Draws each particle as a quad spanned by the camera's right and up axes, so it always faces
    /// the view. Particles are not sorted by depth; they come out in emitter and array order.
    /// </summary>
    private void DrawParticles(RenderWorld world, Camera camera)
    {
        var emitters = world.ParticleEmitters;
        if (emitters.Count == 0)
        {
            return;
        }
        Vector3 right = Handedness.ToRaylib(camera.Transform.Right);
        Vector3 up = Handedness.ToRaylib(camera.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Mirrors the current blend mode, which is taken to be alpha on entry, so a flush happens
        // only when neighbouring emitters differ.
        bool additive = false;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.ParticleCount == 0 || !emitter.IsActiveAndAlive || !camera.SeesLayer(emitter.GameObject.Layer))
            {
                continue;
            }
            if (emitter.Additive != additive)
            {
                // a blend change needs what is batched so far drawn first; emitters of one kind share a batch
                Rlgl.DrawRenderBatchActive();
                additive = emitter.Additive;
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            var sprite = gpu.GetTexture(emitter.Texture ?? particleSprite);
            bool local = emitter.SimulationSpace == SimulationSpace.Local;
            // Local particles follow their emitter through its matrix, while others already hold
            // world positions. The matrix moves only the centre; the quad's size comes from SizeOf
            // alone.
            Matrix4x4 toWorld = local ? emitter.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                Vector3 centre = Handedness.ToRaylib(pos);
                float half = emitter.SizeOf(p) * 0.5f;
                var col = emitter.ColorOf(p);
                Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
                Vector3 r = right * half;
                Vector3 u = up * half;
                Quad(centre - r + u, centre - r - u, centre + r - u, centre + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The last emitter's quads must be drawn before blend mode and depth writes are restored.
        Rlgl.DrawRenderBatchActive();
        if (additive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Resets every batch for the next Draw and moves long-empty ones to the spares. Idle batches
    /// are gathered first and removed afterwards, so the dictionary is not changed while it is
    /// being enumerated.
    /// </summary>
    private void RecycleBatches()
    {
        idleBatches.Clear();
        foreach (var pair in batches)
        {
            var b = pair.Value;
            if (b.Count == 0)
            {
                if (++b.IdleFrames > BATCH_IDLE_FRAMES)
                {
                    idleBatches.Add(b);
                }
            }
            else
            {
                b.IdleFrames = 0;
                b.Count = 0;
            }
        }
        // a batch whose material copy was dropped (a tile's colour change ended) goes back to the spares
        for (int i = 0; i < idleBatches.Count; i++)
        {
            var b = idleBatches[i];
            // Removal needs the key, so it comes before the key is cleared; clearing it then
            // releases the mesh and material references.
            batches.Remove(b.Key);
            b.Key = default;
            b.IdleFrames = 0;
            spareBatches.Push(b);
        }
        activeBatches.Clear();
    }

    public static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Releases only the raylib material; gpu and shader were passed in and are left to their
    /// owner.
    /// </summary>
    public void Dispose()
    {
        // the default material's maps are raylib's; only the shader slot was borrowed
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        // UnloadMaterial also unloads map textures other than raylib's default, so the texture
        // left by the last drawn material is swapped out first; otherwise one still managed by gpu
        // would be freed here.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
        Raylib.UnloadMaterial(material);
    }
}
