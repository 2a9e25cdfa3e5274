using System.Numerics;

namespace HexDerby.Engine.Rendering;

/// <summary>Collects vertices and triangles for the mesh shapes; winds every face to point along its normal.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so its front faces along the average normal of its vertices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 faceNormal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        Vector3 wanted = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(faceNormal, wanted) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) with one normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int ia = AddVertex(a, normal, uvA);
        int ib = AddVertex(b, normal, uvB);
        int ic = AddVertex(c, normal, uvC);
        int id = AddVertex(d, normal, uvD);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }
}
