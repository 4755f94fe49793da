using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// One camera's picture of the gathered world: opaque objects instanced by mesh and look (the impostor balls first,
/// then the rest from small to large), transparent objects back to front, then particles; lit by the scene's light
/// and shaded by the shadow pass's map.
/// </summary>
/// <summary>Parts of the picture a bench may leave out to see what each costs.</summary>
[Flags]
enum RenderParts { None = 0, ShadowRedraw = 1, EdgeSmoothing = 2, Overlays = 4, Balls = 8, Broad = 16, Lit = 32, Transparent = 64, Particles = 128 }

sealed partial class WorldPass
{
    internal RenderParts leftOut;

    const int CullOurBackFaces = 0;  // rlgl's "front" (counter-clockwise on screen) is our back
    const int CullRlglBack = 1;

    readonly ShaderSet shaders;
    readonly MeshDraws draws;
    // What the picture being drawn is drawn from: the frame's lists (or a capture's copy of them) and shadow map.
    DrawLists lists;
    ShadowView shadow;
    Dictionary<BatchKey, SphereBuffer> sphereBuffers;

    public WorldPass(ShaderSet shaders, DrawLists lists, MeshDraws draws)
    {
        this.shaders = shaders; this.lists = lists; this.draws = draws;
        sphereBuffers = frameSpheres;
        // A batch the lists let go of leaves its sphere buffer for the next one.
        lists.batchDropped += key => { if (frameSpheres.Remove(key, out var gone)) spareSpheres.Push(gone); };
    }

    readonly InstanceList single = new();
    readonly List<(BatchKey key, Batch batch)> opaqueOrder = new();
    static readonly Comparison<(BatchKey key, Batch batch)> bySize = (a, b) => a.batch.radius.CompareTo(b.batch.radius);
    // The balls' buffers of the window's pictures, and of captures (kept apart: a capture's strips would rewrite them).
    readonly Dictionary<BatchKey, SphereBuffer> frameSpheres = new(), captureSpheres = new();
    // The buffers of batches that went away, kept with their room for the next level's balls.
    readonly Stack<SphereBuffer> spareSpheres = new();

    // The view the transparent objects are sorted for, and the comparison made once: a lambda over the frame's
    // camera would be a new closure every frame.
    Vector3 sortFrom, sortForward;
    Comparison<TransparentItem>? backToFront;

    /// <summary>
    /// Draws <paramref name="from"/>'s world as <paramref name="cam"/> sees it, shaded with <paramref name="shadow"/>,
    /// into a picture at (x, y) (OpenGL pixels) of the current target, which is <paramref name="targetSize"/> pixels;
    /// the viewport is given back whole for 2D drawing. A capture's pictures keep balls' buffers of their own.
    /// </summary>
    public void Draw(in CameraView cam, DrawLists from, in ShadowView shadow, Vector2 picture, int x, int y, Vector2 targetSize, bool coverage = true,
        bool capture = false)
    {
        if (!shaders.valid) return;
        lists = from;
        this.shadow = shadow;
        sphereBuffers = capture ? captureSpheres : frameSpheres;
        var (camPos, viewProj, savedProj, savedView) = Begin(cam, picture, x, y);
        coverage = SetUp(camPos, viewProj, coverage, capture ? new Vector2(-x, -y) : Vector2.Zero);
        DrawGathered(cam, camPos, coverage);
        End(savedProj, savedView, targetSize);
        sphereBuffers = frameSpheres;
    }

