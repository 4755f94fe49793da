using System.Numerics;

namespace Parcel.Game.Taping;

/// <summary>
/// The tape strip's sub-meshes: one mesh per place along the strip, each with buffers for a sub-mesh's vertex slots.
/// Every copy of the dispenser shares its template's stock, so a strip reuses the meshes of the strips before it
/// and a new one is made only where a strip runs longer than any before.
/// </summary>
public sealed class TapeStock
{
    readonly List<Mesh> meshes = new();
    readonly List<string> names = new();

    /// <summary>An empty stock; <paramref name="ahead"/> meshes of <paramref name="slots"/> vertex slots made now.</summary>
    public TapeStock(int ahead = 0, int slots = 0)
    {
        for (int i = 0; i < ahead; i++) Section(i, slots);
    }

    /// <summary>Meshes made so far: the longest strip's sub-mesh count, or the number made ahead.</summary>
    public int count => meshes.Count;

    /// <summary>"subMesh0", "subMesh1", …: the name of the sub-mesh at that place, made once.</summary>
    public string SectionName(int index)
    {
        while (names.Count <= index) names.Add("subMesh" + names.Count);
        return names[index];
    }

    /// <summary>The mesh of place <paramref name="index"/>, its buffers <paramref name="slots"/> long (made again if not).</summary>
    public Mesh Section(int index, int slots)
    {
        while (meshes.Count <= index) meshes.Add(new Mesh { name = SectionName(meshes.Count) });
        var m = meshes[index];
        if (m.vertices.Length != slots || m.triangles.Length != slots / 2 * 3)
        {
            m.vertices = new Vector3[slots];
            m.normals = new Vector3[slots];
            m.uv = new Vector2[slots];
            m.colors = new Color[slots];
            m.triangles = new int[slots / 2 * 3];
            m.Clear();
        }
        return m;
    }
}
