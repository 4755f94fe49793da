using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>What the world's programs read of a shadow map: whether it is on, the light's view and projection, a texel's size and the depth it spans.</summary>
readonly record struct ShadowView(bool on, Matrix4x4 lightViewProj, float texelWorld, float depthRange);

/// <summary>
/// The light's shadow map: fitted each frame around what is drawn, and drawn again only when a caster or the light
/// moved. Casters that have stayed put for a while are drawn once into a second map, which is copied into the map
/// before the casters that moved lately are drawn over it. The world pass reads its fit (the light's view and
/// projection, its texel size and depth range).
/// </summary>
sealed class ShadowPass : IDisposable
{
    public const int Size = 512;

    ShadowMap? map;
    // The casters that stay put, drawn once into a map of their own and copied into the map each time it is drawn:
    // the pieces in the box, the box and its flaps, a pile at rest. Only what moved lately is drawn every time.
    ShadowMap? stillMap;
    Matrix4x4 stillFit;
    int framesSinceStill;
    readonly SphereBuffer spheres = new(), stillSpheres = new();

    /// <summary>Whether still casters are kept in a map of their own (tests and the bench compare the two ways).</summary>
    internal bool keepStill = true;

    /// <summary>Frames between drawings of the still casters' map while casters keep settling (a pour's balls come to rest one by one).</summary>
    public const int StillJoinFrames = 30;

    /// <summary>The light's view and projection of the last fit.</summary>
    public Matrix4x4 lightViewProj { get; private set; }
    /// <summary>A shadow-map texel's size in world units, and the depth the map spans.</summary>
    public float texelWorld { get; private set; }
    public float depthRange { get; private set; } = 1f;
    /// <summary>Whether this frame's world is drawn with shadows.</summary>
    public bool on { get; private set; }
    /// <summary>Whether this frame drew the map again.</summary>
    public bool redrawn { get; private set; }
    /// <summary>Times the map was drawn, and times the still casters' map was; a frame draws at most one of each.</summary>
    public int draws { get; private set; }
    public int stillDraws { get; private set; }
    /// <summary>Sums up what the map holds: the casters and the fit.</summary>
    public long signature { get; private set; }

    /// <summary>What the world's programs shade with this frame: the fit and whether there are shadows.</summary>
    public ShadowView view => new(on, lightViewProj, texelWorld, depthRange);

    /// <summary>The map, for a capture to copy (none without shadows).</summary>
    internal ShadowMap? current => map;

    /// <summary>Makes the map and points the shaded programs at it; without the depth programs or a depth target there are no shadows.</summary>
    public void Load(ShaderSet shaders, bool hardwareCompare, ILog log)
    {
        map = new ShadowMap(Size, log);
        if (!map.valid || !shaders.depthValid) { map.Dispose(); map = null; return; }
        if (hardwareCompare) GlExtras.CompareDepth(map.depthTexture);
        shaders.UseShadowTexture(map.depthTexture, Size);
        // Without a framebuffer copy every caster is drawn every time, as before.
        if (GlExtras.canBlit)
        {
            stillMap = new ShadowMap(Size, log);
            if (!stillMap.valid) { stillMap.Dispose(); stillMap = null; }
        }
    }

