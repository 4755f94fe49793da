/*
 * Draws the lists that Gather fills, in two passes: the light's shadow map, then the world as one
 * camera sees it. Gather has to run first, then DrawShadowMap, then DrawWorld, because the shadow
 * pass leaves behind the light matrix, the texel size, the depth range and the on/off flag that
 * the world pass hands to its shaders. DrawWorld draws spheres, then the other opaque batches,
 * transparent objects and particles, nearly all through DrawBatch or DrawInstances. rlgl's
 * matrices and switches are global, so a method that changes them puts them back before it ends.
 */
using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

// The 3D passes: the light's shadow map, then one camera's picture.
public sealed partial class SceneRenderer
{
    // With no light in the scene: a soft light from above, behind the viewer's left shoulder.
    static readonly Quaternion DefaultLightRotation = Mathx.Euler(55, -30, 0);
    const int CullOurBackFaces = 0;  // rlgl's "front" (counter-clockwise on screen) is our back
    const int CullRlglBack = 1;

    Matrix4x4 lightViewProj;
    /// <summary>
    /// Both come from ShadowMap.Fit. The range starts at 1 because DrawWorld divides by it even
    /// when no map has been fitted yet.
    /// </summary>
    float shadowTexelWorld, shadowDepthRange = 1f;
    bool shadowsOn;
    /// <summary>
    /// Hash of what the shadow map now holds. It outlives frames with shadows off, and
    /// WorldSignature mixes it into its own hash.
    /// </summary>
    long shadowSignature;

