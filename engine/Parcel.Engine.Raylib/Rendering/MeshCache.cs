using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of our meshes, keyed by mesh. A mesh is uploaded on first draw with room for its whole arrays, and
/// when its version changes it is rewritten in place (UpdateMeshBuffer) as long as it still fits, so a strip that
/// is refilled every frame never reallocates; it is uploaded anew only when it outgrew its buffers. Meshes of more
/// than 65535 vertices are drawn in pieces.
/// </summary>
sealed class MeshCache : IDisposable
{
    /// <summary>One uploaded mesh: a single piece with spare room, or several fixed pieces.</summary>
    public sealed class Entry
    {
        public RL.Mesh[] pieces = Array.Empty<RL.Mesh>();
        public int version = -1;
        public int vertexCapacity, indexCapacity;
        public bool hasColors;
        public bool chunked;
        /// <summary>Triangles to draw of the single piece (the mesh's index count may be below the capacity).</summary>
        public int drawTriangles;
        public int lastUsedFrame;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> stale = new();
    int frame;

    public int uploads { get; private set; }
    public int inPlaceUpdates { get; private set; }

    /// <summary>Call once per frame; meshes not drawn for a few seconds are released.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (m, e) in entries)
            if (frame - e.lastUsedFrame > 600) stale.Add(m);
        foreach (var m in stale)
        {
            Release(entries[m]);
            entries.Remove(m);
        }
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, brought up to date; null when it has nothing to draw.</summary>
    public Entry? Get(Mesh mesh)
    {
        if (mesh.vertexCount <= 0 || mesh.indexCount < 3) return null;
        entries.TryGetValue(mesh, out var e);
        if (e != null && e.version == mesh.version) { e.lastUsedFrame = frame; return e; }
        // Every upload carries colours (white when the mesh has none): a shader attribute without a buffer reads black.
        bool colors = mesh.colors.Length >= mesh.vertexCount;
        if (e != null && !e.chunked && mesh.vertexCount <= e.vertexCapacity && mesh.indexCount <= e.indexCapacity && colors == e.hasColors)
        {
            Rewrite(e, mesh);
            inPlaceUpdates++;
        }
        else
        {
            if (e != null) Release(e);
            e = Upload(mesh, colors);
            entries[mesh] = e;
            uploads++;
        }
        e.version = mesh.version;
        e.lastUsedFrame = frame;
        return e;
    }

    static int Clamp16(int n) => Math.Min(n, MeshChunker.MaxVertices);

    Entry Upload(Mesh mesh, bool colors)
    {
        var e = new Entry { hasColors = colors };
        if (mesh.vertexCount > MeshChunker.MaxVertices)
        {
            e.chunked = true;
            var list = new List<RL.Mesh>();
            foreach (var c in MeshChunker.Split(mesh))
                list.Add(UploadChunk(c));
            e.pieces = list.ToArray();
            return e;
        }
        // Room for the whole arrays, so that the mesh can grow within them without a new upload.
        e.vertexCapacity = Clamp16(Math.Max(mesh.vertexCount, mesh.vertices.Length));
        e.indexCapacity = Math.Max(mesh.indexCount, mesh.triangles.Length) / 3 * 3;
        var gpu = new RL.Mesh(e.vertexCapacity, e.indexCapacity / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocIndices(); gpu.AllocColors();
        Fill(ref gpu, mesh, colors, clearTail: true);
        UploadMesh(ref gpu, true);
        e.pieces = new[] { gpu };
        e.drawTriangles = mesh.indexCount / 3;
        return e;
    }

    static unsafe RL.Mesh UploadChunk(MeshChunker.Chunk c)
    {
        var gpu = new RL.Mesh(c.vertices.Count, c.indices.Count / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocTexCoords(); gpu.AllocIndices();
        bool colors = c.colors.Count == c.vertices.Count;
        gpu.AllocColors();
        var vs = gpu.VerticesAs<Vector3>(); var ns = gpu.NormalsAs<Vector3>(); var ts = gpu.TexCoordsAs<Vector2>(); var ix = gpu.IndicesAs<ushort>();
        for (int i = 0; i < c.vertices.Count; i++) { vs[i] = c.vertices[i]; ns[i] = c.normals[i]; ts[i] = c.uv[i]; }
        var cs = gpu.ColorsAs<RL.Color>();
        for (int i = 0; i < c.vertices.Count; i++) cs[i] = colors ? ToRl(c.colors[i]) : RL.Color.White;
        for (int i = 0; i < c.indices.Count; i++) ix[i] = c.indices[i];
        UploadMesh(ref gpu, false);
        return gpu;
    }

    static void Fill(ref RL.Mesh gpu, Mesh mesh, bool colors, bool clearTail)
    {
        int n = Math.Min(mesh.vertexCount, gpu.VertexCount);
        var vs = gpu.VerticesAs<Vector3>(); var ns = gpu.NormalsAs<Vector3>(); var ts = gpu.TexCoordsAs<Vector2>();
        mesh.vertices.AsSpan(0, n).CopyTo(vs);
        if (mesh.normals.Length >= n) mesh.normals.AsSpan(0, n).CopyTo(ns);
        else ns.Slice(0, n).Fill(Vector3.UnitY);
        if (mesh.uv.Length >= n) mesh.uv.AsSpan(0, n).CopyTo(ts);
        else ts.Slice(0, n).Clear();
        var cs = gpu.ColorsAs<RL.Color>();
        if (colors)
            for (int i = 0; i < n; i++) cs[i] = ToRl(mesh.colors[i]);
        else if (clearTail) cs.Fill(RL.Color.White);  // a mesh without colours keeps this white buffer for good
        var ix = gpu.IndicesAs<ushort>();
        int m = Math.Min(mesh.indexCount, gpu.TriangleCount * 3);
        for (int i = 0; i < m; i++)
        {
            int v = mesh.triangles[i];
            ix[i] = (ushort)((uint)v < (uint)n ? v : 0);
        }
        if (clearTail)
        {
            vs.Slice(n).Clear(); ns.Slice(n).Clear(); ts.Slice(n).Clear();
            ix.Slice(m).Clear();
        }
    }

    static unsafe void Rewrite(Entry e, Mesh mesh)
    {
        ref var gpu = ref e.pieces[0];
        Fill(ref gpu, mesh, e.hasColors, clearTail: false);
        int n = mesh.vertexCount, m = mesh.indexCount / 3 * 3;
        UpdateMeshBuffer(gpu, RL.Mesh.VboIdIndexVertices, gpu.Vertices, n * 12, 0);
        UpdateMeshBuffer(gpu, RL.Mesh.VboIdIndexNormals, gpu.Normals, n * 12, 0);
        UpdateMeshBuffer(gpu, RL.Mesh.VboIdIndexTexCoords, gpu.TexCoords, n * 8, 0);
        if (e.hasColors) UpdateMeshBuffer(gpu, RL.Mesh.VboIdIndexColors, gpu.Colors, n * 4, 0);
        UpdateMeshBuffer(gpu, RL.Mesh.VboIdIndexIndices, gpu.Indices, m * 2, 0);
        e.drawTriangles = m / 3;
    }

    public static RL.Color ToRl(Color c) => new(
        (byte)(Mathx.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathx.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.a) * 255f + 0.5f));

    static void Release(Entry e)
    {
        foreach (var p in e.pieces) UnloadMesh(p);
        e.pieces = Array.Empty<RL.Mesh>();
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries) Release(e);
        entries.Clear();
    }
}
