using System.Numerics;
using Parcel.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>Draws meshes through the mesh cache, one by one or instanced, and counts the draw calls it makes.</summary>
sealed class MeshDraws : IDisposable
{
    public readonly MeshCache meshes = new();

    /// <summary>Draw calls made so far (an instanced batch counts once).</summary>
    public int calls { get; private set; }

    /// <summary>Draws a mesh once, where its vertices are, with <paramref name="prog"/>.</summary>
    public void Plain(Mesh mesh, ShaderProgram prog)
    {
        var entry = meshes.Get(mesh);
        if (entry == null) return;
        foreach (var piece in entry.pieces)
        {
            var m = piece;
            if (!entry.chunked) m.TriangleCount = entry.drawTriangles;
            if (m.TriangleCount <= 0) continue;
            DrawMesh(m, prog.material, Matrix4x4.Identity);
            calls++;
        }
    }

    /// <summary>Draws a mesh once per instance of <paramref name="list"/> with <paramref name="prog"/>.</summary>
    public unsafe void Instances(Mesh mesh, ShaderProgram prog, InstanceList list)
    {
        var entry = meshes.Get(mesh);
        if (entry == null) return;
        fixed (Matrix4x4* p = list.items)
        {
            foreach (var piece in entry.pieces)
            {
                var m = piece;
                if (!entry.chunked) m.TriangleCount = entry.drawTriangles;
                if (m.TriangleCount <= 0) continue;
                DrawMeshInstanced(m, prog.material, p, list.count);
                calls++;
            }
        }
    }

    public void Dispose() => meshes.Dispose();
}
