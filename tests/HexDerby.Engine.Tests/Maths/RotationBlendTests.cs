/*
 * Checks Euler.Slerp and Euler.Nlerp against System.Numerics on rotations about the Y axis.
 * Results are compared by the angle between them and not by component, because a quaternion and
 * its negation are the same rotation.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Tests.Maths;

/// <summary>The written-out rotation blends turn the way the library's do, the shorter way round.</summary>
public sealed class RotationBlendTests
{
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.DEG_TO_RAD);

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling. Abs treats q and -q as equal, and Min keeps a dot rounded to just above 1 from
    /// making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Euler.RAD_TO_DEG;

    // from, to (yaw degrees), the blend, the yaw expected halfway along the shorter arc
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(10f, 350f, 0.5f, 0f)]      // across 0, not the long way through 180
    [InlineData(-170f, 170f, 0.5f, 180f)]
    public void Slerp_FollowsTheShorterArc_LikeTheLibrary(float from, float to, float t, float expected)
    {
        // For 10 and 350 degrees the half angles are 5 and 175, so the dot is cos 170, about
        // -0.98; the negative sign is what tells a blend to flip one end and pass through 0.
        Quaternion a = Yaw(from), b = Yaw(to);

        Quaternion ours = Euler.Slerp(a, b, t);

        Assert.True(AngleBetween(ours, Quaternion.Slerp(a, b, t)) < 0.1f);
        Assert.True(AngleBetween(ours, Yaw(expected)) < 0.1f, $"got {Euler.ToEuler(ours)}");
    }

    [Theory]
    [InlineData(0f, 90f, 0.5f)]
    [InlineData(10f, 350f, 0.25f)]
    [InlineData(30f, -120f, 0.8f)]
    public void Nlerp_MatchesTheLibrarysLerp_AndStaysAUnitRotation(float from, float to, float t)
    {
        Quaternion a = Yaw(from), b = Yaw(to);

        Quaternion ours = Euler.Nlerp(a, b, t);

        Assert.True(AngleBetween(ours, Quaternion.Lerp(a, b, t)) < 0.1f);
        Assert.Equal(1f, ours.Length(), 5);
    }

    [Fact]
    public void Nlerp_ClampsItsBlend()
    {
        Quaternion a = Yaw(0f), b = Yaw(60f);

        // Unclamped, these blends would run past the ends instead of stopping at a and b.
        Assert.True(AngleBetween(Euler.Nlerp(a, b, -2f), a) < 0.1f);
        Assert.True(AngleBetween(Euler.Nlerp(a, b, 5f), b) < 0.1f);
    }
}
