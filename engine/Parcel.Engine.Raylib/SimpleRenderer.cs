/*
 * Draws one frame of a scene into the letterboxed picture area of the window, then runs the
 * overlay passes on top. Draw walks the scene's active mesh renderers and gets each GPU mesh from
 * Upload, which caches it by mesh and version, so geometry is sent again only when the version
 * changes. Vertices stay unmirrored in the cache; the z mirror is applied through the camera and
 * each object's matrix. Dispose frees the cached meshes.
 */
using System.Numerics;
using Parcel.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib;

/// <summary>
/// A plain drawer: meshes in their material colour with raylib's default shader. Our frame is left-handed and
/// OpenGL's right-handed, so every position is mirrored in z on the way to the GPU.
/// </summary>
public sealed class SimpleRenderer : IFrameDrawer, ILetterboxAware, IDisposable
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    readonly Dictionary<Mesh, (RL.Mesh gpu, int version)> uploaded = new();
    RL.Material material;
    bool materialLoaded;

    public Letterbox letterbox { get; set; }

    public unsafe void Draw(Scene scene, IReadOnlyList<Component> immediateDrawers)
    {
        // Loaded on the first draw because it needs a live graphics context.
        if (!materialLoaded) { material = LoadMaterialDefault(); materialLoaded = true; }
        BeginDrawing();
        // Clears the whole window, so the bars outside the picture stay black; the clear after the
        // scissor starts reaches only the picture.
        ClearBackground(RL.Color.Black);
        var cam = scene.mainCamera;
        var box = letterbox;
        RL.Rlgl.Viewport((int)box.offset.X, (int)box.offset.Y, (int)box.pictureSize.X, (int)box.pictureSize.Y);
        BeginScissorMode((int)box.offset.X, (int)box.offset.Y, (int)box.pictureSize.X, (int)box.pictureSize.Y);
        ClearBackground(ToRl(cam?.backgroundColor ?? Color.Black));
        if (cam != null)
        {
            var p = cam.transform.position;
            // With forward (0, 0, 1), a camera at z = -10 targets z = -9; mirrored, it stands at
            // 10 and looks at 9.
            var c3 = new RL.Camera3D(Flip(p), Flip(p + cam.transform.forward), Flip(cam.transform.up), cam.fieldOfView, RL.CameraProjection.Perspective);
            BeginMode3D(c3);
            // Mirroring one axis reverses triangle winding, so culling would drop the front faces.
            RL.Rlgl.DisableBackfaceCulling();
            foreach (var go in scene.allObjects)
            {
                if (!go.activeInHierarchy) continue;
                var r = go.GetComponent<MeshRenderer>();
                if (r == null || !r.enabled || r.mesh == null || r.mesh.vertexCount == 0) continue;
                var gpu = Upload(r.mesh);
                var col = (r.sharedMaterial ?? r.material).color;
                material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(col);
                // FlipZ comes last to mirror in world space. System.Numerics keeps translation in
                // the bottom row and raylib expects it in the last column, hence the transpose.
                DrawMesh(gpu, material, Matrix4x4.Transpose(go.transform.localToWorldMatrix * FlipZ));
            }
            RL.Rlgl.EnableBackfaceCulling();
            EndMode3D();
        }
        foreach (var pass in OverlayPasses.All) pass.Draw(scene, box.pictureSize, box.offset);
        EndScissorMode();
        EndDrawing();
    }

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamping keeps the byte cast in range: 1.5 gives 255, and 0.5 truncates to 127.
    /// </summary>
    static RL.Color ToRl(Color c) => new((byte)(Mathx.Clamp01(c.r) * 255), (byte)(Mathx.Clamp01(c.g) * 255), (byte)(Mathx.Clamp01(c.b) * 255), (byte)(Mathx.Clamp01(c.a) * 255));

    unsafe RL.Mesh Upload(Mesh m)
    {
        if (uploaded.TryGetValue(m, out var u) && u.version == m.version) return u.gpu;
        // Reached with a hit only when the version is outdated; the old buffers are freed before
        // being replaced.
        if (uploaded.TryGetValue(m, out var old)) UnloadMesh(old.gpu);
        var gpu = new RL.Mesh(m.vertexCount, m.indexCount / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocIndices();
        var vs = gpu.VerticesAs<Vector3>(); var ns = gpu.NormalsAs<Vector3>(); var ix = gpu.IndicesAs<ushort>();
        for (int i = 0; i < m.vertexCount; i++) { vs[i] = m.vertices[i]; ns[i] = m.normals.Length > i ? m.normals[i] : Vector3.UnitY; }
        for (int i = 0; i < m.indexCount; i++) ix[i] = (ushort)m.triangles[i];
        UploadMesh(ref gpu, false);
        uploaded[m] = (gpu, m.version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, u) in uploaded) UnloadMesh(u.gpu);
        uploaded.Clear();
    }
}
