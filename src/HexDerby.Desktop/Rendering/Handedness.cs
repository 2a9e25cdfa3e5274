using System.Numerics;

namespace HexDerby.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (z forward) meets raylib's right-handed one: z is mirrored.
/// </summary>
/// <remarks>
/// Mirroring the whole world, camera included, leaves the picture unchanged but flips triangle winding; meshes are
/// therefore uploaded with their winding reversed (see <see cref="GpuResources"/>).
/// </remarks>
internal static class Handedness
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A raylib model matrix for an engine local-to-world matrix (row vectors): world · mirror, then transposed into
    /// raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ModelToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31, m.M41,
        m.M12, m.M22, m.M32, m.M42,
        -m.M13, -m.M23, -m.M33, -m.M43,
        m.M14, m.M24, m.M34, m.M44);
}
