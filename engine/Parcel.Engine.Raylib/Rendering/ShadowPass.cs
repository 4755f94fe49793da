using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The light's shadow map: fitted each frame around what is drawn, and drawn again only when a caster or the light
/// moved. The world pass reads its fit (the light's view and projection, its texel size and depth range).
/// </summary>
sealed class ShadowPass : IDisposable
{
    public const int Size = 512;
    // With no light in the scene: a soft light from above, behind the viewer's left shoulder.
    static readonly Quaternion DefaultLightRotation = Mathx.Euler(55, -30, 0);

    ShadowMap? map;
    readonly SphereBuffer spheres = new();

    /// <summary>The light's view and projection of the last fit.</summary>
    public Matrix4x4 lightViewProj { get; private set; }
    /// <summary>A shadow-map texel's size in world units, and the depth the map spans.</summary>
    public float texelWorld { get; private set; }
    public float depthRange { get; private set; } = 1f;
    /// <summary>Whether this frame's world is drawn with shadows.</summary>
    public bool on { get; private set; }
    /// <summary>Whether this frame drew the map again.</summary>
    public bool redrawn { get; private set; }
    /// <summary>Sums up what the map holds: the casters and the fit.</summary>
    public long signature { get; private set; }

    /// <summary>Makes the map and points the shaded programs at it; without the depth programs or a depth target there are no shadows.</summary>
    public void Load(ShaderSet shaders, bool hardwareCompare, ILog log)
    {
        map = new ShadowMap(Size, log);
        if (!map.valid || !shaders.depthValid) { map.Dispose(); map = null; return; }
        if (hardwareCompare) GlExtras.CompareDepth(map.depthTexture);
        shaders.UseShadowTexture(map.depthTexture, Size);
    }

    /// <summary>The direction the light shines in.</summary>
    public static Vector3 LightDirection(Light? light) =>
        Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light?.transform.rotation ?? DefaultLightRotation));

    /// <summary>Fits the map around the frame's draw lists and draws it again if what it holds changed.</summary>
    public void Draw(DrawLists lists, ShaderSet shaders, MeshDraws draws, Vector3 focusWorld, bool drawable)
    {
        redrawn = false;
        var light = lists.light;
        on = map != null && drawable && (light?.shadows ?? true) && lists.extents.Count > 0;
        if (!on) return;
        var rot = light?.transform.rotation ?? DefaultLightRotation;
        var inv = Quaternion.Inverse(rot);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (c, r) in lists.extents)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector3.Min(min, p - new Vector3(r)); max = Vector3.Max(max, p + new Vector3(r));
        }
        var focus = Vector3.Transform(focusWorld, inv);
        var (viewProj, texel, range) = ShadowMap.Fit(rot, min, max, new Vector2(focus.X, focus.Y), map!.size, light?.shadowSoftness ?? 0.6f);
        lightViewProj = viewProj;
        texelWorld = texel;
        depthRange = range;

        // Nothing that casts moved and the light stayed: the map from the last frame still holds.
        var sig = new HashCode();
        sig.Add(lightViewProj);
        foreach (var ((mesh, _), list) in lists.casters)
        {
            if (list.count == 0) continue;
            sig.Add(mesh); sig.Add(mesh.version); sig.Add(list.count);
            for (int i = 0; i < list.count; i++) sig.Add(list.items[i]);
        }
        long value = sig.ToHashCode();
        if (value == signature) return;
        signature = value;
        redrawn = true;

        BeginTextureMode(map.target);
        RL.Rlgl.ClearScreenBuffers();
        var savedProj = RL.Rlgl.GetMatrixProjection(); var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.DisableBackfaceCulling();
        var lightDir = LightDirection(light);
        shaders.impostorDepth!.Set("lightDir", lightDir); shaders.impostorDepth.Set("depthPerUnit", 1f / depthRange);
        shaders.sphereBufferDepth!.Set("lightDir", lightDir); shaders.sphereBufferDepth.Set("depthPerUnit", 1f / depthRange);
        foreach (var ((mesh, sphere), list) in lists.casters)
        {
            if (list.count == 0) continue;
            if (!sphere) draws.Instances(mesh, shaders.depth!, list);
            else if (list.count <= SphereBuffer.maxSpheres)
            {
                spheres.Fill(list, focusWorld - lightDir * 100f);
                draws.Plain(spheres.mesh, shaders.sphereBufferDepth!);
            }
            else draws.Instances(mesh, shaders.impostorDepth!, list);
        }
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        EndTextureMode();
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
        var lightDir = LightDirection(null);
        BeginTextureMode(map.target);
        var savedProj = RL.Rlgl.GetMatrixProjection(); var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProj));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.DisableBackfaceCulling();
        shaders.impostorDepth!.Set("lightDir", lightDir); shaders.impostorDepth.Set("depthPerUnit", 1f / depthRange);
        shaders.sphereBufferDepth!.Set("lightDir", lightDir); shaders.sphereBufferDepth.Set("depthPerUnit", 1f / depthRange);
        draws.Instances(quad, shaders.depth!, warmList);
        draws.Instances(quad, shaders.impostorDepth!, warmList);
        spheres.Fill(warmList, focusWorld - lightDir * 100f);
        draws.Plain(spheres.mesh, shaders.sphereBufferDepth!);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetMatrixProjection(savedProj); RL.Rlgl.SetMatrixModelView(savedView);
        EndTextureMode();
        signature = 0;
    }

    public void Dispose() => map?.Dispose();
}
