using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>A height-field ground mesh with vertex colours, dense near the field and coarse toward the horizon.</summary>
internal static class Terrain
{
    /// <summary>Builds the ground over ±<paramref name="extent"/> in x and z.</summary>
    /// <param name="height">Ground height at (x, z).</param>
    /// <param name="color">Colour at a ground point, given its position and its normal.</param>
    public static Mesh Build(string name, float extent, int cellsPerSide, Func<float, float, float> height, Func<Vector3, Vector3, Color> color)
    {
        int n = cellsPerSide + 1;
        var coords = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)cellsPerSide * 2f - 1f;
            // cells grow with distance from the centre: fine where the camera is, coarse where fog hides it
            coords[i] = MathF.Sign(t) * extent * MathF.Pow(MathF.Abs(t), 1.7f);
        }
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var colors = new Color[n * n];
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = coords[i];
                float z = coords[j];
                float e = MathF.Max(0.5f, MathF.Abs(x) * 0.02f + MathF.Abs(z) * 0.02f);
                var normal = Vector3.Normalize(new Vector3(height(x - e, z) - height(x + e, z), 2f * e, height(x, z - e) - height(x, z + e)));
                var p = new Vector3(x, height(x, z), z);
                int k = j * n + i;
                positions[k] = p;
                normals[k] = normal;
                uvs[k] = new Vector2(i / (float)cellsPerSide, j / (float)cellsPerSide);
                colors[k] = color(p, normal);
            }
        }
        var indices = new int[cellsPerSide * cellsPerSide * 6];
        int w = 0;
        for (int j = 0; j < cellsPerSide; j++)
        {
            for (int i = 0; i < cellsPerSide; i++)
            {
                int a = j * n + i;
                // clockwise seen from above: the front faces up in the engine's frame
                indices[w++] = a;
                indices[w++] = a + n;
                indices[w++] = a + 1;
                indices[w++] = a + 1;
                indices[w++] = a + n;
                indices[w++] = a + n + 1;
            }
        }
        var mesh = new Mesh(name);
        mesh.SetData(positions, normals, uvs, indices, colors);
        return mesh;
    }

    /// <summary>0 inside <paramref name="inner"/>, 1 beyond <paramref name="outer"/>, smooth between.</summary>
    public static float Ramp(float distance, float inner, float outer)
    {
        float t = Math.Clamp((distance - inner) / (outer - inner), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
