using Raylib_cs;
using EngineMesh = HexDerby.Engine.Rendering.Mesh;
using EngineRenderTexture = HexDerby.Engine.UI.RenderTextureRef;
using EngineTexture = HexDerby.Engine.Rendering.Texture;

namespace HexDerby.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and again only when the engine
/// object's version changes. Every Load here is paired with an Unload in <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, Uploaded<Mesh>> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, Uploaded<Texture2D>> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> renderTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> released = new();

    private struct Uploaded<T>
    {
        public T Value;
        public int Version;
    }

    /// <summary>The 1×1 white texture raylib keeps; what an untextured material samples.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public int MeshUploads { get; private set; }

    /// <summary>Drops each mesh's CPU-side arrays once uploaded (<see cref="EngineMesh.ReleaseArrays"/>).</summary>
    public bool ReleasesMeshArrays { get; set; }

    public Mesh GetMesh(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var up))
        {
            if (up.Version == mesh.Version)
            {
                return up.Value;
            }
            Raylib.UnloadMesh(up.Value);
        }
        var gpu = Upload(mesh);
        meshes[mesh] = new Uploaded<Mesh> { Value = gpu, Version = mesh.Version };
        if (ReleasesMeshArrays)
        {
            mesh.ReleaseArrays();
        }
        MeshUploads++;
        return gpu;
    }

    /// <summary>
    /// Copies a mesh into raylib's arrays, reversing each triangle's winding for the mirrored world, and uploads it.
    /// </summary>
    /// <remarks>
    /// Drawing reads only the GPU buffers, so the vertex arrays are freed once uploaded; the index array stays,
    /// since raylib draws by index only while the mesh has one (it is also the smallest).
    /// </remarks>
    public static Mesh Upload(EngineMesh source)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        var uvs = source.Uvs;
        var colors = source.Colors;
        var indices = source.Indices;
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : indices.Length;

        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (colors is not null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        }
        for (int v = 0; v < vertexCount; v++)
        {
            // without indices, vertex v is corner v of the triangle list, in reversed winding
            int src = indexed ? v : indices[v - v % 3 + (v % 3 == 0 ? 0 : 3 - v % 3)];
            var p = positions[src];
            var n = normals[src];
            var t = uvs[src];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            mesh.TexCoords[v * 2] = t.X;
            mesh.TexCoords[v * 2 + 1] = t.Y;
            if (colors is not null)
            {
                var c = colors[src];
                mesh.Colors[v * 4] = c.R8;
                mesh.Colors[v * 4 + 1] = c.G8;
                mesh.Colors[v * 4 + 2] = c.B8;
                mesh.Colors[v * 4 + 3] = c.A8;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int i = 0; i < indices.Length; i += 3)
            {
                mesh.Indices[i] = (ushort)indices[i];
                mesh.Indices[i + 1] = (ushort)indices[i + 2];
                mesh.Indices[i + 2] = (ushort)indices[i + 1];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        ReleaseVertexArrays(ref mesh);
        return mesh;
    }

    /// <summary>Frees the CPU copies of an uploaded mesh's vertex data; <see cref="Raylib.UnloadMesh"/> skips what is gone.</summary>
    internal static void ReleaseVertexArrays(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    public Texture2D GetTexture(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (textures.TryGetValue(texture, out var up))
        {
            if (up.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                {
                    Raylib.UpdateTexture(up.Value, p);
                }
                up.Version = texture.Version;
                textures[texture] = up;
            }
            return up.Value;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image); // copies; the managed pixels are not kept
        }
        Raylib.SetTextureFilter(gpu, texture.Filter == HexDerby.Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == HexDerby.Engine.Rendering.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[texture] = new Uploaded<Texture2D> { Value = gpu, Version = texture.Version };
        return gpu;
    }

    public RenderTexture2D GetRenderTexture(EngineRenderTexture texture)
    {
        if (!renderTextures.TryGetValue(texture, out var rt))
        {
            rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            renderTextures[texture] = rt;
        }
        return rt;
    }

    public bool TryGetRenderTexture(EngineRenderTexture texture, out RenderTexture2D rt) => renderTextures.TryGetValue(texture, out rt);

    /// <summary>Frees render textures the game has released.</summary>
    public void CollectReleased()
    {
        if (renderTextures.Count == 0)
        {
            return;
        }
        released.Clear();
        foreach (var pair in renderTextures)
        {
            if (pair.Key.IsReleased)
            {
                released.Add(pair.Key);
            }
        }
        for (int i = 0; i < released.Count; i++)
        {
            Raylib.UnloadRenderTexture(renderTextures[released[i]]);
            renderTextures.Remove(released[i]);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values)
        {
            Raylib.UnloadMesh(m.Value);
        }
        meshes.Clear();
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t.Value);
        }
        textures.Clear();
        foreach (var rt in renderTextures.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }
        renderTextures.Clear();
    }
}
