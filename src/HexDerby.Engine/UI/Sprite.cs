using System.Numerics;

namespace HexDerby.Engine.UI;

/// <summary>A picture an image shows: a key the backend resolves to a texture, or pixels made in code.</summary>
/// <remarks>Immutable; make a new sprite to change the picture.</remarks>
public sealed class Sprite
{
    /// <summary>A sprite the backend looks up by <paramref name="name"/> (for example "icons/coin").</summary>
    public Sprite(string name, Vector2 size = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (size.X < 0 || size.Y < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A sprite size cannot be negative.");
        }
        Name = name;
        Size = size;
    }

    private Sprite(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Size = new Vector2(width, height);
        Pixels = rgba;
    }

    /// <summary>A sprite from RGBA8 pixels, rows top to bottom; <paramref name="name"/> keys the backend's texture cache.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        CheckPixels(name, width, height, rgba);
        return new Sprite(name, width, height, (byte[])rgba.Clone());
    }

    /// <summary>
    /// A sprite that takes <paramref name="rgba"/> over instead of copying it, for pixels made only to become this
    /// sprite; the caller must not change the array afterwards.
    /// </summary>
    public static Sprite FromOwnedPixels(string name, int width, int height, byte[] rgba)
    {
        CheckPixels(name, width, height, rgba);
        return new Sprite(name, width, height, rgba);
    }

    private static void CheckPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        }
    }

    /// <summary>The key the backend resolves; also the texture-cache key of pixel sprites.</summary>
    public string Name { get; }

    /// <summary>Natural size in pixels, or zero when only the backend knows it.</summary>
    public Vector2 Size { get; }

    /// <summary>RGBA8 pixels, rows top to bottom, for sprites made in code; null for named ones.</summary>
    public byte[]? Pixels { get; }

    public override string ToString() => Name;
}
