namespace HexDerby.Engine.Rendering;

/// <summary>An off-screen image a camera draws into (3D previews inside the UI).</summary>
/// <remarks>The backend creates the GPU copy on first use and frees it when the texture is released.</remarks>
public sealed class RenderTexture
{
    private static int nextId;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>How many times a camera has drawn into it; a preview that shows 0 has nothing yet.</summary>
    public int DrawCount { get; internal set; }

    /// <summary>Set once the texture is no longer needed; the backend frees its copy.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"{Name} {Width}×{Height}";
}
