using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>Hands out shape builders for scenery and starts a new mesh before one grows past a 16-bit index range.</summary>
internal sealed class SceneryBaker(string name)
{
    private const int VERTEX_BUDGET = 56_000;

    private readonly List<ShapeBuilder> builders = [new()];

    /// <summary>The builder to add the next prop to.</summary>
    public ShapeBuilder Next
    {
        get
        {
            if (builders[^1].VertexCount > VERTEX_BUDGET)
            {
                builders.Add(new ShapeBuilder());
            }
            return builders[^1];
        }
    }

    public IReadOnlyList<Mesh> Build()
    {
        var meshes = new List<Mesh>(builders.Count);
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i].VertexCount > 0)
            {
                meshes.Add(builders[i].Build(builders.Count == 1 ? name : $"{name} {i + 1}"));
            }
        }
        return meshes;
    }
}
