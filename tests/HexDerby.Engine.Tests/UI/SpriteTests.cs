/*
 * Checks the two ways to build a Sprite from RGBA bytes: FromPixels copies the caller's array,
 * while FromOwnedPixels keeps the array itself, so the caller hands it over. Both apply the same
 * size checks.
 */
using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void FromPixels_Copies_SoLaterEditsToTheCallersArrayDoNotShow()
    {
        byte[] rgba = [1, 2, 3, 4, 5, 6, 7, 8];
        var sprite = Sprite.FromPixels("two", 2, 1, rgba);
        rgba[0] = 99;
        Assert.NotSame(rgba, sprite.Pixels);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, sprite.Pixels);
        Assert.Equal(new Vector2(2, 1), sprite.Size);
    }

    [Fact]
    public void FromOwnedPixels_KeepsTheArrayItWasGiven()
    {
        byte[] rgba = [1, 2, 3, 4];
        var sprite = Sprite.FromOwnedPixels("one", 1, 1, rgba);
        Assert.Same(rgba, sprite.Pixels);
        Assert.Equal("one", sprite.Name);
        Assert.Equal(new Vector2(1, 1), sprite.Size);
    }

    /// <summary>
    /// The pixel array must hold width × height × 4 bytes, 16 for 2×2. The case of width 0 passes 0
    /// bytes, a matching length, so only the width can be at fault.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15, "rgba")] // one byte short of 2×2 RGBA
    [InlineData(0, 1, 0, "width")]
    [InlineData(1, -1, 4, "height")]
    public void BadPixels_AreRejectedNamingTheArgument_ByBothFactories(int width, int height, int bytes, string argument)
    {
        var copied = Assert.ThrowsAny<ArgumentException>(() => Sprite.FromPixels("bad", width, height, new byte[bytes]));
        var owned = Assert.ThrowsAny<ArgumentException>(() => Sprite.FromOwnedPixels("bad", width, height, new byte[bytes]));
        Assert.Equal(argument, copied.ParamName);
        Assert.Equal(argument, owned.ParamName);
    }

    [Fact]
    public void MissingNameOrPixels_AreRejected()
    {
        // ThrowsAny also accepts derived exceptions, whereas the null case below demands exactly
        // ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() => Sprite.FromOwnedPixels("", 1, 1, new byte[4]));
        Assert.Throws<ArgumentNullException>(() => Sprite.FromOwnedPixels("none", 1, 1, null!));
    }
}
