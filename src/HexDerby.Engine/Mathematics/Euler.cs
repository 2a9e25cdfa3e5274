using System.Numerics;

namespace HexDerby.Engine.Mathematics;

/// <summary>Euler angles in degrees, applied in the order z, then x, then y (roll, pitch, yaw).</summary>
public static class Euler
{
    public const float DEG_TO_RAD = MathF.PI / 180f;
    public const float RAD_TO_DEG = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DEG_TO_RAD, degrees.X * DEG_TO_RAD, degrees.Z * DEG_TO_RAD);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Reads a rotation back as Euler angles, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);

        float sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        float x = MathF.Asin(sinPitch);
        float y;
        float z;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // looking straight up or down: roll and yaw share an axis, so put it all in yaw
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(x * RAD_TO_DEG), Wrap360(y * RAD_TO_DEG), Wrap360(z * RAD_TO_DEG));
    }

    /// <summary>Maps any angle into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // -0.00001 % 360 + 360 rounds to 360 in float
        return a >= 360f ? 0f : a;
    }

    /// <summary>Maps any angle into (-180, 180].</summary>
    public static float Wrap180(float degrees)
    {
        float a = Wrap360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>; positive turns right about up.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? 1f : -1f;
        return unsigned * sign;
    }

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * RAD_TO_DEG;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/> with <paramref name="up"/> kept as near up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        Vector3 f = Vector3.Normalize(forward);
        // left-handed basis: right = up x forward
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Normalised linear interpolation of two rotations along the shorter way, <paramref name="t"/> clamped to 0..1.
    /// </summary>
    /// <remarks>
    /// Written out component by component: the library's own may fuse multiply and add on one processor and not on
    /// another, and a native build must play a seeded match exactly as the JIT build does.
    /// </remarks>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        float w = dot >= 0f ? t : -t;
        var q = new Quaternion(u * a.X + w * b.X, u * a.Y + w * b.Y, u * a.Z + w * b.Z, u * a.W + w * b.W);
        float length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return length > 0f ? new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length) : b;
    }

    /// <summary>Spherical interpolation of two rotations along the shorter way, written out like <see cref="Nlerp"/>.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = cos < 0f;
        if (flip)
        {
            cos = -cos;
        }
        float sa, sb;
        if (cos > 1f - 1e-6f)
        {
            sa = 1f - t;
            sb = flip ? -t : t;
        }
        else
        {
            float omega = MathF.Acos(cos);
            float inverseSin = 1f / MathF.Sin(omega);
            sa = MathF.Sin((1f - t) * omega) * inverseSin;
            sb = MathF.Sin(t * omega) * inverseSin;
            if (flip)
            {
                sb = -sb;
            }
        }
        return new Quaternion(sa * a.X + sb * b.X, sa * a.Y + sb * b.Y, sa * a.Z + sb * b.Z, sa * a.W + sb * b.W);
    }
}
