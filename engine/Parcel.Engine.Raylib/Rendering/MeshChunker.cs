using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Splits a mesh whose vertices do not fit 16-bit indices (raylib draws with 16-bit indices) into pieces of at most
/// <see cref="MaxVertices"/> vertices each, keeping whole triangles and their winding.
/// </summary>
static class MeshChunker
{
    public const int MaxVertices = 65535;

    /// <summary>A piece: its own vertex arrays and local 16-bit indices.</summary>
    public sealed class Chunk
    {
        public readonly List<Vector3> vertices = new(), normals = new();
        public readonly List<Vector2> uv = new();
        public readonly List<Color> colors = new();
        public readonly List<ushort> indices = new();
    }

    public static List<Chunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var remap = new Dictionary<int, ushort>();
        Chunk? cur = null;
        bool hasColors = mesh.colors.Length >= mesh.vertexCount;
        for (int t = 0; t + 2 < mesh.indexCount; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(mesh.triangles[t + k])) fresh++;
            if (cur == null || cur.vertices.Count + fresh > maxVertices)
            {
                cur = new Chunk();
                chunks.Add(cur);
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.triangles[t + k];
                if (!remap.TryGetValue(src, out var local))
                {
                    local = (ushort)cur.vertices.Count;
                    remap[src] = local;
                    cur.vertices.Add(mesh.vertices[src]);
                    cur.normals.Add(src < mesh.normals.Length ? mesh.normals[src] : Vector3.UnitY);
                    cur.uv.Add(src < mesh.uv.Length ? mesh.uv[src] : Vector2.Zero);
                    if (hasColors) cur.colors.Add(mesh.colors[src]);
                }
                cur.indices.Add(local);
            }
        }
        return chunks;
    }
}
