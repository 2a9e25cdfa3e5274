/*
 * Checks that converting a model matrix for raylib agrees with converting points. Each pose places
 * a few local points in two ways, by transforming to the world and then mirroring, and by applying
 * the converted matrix as raylib does, and the results must match.
 */
using System.Numerics;
using HexDerby.Desktop.Rendering;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class HandednessTests
{
    public static TheoryData<float, float, float> Poses => new()
    {
        { 0f, 0f, 1f },
        { 90f, 2f, 0.5f },
        { -35f, -3f, 2f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void RaylibModelMatrix_PlacesEveryPointAtItsMirroredWorldPosition(float yawDegrees, float x, float scale)
    {
        // System.Numerics multiplies row vectors, so the leftmost step comes first: scale, turn,
        // then move. The move has a z of 7, so a lost mirroring shows even for the local origin.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 1f, 7f);
        Matrix4x4 raylib = Handedness.ModelToRaylib(world);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2f, 4f) })
        {
            Vector3 expected = Handedness.ToRaylib(Vector3.Transform(local, world));
            // raylib multiplies column vectors: row i of its matrix dotted with (x, y, z, 1)
            var v = new Vector4(local, 1f);
            // The offset is read from M14, M24 and M34, whereas System.Numerics keeps it in M41 to
            // M43, so the converted matrix must be transposed too.
            var got = new Vector3(
                raylib.M11 * v.X + raylib.M12 * v.Y + raylib.M13 * v.Z + raylib.M14,
                raylib.M21 * v.X + raylib.M22 * v.Y + raylib.M23 * v.Z + raylib.M24,
                raylib.M31 * v.X + raylib.M32 * v.Y + raylib.M33 * v.Z + raylib.M34);
            Assert.Equal(expected.X, got.X, 4);
            Assert.Equal(expected.Y, got.Y, 4);
            Assert.Equal(expected.Z, got.Z, 4);
        }
    }
}
