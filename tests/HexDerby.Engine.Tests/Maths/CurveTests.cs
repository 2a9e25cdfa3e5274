/*
 * Pins down the numeric behaviour of Curve and GameRandom. The curve tests compare hand-computed
 * values at the keys, between them and outside their range; the random test runs two generators in
 * step from one seed.
 */
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Tests.Maths;

public sealed class CurveTests
{
    /// <summary>
    /// Arguments are time, value, incoming and outgoing tangent. The curve is symmetric: at 0.75
    /// the value is 0.5*1 + (-0.125)*0.5*(-2) = 0.625, the same as at 0.25.
    /// </summary>
    private static readonly Curve bump = new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(0.5f, 1f, 0f, 0f),
        new Keyframe(1f, 0f, -2f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 0f)]   // clamped before the first key
    [InlineData(7f, 0f)]    // clamped after the last key
    [InlineData(0.25f, 0.625f)] // Hermite: 0.5*0 + 0.125*0.5*2 + 0.5*1 + (-0.125)*0.5*0
    [InlineData(0.75f, 0.625f)]
    public void Evaluate_HitsKeysAndFollowsHermiteBetween(float t, float expected) =>
        Assert.Equal(expected, bump.Evaluate(t), 4);

    [Fact]
    public void Linear_IsStraight_AndKeysAreSortedOnConstruction()
    {
        // From 10 to 20 over two units is a slope of 5, so t = 0.5 gives 12.5.
        var line = Curve.Linear(0f, 10f, 2f, 20f);
        Assert.Equal(15f, line.Evaluate(1f), 4);
        Assert.Equal(12.5f, line.Evaluate(0.5f), 4);
        var unsorted = new Curve(new Keyframe(1f, 5f), new Keyframe(0f, 1f));
        Assert.Equal(1f, unsorted.Evaluate(0f));
        Assert.Throws<ArgumentException>(() => new Curve());
    }

    [Fact]
    public void Random_SameSeedSameSequence_AndRangesHold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(-3, 4);
            // Both generators must make the same calls in the same order to stay in step. The
            // integer range excludes its upper end, hence 3 as the largest value.
            Assert.Equal(x, b.Range(-3, 4));
            Assert.InRange(x, -3, 3);
            float f = a.Range(1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(5, a.Range(5, 5)); // empty range gives its start
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