    // The camera's view and projection and the 3D state every batch is drawn in; the 2D ones to put back after.
    (Vector3 camPos, Matrix4x4 viewProj, Matrix4x4 savedProj, Matrix4x4 savedView) Begin(in CameraView cam, Vector2 picture, int x, int y)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var savedProj = RL.Rlgl.GetMatrixProjection(); var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.Viewport(x, y, (int)picture.X, (int)picture.Y);
        var camPos = cam.position;
        var view = Projection.View(camPos, cam.rotation);
        var proj = Projection.Perspective(cam.fieldOfView, picture.X / Math.Max(1f, picture.Y), cam.near, cam.far);
        var viewProj = view * proj;
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullOurBackFaces);
        return (camPos, viewProj, savedProj, savedView);
    }

    void End(Matrix4x4 savedProj, Matrix4x4 savedView, Vector2 targetSize)
    {
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetCullFace(CullRlglBack);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        // Not rlgl's framebuffer size: a texture target leaves that at the texture's size after it ends.
        RL.Rlgl.Viewport(0, 0, (int)targetSize.X, (int)targetSize.Y);
    }

    // The light and the shadow map's fit for every shaded program; whether the balls' edges get coverage.
    bool SetUp(Vector3 camPos, Matrix4x4 viewProj, bool coverage, Vector2 fragOrigin = default)
    {
        var light = lists.lightLook;
        var lightDir = ShadowPass.LightDirection(light);
        var lc = light.color;
        float intensity = light.intensity;
        var ambient = light.ambient;
        float texel = shadow.texelWorld, range = shadow.depthRange;
        foreach (var p in shaders.shaded)
        {
            p.Set("lightDir", lightDir);
            p.Set("lightColor", new Vector3(lc.r, lc.g, lc.b) * intensity);
            p.Set("ambientColor", new Vector3(ambient.r, ambient.g, ambient.b));
            p.Set("camPos", camPos);
            p.Set("fragOrigin", fragOrigin);
            p.Set("lightVP", shadow.lightViewProj);
            p.Set("shadowTexelUv", 1f / ShadowPass.Size);
            p.Set("shadowTexel", texel);
            p.Set("shadowBias", 1.5f * texel / range);
            p.Set("shadowSlope", 2.5f * texel / range);
        }
        // A single-sampled target has no coverage to give the balls' edges: they are cut off where the ray misses.
        coverage &= GlExtras.canAlphaToCoverage;
        var impostor = shaders.impostor!;
        var sphereBuffer = shaders.sphereBuffer!;
        impostor.Set("viewProj", viewProj); impostor.Set("coverage", coverage ? 1f : 0f);
        sphereBuffer.Set("viewProj", viewProj); sphereBuffer.Set("coverage", coverage ? 1f : 0f);
        return coverage;
    }

    void DrawGathered(in CameraView cam, Vector3 camPos, bool coverage)
    {
        // Opaque, roughly front to back: the balls, then the other objects from small to large, so that most of the
        // table's pixels under the box, the items and the balls fail the depth test before they are shaded. Blending
        // is off, so that the impostors' partial coverage is not blended a second time.
        RL.Rlgl.DisableColorBlend();
        if (coverage) GlExtras.AlphaToCoverage(true);
        foreach (var (key, batch) in lists.batches)
            if (batch.instances.count > 0 && key.kind == ShaderKind.SphereImpostor && (leftOut & RenderParts.Balls) == 0)
            {
                SphereBuffer? spheres = null;
                if (batch.instances.count <= SphereBuffer.maxSpheres)
                {
                    if (!sphereBuffers.TryGetValue(key, out spheres))
                        sphereBuffers[key] = spheres = spareSpheres.Count > 0 ? spareSpheres.Pop() : new SphereBuffer();
                    spheres.Fill(batch.instances, camPos);
                }
                DrawBatch(key.mesh, key.kind, batch.material!, key.receiveShadows, false, batch.instances, spheres);
            }
        if (coverage) GlExtras.AlphaToCoverage(false);
        opaqueOrder.Clear();
        foreach (var (key, batch) in lists.batches)
            if (batch.instances.count > 0 && key.kind != ShaderKind.SphereImpostor
                && (leftOut & (key.kind == ShaderKind.Broad ? RenderParts.Broad : RenderParts.Lit)) == 0) opaqueOrder.Add((key, batch));
        opaqueOrder.Sort(bySize);
        foreach (var (key, batch) in opaqueOrder)
            DrawBatch(key.mesh, key.kind, batch.material!, key.receiveShadows, key.doubleSided, batch.instances);
        RL.Rlgl.EnableColorBlend();

        if ((leftOut & RenderParts.Transparent) == 0) DrawTransparent(camPos, cam.forward);
        if ((leftOut & RenderParts.Particles) == 0) DrawParticles(cam);
    }

    int FartherFirst(TransparentItem a, TransparentItem b) =>
        Vector3.Dot(b.centre - sortFrom, sortForward).CompareTo(Vector3.Dot(a.centre - sortFrom, sortForward));

    void DrawTransparent(Vector3 camPos, Vector3 forward)
    {
        var transparent = lists.transparent;
        if (transparent.Count == 0) return;
        sortFrom = camPos;
        sortForward = forward;
        transparent.Sort(backToFront ??= FartherFirst);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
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

    void DrawOne(in TransparentItem t)
    {
        single.Clear();
        single.Add(t.packed);
        DrawBatch(t.mesh, t.material.shader, t.material, t.receiveShadows, t.material.doubleSided, single);
    }

    void DrawBatch(Mesh mesh, ShaderKind kind, Material mat, bool receive, bool doubleSided, InstanceList list, SphereBuffer? spheres = null)
    {
        var lit = shaders.lit!;
        var prog = spheres != null ? shaders.sphereBuffer! : kind switch { ShaderKind.SphereImpostor => shaders.impostor!, ShaderKind.Broad => shaders.broad!, _ => lit };
        prog.Set("smoothness", Mathx.Clamp01(mat.smoothness));
        prog.Set("shadowOn", shadow.on && receive ? 1f : 0f);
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
        if (prog == shaders.broad) prog.Set("edgeMark", mat.edgesSmoothed ? 1f : 0f);
        bool noCull = doubleSided || kind == ShaderKind.SphereImpostor || kind == ShaderKind.CellOutline;
        if (noCull) RL.Rlgl.DisableBackfaceCulling();
        if (spheres != null) draws.Plain(spheres.mesh, prog);
        else draws.Instances(mesh, prog, list);
        if (noCull) RL.Rlgl.EnableBackfaceCulling();
    }

    void DrawParticles(in CameraView cam)
    {
        if (lists.particles.Count == 0) return;
        var particle = shaders.particle!;
        var rot = cam.rotation;
        particle.Set("camRight", Vector3.Transform(Vector3.UnitX, rot));
        particle.Set("camUp", Vector3.Transform(Vector3.UnitY, rot));
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var p in lists.particles)
        {
            if (p.instances.count == 0) continue;
            RL.Rlgl.SetBlendMode(p.additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            particle.Set("shapeKind", p.shape);
            draws.Instances(lists.unitQuad, particle, p.instances);
        }
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }
}