    /// <summary>
    /// The light shines along its own +Z axis. Both passes take the direction from here, so shading
    /// and shadows agree.
    /// </summary>
    Vector3 LightDirection => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light?.transform.rotation ?? DefaultLightRotation));

    void DrawShadowMap()
    {
        // Cleared before the early returns, so that it is true only in a frame that really draws
        // the map.
        shadowRedrawn = false;
        // A scene without a light still casts shadows, from the default light. With no extents the
        // bounds below would stay inside out (MaxValue to MinValue), so there is nothing to fit.
        shadowsOn = shadowMap != null && !loadFailed && (light?.shadows ?? true) && extents.Count > 0;
        if (!shadowsOn) return;
        var rot = light?.transform.rotation ?? DefaultLightRotation;
        var inv = Quaternion.Inverse(rot);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (c, r) in extents)
        {
            // Turned into the light's axes, a bounding sphere still reaches its radius along each
            // axis: a centre at x = 2 with radius 0.5 spans 1.5 to 2.5. The extents include
            // transparent objects and ones that cast nothing, as Add records them before it sorts
            // them out.
            var p = Vector3.Transform(c, inv);
            min = Vector3.Min(min, p - new Vector3(r)); max = Vector3.Max(max, p + new Vector3(r));
        }
        var focusWorld = CameraFocus();
        var focus = Vector3.Transform(focusWorld, inv);
        (lightViewProj, shadowTexelWorld, shadowDepthRange) = ShadowMap.Fit(rot, min, max, new Vector2(focus.X, focus.Y), shadowMap!.size,
            light?.shadowSoftness ?? 0.6f);

        // Nothing that casts moved and the light stayed: the map from the last frame still holds.
        var sig = new HashCode();
        // The fitted matrix stands for the light's rotation, the bounds and the camera's focus
        // together: whatever changes the fit redraws the map, even if no caster moved.
        sig.Add(lightViewProj);
        foreach (var ((mesh, _), list) in casters)
        {
            // Lists kept for a while after their objects went away are skipped, so an idle one
            // neither changes the hash nor counts when it is dropped.
            if (list.count == 0) continue;
            sig.Add(mesh); sig.Add(mesh.version); sig.Add(list.count);
            for (int i = 0; i < list.count; i++) sig.Add(list.items[i]);
        }
        long signature = sig.ToHashCode();
        // shadowsOn stays true here: the world pass goes on reading the map drawn earlier.
        if (signature == shadowSignature) return;
        shadowSignature = signature;
        shadowRedrawn = true;

        BeginTextureMode(shadowMap.target);
        RL.Rlgl.ClearScreenBuffers();
        var savedProj = RL.Rlgl.GetMatrixProjection(); var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        // System.Numerics multiplies row vectors and rlgl column vectors, hence the transpose. The
        // matrix already includes the projection, so rlgl's own projection is set to identity.
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.DisableBackfaceCulling();
        var lightDir = LightDirection;
        // Turns a length along the light into map depth: a range of 20 units gives 1 / 20 = 0.05
        // per unit.
        impostorDepth!.Set("lightDir", lightDir); impostorDepth.Set("depthPerUnit", 1f / shadowDepthRange);
        sphereBufferDepth!.Set("lightDir", lightDir); sphereBufferDepth.Set("depthPerUnit", 1f / shadowDepthRange);
        foreach (var ((mesh, sphere), list) in casters)
        {
            if (list.count == 0) continue;
            if (!sphere) DrawInstances(mesh, depth!, list);
            else if (list.count <= SphereBuffer.maxSpheres)
            {
                // The light has no position, so a point 100 units back from the focus, against the
                // light, serves as the viewpoint that DrawWorld gives as the camera's position.
                // Sphere casters are all keyed by the unit quad, so they share one list and this
                // one buffer.
                shadowSpheres.Fill(list, focusWorld - lightDir * 100f);
                DrawPlain(shadowSpheres.mesh, sphereBufferDepth!);
            }
            else DrawInstances(mesh, impostorDepth!, list);
        }
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        EndTextureMode();
    }

    // Where the main camera looks at the table (y = 0), or a little ahead of it.
    Vector3 CameraFocus()
    {
        var cam = scene.mainCamera;
        if (cam == null) return Vector3.Zero;
        var p = cam.transform.position; var f = cam.transform.forward;
        // A level or rising view never meets the table ahead, and a tiny slope would make t huge.
        // From a height of 10 with f.Y = -0.8, t is 12.5. A camera below the table gets a negative
        // t and falls through to the point 8 units ahead, as does a hit 100 units away or more.
        if (f.Y < -1e-3f)
        {
            float t = -p.Y / f.Y;
            if (t > 0f && t < 100f) return p + f * t;
        }
        return p + f * 8f;
    }

    /// <summary>
    /// Draws the gathered world as <paramref name="cam"/> sees it into a picture at (x, y) (OpenGL pixels) of the
    /// current target, which is <paramref name="targetSize"/> pixels; the viewport is given back whole for 2D drawing.
    /// </summary>
    void DrawWorld(Camera cam, Vector2 picture, int x, int y, Vector2 targetSize, bool coverage = true)
    {
        if (loadFailed) return;
        // Flushes what rlgl has queued so far, which would otherwise be drawn with the matrices
        // and viewport set below.
        RL.Rlgl.DrawRenderBatchActive();
        var savedProj = RL.Rlgl.GetMatrixProjection(); var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.Viewport(x, y, (int)picture.X, (int)picture.Y);
        var camPos = cam.transform.position;
        var view = Projection.View(camPos, cam.transform.rotation);
        var proj = Projection.Perspective(cam.fieldOfView, picture.X / Math.Max(1f, picture.Y), cam.nearClipPlane, cam.farClipPlane);
        var viewProj = view * proj;
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullOurBackFaces);

        var lightDir = LightDirection;
        var lc = light?.color ?? new Color(1f, 0.97f, 0.92f);
        float intensity = light?.intensity ?? 1f;
        var ambient = light?.ambient ?? new Color(0.45f, 0.48f, 0.55f);
        foreach (var p in programs)
        {
            p.Set("lightDir", lightDir);
            p.Set("lightColor", new Vector3(lc.r, lc.g, lc.b) * intensity);
            p.Set("ambientColor", new Vector3(ambient.r, ambient.g, ambient.b));
            p.Set("camPos", camPos);
            p.Set("lightVP", lightViewProj);
            p.Set("shadowTexelUv", 1f / ShadowSize);
            p.Set("shadowTexel", shadowTexelWorld);
            // Both offsets are counted in shadow texels and turned into map depth, so they follow
            // the fit: a texel of 0.02 units over a range of 20 gives a bias of 1.5 * 0.02 / 20 =
            // 0.0015 and a slope of 0.0025.
            p.Set("shadowBias", 1.5f * shadowTexelWorld / shadowDepthRange);
            p.Set("shadowSlope", 2.5f * shadowTexelWorld / shadowDepthRange);
        }
        // A single-sampled target has no coverage to give the balls' edges: they are cut off where the ray misses.
        coverage &= GlExtras.canAlphaToCoverage;
        impostor!.Set("viewProj", viewProj); impostor.Set("coverage", coverage ? 1f : 0f);
        sphereBuffer!.Set("viewProj", viewProj); sphereBuffer.Set("coverage", coverage ? 1f : 0f);

        // Opaque, roughly front to back: the balls, then the other objects from small to large, so that most of the
        // table's pixels under the box, the items and the balls fail the depth test before they are shaded. Blending
        // is off, so that the impostors' partial coverage is not blended a second time.
        RL.Rlgl.DisableColorBlend();
        if (coverage) GlExtras.AlphaToCoverage(true);
        foreach (var (key, batch) in batches)
            if (batch.instances.count > 0 && key.kind == ShaderKind.SphereImpostor)
            {
                SphereBuffer? spheres = null;
                if (batch.instances.count <= SphereBuffer.maxSpheres)
                {
                    // One buffer per batch, which Gather drops together with the batch. It is
                    // refilled at each draw because its contents depend on the camera's position.
                    // A batch above the limit leaves spheres null, and DrawBatch then draws it
                    // instanced.
                    if (!sphereBuffers.TryGetValue(key, out spheres)) sphereBuffers[key] = spheres = new SphereBuffer();
                    spheres.Fill(batch.instances, camPos);
                }
                DrawBatch(key.mesh, key.kind, batch.material!, key.receiveShadows, false, batch.instances, spheres);
            }
        if (coverage) GlExtras.AlphaToCoverage(false);
        opaqueOrder.Clear();
        foreach (var (key, batch) in batches)
            if (batch.instances.count > 0 && key.kind != ShaderKind.SphereImpostor) opaqueOrder.Add((key, batch));
        opaqueOrder.Sort(bySize);
        foreach (var (key, batch) in opaqueOrder)
            DrawBatch(key.mesh, key.kind, batch.material!, key.receiveShadows, key.doubleSided, batch.instances);
        RL.Rlgl.EnableColorBlend();

        DrawTransparent(camPos, cam.transform.forward);
        DrawParticles(cam);

        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetCullFace(CullRlglBack);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        // Not rlgl's framebuffer size: a texture target leaves that at the texture's size after it ends.
        RL.Rlgl.Viewport(0, 0, (int)targetSize.X, (int)targetSize.Y);
    }

    readonly InstanceList single = new();
    readonly List<(BatchKey key, Batch batch)> opaqueOrder = new();
    static readonly Comparison<(BatchKey key, Batch batch)> bySize = (a, b) => a.batch.radius.CompareTo(b.batch.radius);
    readonly SphereBuffer shadowSpheres = new();
    readonly Dictionary<BatchKey, SphereBuffer> sphereBuffers = new();
    // The programs that shade with the light and the shadow map.
    ShaderProgram[] programs => programList ??= new[] { lit!, impostor!, sphereBuffer! };
    /// <summary>
    /// Made at the first use, once the shaders exist, and kept: a program replaced later would not
    /// be picked up.
    /// </summary>
    ShaderProgram[]? programList;

    // The view the transparent objects are sorted for, and the comparison made once: a lambda over the frame's
    // camera would be a new closure every frame.
    Vector3 sortFrom, sortForward;
    Comparison<TransparentItem>? backToFront;

    /// <summary>
    /// Compares depth along the view direction, not distance. With a at depth 4 and b at 9 the
    /// result is positive, so b is drawn first.
    /// </summary>
    int FartherFirst(TransparentItem a, TransparentItem b) =>
        Vector3.Dot(b.centre - sortFrom, sortForward).CompareTo(Vector3.Dot(a.centre - sortFrom, sortForward));

    void DrawTransparent(Vector3 camPos, Vector3 forward)
    {
        if (transparent.Count == 0) return;
        sortFrom = camPos;
        sortForward = forward;
        transparent.Sort(backToFront ??= FartherFirst);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        // Transparent objects are tested against the opaque depth but write none, so overlapping
        // ones cannot cut each other out and only the sorted order decides.
        RL.Rlgl.DisableDepthMask();
        bool anySeenThrough = false;
        foreach (var t in transparent)
        {
            if (t.material.seenThrough) { anySeenThrough = true; continue; }
            DrawOne(t);
        }
        // Then what shows through the rest, in the same order, over everything.
        if (anySeenThrough)
        {
            RL.Rlgl.DisableDepthTest();
            foreach (var t in transparent)
                if (t.material.seenThrough) DrawOne(t);
            RL.Rlgl.EnableDepthTest();
        }
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One draw call per object, because grouping by mesh would break the back-to-front order. The
    /// shared list is overwritten by the next call.
    /// </summary>
    void DrawOne(in TransparentItem t)
    {
        single.Clear();
        single.Add(t.packed);
        DrawBatch(t.mesh, t.material.shader, t.material, t.receiveShadows, t.material.doubleSided, single);
    }

    void DrawBatch(Mesh mesh, ShaderKind kind, Material mat, bool receive, bool doubleSided, InstanceList list, SphereBuffer? spheres = null)
    {
        var prog = spheres != null ? sphereBuffer! : kind == ShaderKind.SphereImpostor ? impostor! : lit!;
        // Uniforms stay on a program between draws, so each batch sets its own again, even when
        // the value is the default.
        prog.Set("smoothness", Mathx.Clamp01(mat.smoothness));
        prog.Set("shadowOn", shadowsOn && receive ? 1f : 0f);
        if (prog == lit)
        {
            prog.Set("mode", kind switch { ShaderKind.Unlit => 1, ShaderKind.CellOutline => 2, _ => 0 });
            if (kind == ShaderKind.CellOutline)
            {
                var o = mat.GetColor("_SColor");
                prog.Set("outlineColor", new Vector4(o.r, o.g, o.b, o.a));
                prog.Set("outlineWidth", mat.outlineWidth);
            }
        }
        // Sphere quads and cell outlines are drawn from both sides whatever the material says.
        bool noCull = doubleSided || kind == ShaderKind.SphereImpostor || kind == ShaderKind.CellOutline;
        if (noCull) RL.Rlgl.DisableBackfaceCulling();
        if (spheres != null) DrawPlain(spheres.mesh, prog);
        else DrawInstances(mesh, prog, list);
        if (noCull) RL.Rlgl.EnableBackfaceCulling();
    }

    void DrawPlain(Mesh mesh, ShaderProgram prog)
    {
        var entry = meshes.Get(mesh);
        if (entry == null) return;
        foreach (var piece in entry.pieces)
        {
            var m = piece;
            // m is a copy of the struct, so the cached piece keeps its own count. An unchunked
            // mesh draws the entry's current number of triangles; a chunked one keeps the count of
            // each piece.
            if (!entry.chunked) m.TriangleCount = entry.drawTriangles;
            if (m.TriangleCount <= 0) continue;
            DrawMesh(m, prog.material, Matrix4x4.Identity);
            callCounter++;
        }
    }

    unsafe void DrawInstances(Mesh mesh, ShaderProgram prog, InstanceList list)
    {
        var entry = meshes.Get(mesh);
        if (entry == null) return;
        // Pinned because native code reads the matrices through the pointer. Only the first
        // list.count entries are drawn.
        fixed (Matrix4x4* p = list.items)
        {
            foreach (var piece in entry.pieces)
            {
                var m = piece;
                if (!entry.chunked) m.TriangleCount = entry.drawTriangles;
                if (m.TriangleCount <= 0) continue;
                DrawMeshInstanced(m, prog.material, p, list.count);
                callCounter++;
            }
        }
    }

    readonly Dictionary<ParticleSystem, InstanceList> particleLists = new();

    void DrawParticles(Camera cam)
    {
        if (particleSystems.Count == 0) return;
        var rot = cam.transform.rotation;
        // The camera's right and up axes let the shader turn each quad towards the viewer.
        particle!.Set("camRight", Vector3.Transform(Vector3.UnitX, rot));
        particle.Set("camUp", Vector3.Transform(Vector3.UnitY, rot));
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var ps in particleSystems)
        {
            if (!particleLists.TryGetValue(ps, out var list)) particleLists[ps] = list = new InstanceList();
            list.Clear();
            foreach (ref readonly var p in ps.particles)
                list.Add(InstanceList.PackParticle(p.position, ps.SizeOf(p), p.rotation * Mathx.Deg2Rad, ps.ColorOf(p)));
            RL.Rlgl.SetBlendMode(ps.additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            particle.Set("shapeKind", (int)ps.shape);
            DrawInstances(unitQuad, particle, list);
        }
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
        // Keeps lists of particle systems that are gone from piling up: past 32, all are dropped,
        // and the live ones get new lists in the next frame.
        if (particleLists.Count > 32) particleLists.Clear();
    }
}
