namespace HexDerby.Engine.UI;

/// <summary>
/// An off-screen picture the backend renders a camera into and an <see cref="Image"/> shows, for 3D previews inside the UI.
/// </summary>
/// <remarks>Only a handle: the backend creates the texture on first use and frees it when <see cref="IsReleased"/> turns true.</remarks>
public sealed class RenderTextureRef
{
    public RenderTextureRef(string name, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Set by the owner when the texture is no longer needed; the backend frees it.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
