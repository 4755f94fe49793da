using System.Numerics;

namespace Parcel.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by weighted blend shapes (a hand's grip): the rest pose <see cref="sharedMesh"/> plus each
/// shape's offsets times its weight / 100. The blend runs on the CPU into <see cref="bakedMesh"/>, only when a weight
/// or the rest mesh changed, and at the latest when the renderer draws.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? baked;
    float[] weights = Array.Empty<float>();
    bool dirty = true;
    int restVersion = -1;
    Mesh? restSeen;

    /// <summary>The rest pose.</summary>
    public Mesh? sharedMesh;
    public List<BlendShape> blendShapes = new();

    public int blendShapeCount => blendShapes.Count;

    /// <summary>Sets shape <paramref name="index"/>'s weight, 0 (rest) to 100 (full target); out-of-range indices are ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= blendShapes.Count) return;
        EnsureWeights();
        if (weights[index] == weight) return;
        weights[index] = weight;
        dirty = true;
    }

    public float GetBlendShapeWeight(int index)
    {
        if (index < 0 || index >= blendShapes.Count) return 0f;
        EnsureWeights();
        return weights[index];
    }

    /// <summary>Index of the shape with this name, or −1.</summary>
    public int GetBlendShapeIndex(string shapeName) => blendShapes.FindIndex(s => s.name == shapeName);

    /// <summary>The blended mesh as drawn; its arrays are reused from blend to blend.</summary>
    public Mesh? bakedMesh
    {
        get
        {
            Blend();
            return baked;
        }
    }

    public override Mesh? drawnMesh => bakedMesh;

    void EnsureWeights()
    {
        if (weights.Length != blendShapes.Count) Array.Resize(ref weights, blendShapes.Count);
    }

    void Blend()
    {
        var rest = sharedMesh;
        if (rest == null) { baked = null; return; }
        if (!dirty && ReferenceEquals(rest, restSeen) && rest.version == restVersion && baked != null) return;
        EnsureWeights();
        int n = rest.vertexCount;
        baked ??= new Mesh { name = rest.name + " (blended)" };
        if (baked.vertices.Length < n) { baked.vertices = new Vector3[n]; baked.normals = new Vector3[n]; }
        Array.Copy(rest.vertices, baked.vertices, n);
        bool restNormals = rest.normals.Length >= n;
        if (restNormals) Array.Copy(rest.normals, baked.normals, n);
        bool anyNormalDelta = false;
        for (int s = 0; s < blendShapes.Count; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f) continue;
            var shape = blendShapes[s];
            int m = Math.Min(n, shape.deltaVertices.Length);
            for (int i = 0; i < m; i++) baked.vertices[i] += shape.deltaVertices[i] * w;
            if (shape.deltaNormals != null && restNormals)
            {
                anyNormalDelta = true;
                int k = Math.Min(n, shape.deltaNormals.Length);
                for (int i = 0; i < k; i++) baked.normals[i] += shape.deltaNormals[i] * w;
            }
        }
        baked.uv = rest.uv; baked.colors = rest.colors; baked.triangles = rest.triangles;
        baked.vertexCount = n; baked.indexCount = rest.indexCount;
        if (!restNormals) baked.RecalculateNormals();
        else if (anyNormalDelta)
            for (int i = 0; i < n; i++)
            {
                var len = baked.normals[i].Length();
                if (len > 1e-12f) baked.normals[i] /= len;
            }
        baked.RecalculateBounds();
        baked.MarkChanged();
        dirty = false;
        restSeen = rest;
        restVersion = rest.version;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        baked = null;
        dirty = true;
        restSeen = null;
    }
}
