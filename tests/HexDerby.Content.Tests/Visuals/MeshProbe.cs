using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Tests.Visuals;

/// <summary>Reads built trees back: their renderers, their vertices in the root's frame, their colours.</summary>
internal static class MeshProbe
{
    public static List<MeshRenderer> Renderers(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>Every vertex of every renderer under <paramref name="root"/>, in the frame of the root's parent.</summary>
    public static IEnumerable<Vector3> Vertices(SceneObject root)
    {
        foreach (var r in Renderers(root))
        {
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var p in r.Mesh!.Positions)
            {
                yield return Vector3.Transform(p, m);
            }
        }
    }

    /// <summary>The mean vertex colour of a mesh: its dominant paint.</summary>
    public static Color MeanColor(Mesh mesh)
    {
        var colors = mesh.Colors ?? throw new InvalidOperationException($"{mesh.Name} has no vertex colours.");
        float r = 0, g = 0, b = 0;
        foreach (var c in colors)
        {
            r += c.R;
            g += c.G;
            b += c.B;
        }
        return new Color(r / colors.Length, g / colors.Length, b / colors.Length);
    }

    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    public static SceneObject Child(SceneObject root, string name)
    {
        var t = root.Transform.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{root.Name}' has no child '{name}'.");
        return t.GameObject;
    }
}