    /// <summary>The direction the light shines in.</summary>
    public static Vector3 LightDirection(in LightLook light) => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light.rotation));

    /// <summary>
    /// Fits the map around the frame's draw lists and draws it again if what it holds changed: the still casters'
    /// map when one of them moved or went, or the fit changed, or (now and then) casters settled; then the map, as a
    /// copy of that with the casters that moved lately drawn over it.
    /// </summary>
    public void Draw(DrawLists lists, ShaderSet shaders, MeshDraws draws, Vector3 focusWorld, bool drawable)
    {
        redrawn = false;
        var light = lists.lightLook;
        on = map != null && drawable && light.shadows && lists.extents.Count > 0;
        if (!on) return;
        var rot = light.rotation;
        var inv = Quaternion.Inverse(rot);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (c, r) in lists.extents)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector3.Min(min, p - new Vector3(r)); max = Vector3.Max(max, p + new Vector3(r));
        }
        var focus = Vector3.Transform(focusWorld, inv);
        var (viewProj, texel, range) = ShadowMap.Fit(rot, min, max, new Vector2(focus.X, focus.Y), map!.size, light.softness);
        lightViewProj = viewProj;
        texelWorld = texel;
        depthRange = range;
        var lightDir = LightDirection(light);

        // The still casters' map: drawn again when it no longer holds, and now and then while casters settle.
        framesSinceStill++;
        var stillMap = keepStill ? this.stillMap : null;
        bool anyStill = Any(lists.stillCasters) || lists.settledCount > 0;
        bool stillHolds = stillMap != null && lists.stillPicture != 0 && !lists.stillPictureLost && stillFit == lightViewProj;
        bool drawStill = stillMap != null && anyStill && (!stillHolds || (lists.settledCount > 0 && framesSinceStill >= StillJoinFrames));
        if (drawStill)
        {
            BeginDepth(stillMap!, shaders, lightDir);
            RL.Rlgl.ClearScreenBuffers();
            DrawCasters(lists.stillCasters, shaders, draws, focusWorld, lightDir, stillSpheres);
            DrawCasters(lists.settledCasters, shaders, draws, focusWorld, lightDir, stillSpheres);
            EndDepth();
            lists.TakeStillPicture();
            stillFit = lightViewProj;
            framesSinceStill = 0;
            stillDraws++;
        }
        else if (!stillHolds) lists.ForgetStillPicture();
        bool useStill = drawStill || stillHolds;

        // Nothing that casts moved and the light stayed: the map from the last frame still holds.
        var sig = new HashCode();
        sig.Add(lightViewProj);
        sig.Add(useStill ? lists.stillPicture : 0);
        Add(ref sig, lists.casters);
        if (!drawStill) Add(ref sig, lists.settledCasters);
        if (!useStill) Add(ref sig, lists.stillCasters);
        long value = sig.ToHashCode();
        if (value == signature) return;
        signature = value;
        redrawn = true;
        this.draws++;

        BeginDepth(map, shaders, lightDir);
        // A still map is only kept where the copy can be made.
        if (useStill)
        {
            GlExtras.BlitDepth(stillMap!.framebuffer, map.framebuffer, Size, Size);
            RL.Rlgl.EnableFramebuffer(map.framebuffer);
        }
        else RL.Rlgl.ClearScreenBuffers();
        DrawCasters(lists.casters, shaders, draws, focusWorld, lightDir, spheres);
        if (!drawStill) DrawCasters(lists.settledCasters, shaders, draws, focusWorld, lightDir, spheres);
        if (!useStill) DrawCasters(lists.stillCasters, shaders, draws, focusWorld, lightDir, spheres);
        EndDepth();
    }

    static bool Any(Dictionary<(Mesh mesh, bool sphere), InstanceList> set)
    {
        foreach (var (_, list) in set)
            if (list.count > 0) return true;
        return false;
    }

    static void Add(ref HashCode sig, Dictionary<(Mesh mesh, bool sphere), InstanceList> set)
    {
        foreach (var ((mesh, _), list) in set)
        {
            if (list.count == 0) continue;
            sig.Add(mesh); sig.Add(mesh.version); sig.Add(list.count);
            for (int i = 0; i < list.count; i++) sig.Add(list.items[i]);
        }
    }

    Matrix4x4 savedProj, savedView;

    // Into a map, seen from the light, with the depth programs set for it.
    void BeginDepth(ShadowMap target, ShaderSet shaders, Vector3 lightDir)
    {
        BeginTextureMode(target.target);
        savedProj = RL.Rlgl.GetMatrixProjection(); savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.DisableBackfaceCulling();
        shaders.impostorDepth!.Set("lightDir", lightDir); shaders.impostorDepth.Set("depthPerUnit", 1f / depthRange);
        shaders.sphereBufferDepth!.Set("lightDir", lightDir); shaders.sphereBufferDepth.Set("depthPerUnit", 1f / depthRange);
    }

    void EndDepth()
    {
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        EndTextureMode();
    }

    void DrawCasters(Dictionary<(Mesh mesh, bool sphere), InstanceList> set, ShaderSet shaders, MeshDraws draws, Vector3 focusWorld, Vector3 lightDir, SphereBuffer buffer)
    {
        foreach (var ((mesh, sphere), list) in set)
        {
            if (list.count == 0) continue;
            if (!sphere) draws.Instances(mesh, shaders.depth!, list);
            else if (list.count <= SphereBuffer.maxSpheres)
            {
                buffer.Fill(list, focusWorld - lightDir * 100f);
                draws.Plain(buffer.mesh, shaders.sphereBufferDepth!);
            }
            else draws.Instances(mesh, shaders.impostorDepth!, list);
        }
    }

    readonly InstanceList warmList = new();

    /// <summary>
    /// Draws a speck with each of the map's programs into it (a mesh, an impostor, a sphere buffer), so that their
    /// code is built before the window is shown, and has the map drawn afresh the next frame.
    /// </summary>
    public void WarmUp(ShaderSet shaders, MeshDraws draws, Mesh quad, Vector3 focusWorld)
    {
        if (map == null || !shaders.depthValid) return;
        warmList.Clear();
        warmList.Add(InstanceList.PackSphere(focusWorld, 0.001f, Color.White));
        var lightDir = LightDirection(LightLook.None);
        BeginDepth(map, shaders, lightDir);
        draws.Instances(quad, shaders.depth!, warmList);
        draws.Instances(quad, shaders.impostorDepth!, warmList);
        spheres.Fill(warmList, focusWorld - lightDir * 100f);
        draws.Plain(spheres.mesh, shaders.sphereBufferDepth!);
        EndDepth();
        signature = 0;
    }

    public void Dispose()
    {
        map?.Dispose();
        stillMap?.Dispose();
    }
}
