using System.Numerics;

namespace HexDerby.Content.Visuals;

/// <summary>Smooth 2D value noise from a seed: rolling terrain and colour patches without a texture.</summary>
internal readonly struct Noise(int seed)
{
    /// <summary>Noise in −1..1 with features about <paramref name="scale"/> units apart.</summary>
    public float At(float x, float z, float scale)
    {
        float fx = x / scale;
        float fz = z / scale;
        int ix = (int)MathF.Floor(fx);
        int iz = (int)MathF.Floor(fz);
        float tx = Smooth(fx - ix);
        float tz = Smooth(fz - iz);
        float a = Lerp(Hash(ix, iz), Hash(ix + 1, iz), tx);
        float b = Lerp(Hash(ix, iz + 1), Hash(ix + 1, iz + 1), tx);
        return Lerp(a, b, tz);
    }

    /// <summary>Three octaves of <see cref="At"/>, still in −1..1.</summary>
    public float Fractal(float x, float z, float scale) =>
        (At(x, z, scale) * 0.6f + At(x + 17.3f, z - 9.1f, scale * 0.5f) * 0.28f + At(x - 5.7f, z + 31.9f, scale * 0.25f) * 0.12f);

    public float Fractal(Vector2 p, float scale) => Fractal(p.X, p.Y, scale);

    private float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
