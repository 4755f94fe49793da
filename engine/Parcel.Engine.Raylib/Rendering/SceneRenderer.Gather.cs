using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Rendering;

// Collecting the frame's draw lists: once per frame, shared by the window's picture and any captures.
public sealed partial class SceneRenderer
{
    /// <summary>What objects drawn together share: mesh, shader and look. Colour travels per instance.</summary>
    readonly record struct BatchKey(Mesh mesh, ShaderKind kind, Material? outline, float smoothness, bool doubleSided, bool receiveShadows);

    sealed class Batch
    {
        public readonly InstanceList instances = new();
        public Material? material;
        /// <summary>Largest bounding radius of this frame's instances: big things (the table) are drawn last.</summary>
        public float radius;
    }

    readonly record struct TransparentItem(Mesh mesh, Material material, Matrix4x4 packed, Vector3 centre, bool receiveShadows);

    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly Dictionary<(Mesh mesh, bool sphere), InstanceList> casters = new();
    readonly List<TransparentItem> transparent = new();
    readonly List<ParticleSystem> particleSystems = new();
    readonly List<(Vector3 centre, float radius)> extents = new();
    Light? light;
    int emptyFrames, gathering;
    // Draw lists left empty this many gatherings are dropped: a look that is only hidden for a moment (a lit cell, a
    // piece switched off and on) keeps its list, rather than making it again when it shows.
    const int KeptGatherings = 600;

    /// <summary>
    /// A hash of everything the camera's picture depends on: the camera, the light, every drawn instance with its
    /// mesh and material versions, the picture size. Live particles always count as a change, and so does a
    /// shadow map drawn again (its signature is part of this one): a pour costs no second hash of every ball.
    /// </summary>
    long WorldSignature(Camera cam, int w, int h)
    {
        if (particleSystems.Count > 0 || loadFailed || shadowRedrawn) return ++uniqueSignature;
        var hc = new HashCode();
        hc.Add(w); hc.Add(h);
        hc.Add(cam.transform.position); hc.Add(cam.transform.rotation); hc.Add(cam.fieldOfView);
        hc.Add(cam.nearClipPlane); hc.Add(cam.farClipPlane);
        hc.Add(shadowSignature); hc.Add(shadowsOn);
        if (light != null)
        {
            hc.Add(light.transform.rotation); hc.Add(light.color); hc.Add(light.ambient); hc.Add(light.intensity); hc.Add(light.shadowSoftness);
        }
        foreach (var (key, batch) in batches)
        {
            if (batch.instances.count == 0) continue;
            hc.Add(key); hc.Add(key.mesh.version); hc.Add(batch.material?.version ?? 0);
            var items = batch.instances.items;
            for (int i = 0; i < batch.instances.count; i++) hc.Add(items[i]);
        }
        foreach (var t in transparent)
        {
            hc.Add(t.packed); hc.Add(t.mesh); hc.Add(t.mesh.version); hc.Add(t.material); hc.Add(t.material.version);
        }
        return hc.ToHashCode();
    }

    long uniqueSignature = long.MinValue;

    void Gather(Scene s)
    {
        gathering++;
        foreach (var b in batches.Values) { b.instances.Clear(); b.radius = 0f; }
        foreach (var c in casters.Values) c.Clear();
        transparent.Clear(); particleSystems.Clear(); extents.Clear();
        light = null;
        // By index: a foreach over a read-only list boxes its enumerator, an allocation per object per frame.
        var objects = s.allObjects;
        for (int o = 0; o < objects.Count; o++)
        {
            var go = objects[o];
            if (!go.activeInHierarchy) continue;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.enabled) continue;
                switch (c)
                {
                    case Renderer r: Add(r); break;
                    case ParticleSystem ps when ps.particleCount > 0: particleSystems.Add(ps); break;
                    case Light l: light ??= l; break;
                }
            }
        }
        // Batches of objects that went away are dropped now and then, so the table does not grow for ever.
        if (++emptyFrames >= 120)
        {
            emptyFrames = 0;
            goneBatches.Clear();
            foreach (var (k, b) in batches)
                if (b.instances.count == 0 && gathering - b.instances.lastUsed > KeptGatherings) goneBatches.Add(k);
            foreach (var k in goneBatches) { batches.Remove(k); sphereBuffers.Remove(k); }
            goneBatches.Clear();
            idleCasters.Clear();
            foreach (var (k, list) in casters)
                if (list.count == 0 && gathering - list.lastUsed > KeptGatherings) idleCasters.Add(k);
            foreach (var k in idleCasters) casters.Remove(k);
            idleCasters.Clear();
        }
    }

    // The keys dropped by the clean-up above, in lists kept for it: a level's end drops many at once.
    readonly List<BatchKey> goneBatches = new();
    readonly List<(Mesh, bool)> idleCasters = new();

    // A mesh without thickness (a plane: the table, a grid cell) only shades what lies beneath it, which on a table
    // is nothing; leaving it out of the shadow map spares filling the whole map with the table.
    static bool IsFlat(Mesh mesh)
    {
        var e = mesh.boundsMax - mesh.boundsMin;
        return MathF.Min(e.X, MathF.Min(e.Y, e.Z)) < 1e-5f;
    }

    void Add(Renderer r)
    {
        var mesh = r.drawnMesh;
        if (mesh == null || mesh.vertexCount == 0 || mesh.indexCount < 3) return;
        var mat = r.drawnMaterial;
        var world = r.transform.localToWorldMatrix;
        var colour = mat.color;
        bool sphere = mat.shader == ShaderKind.SphereImpostor;
        var centre = Vector3.Transform(mesh.boundsCenter, world);
        var scale = Vector3.Abs(r.transform.lossyScale);
        Matrix4x4 packed;
        float radius;
        if (sphere)
        {
            radius = mesh.boundingRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            if (radius <= 0f) return;
            packed = InstanceList.PackSphere(centre, radius, colour);
        }
        else
        {
            packed = InstanceList.Pack(world, colour);
            radius = ((mesh.boundsMax - mesh.boundsMin) * 0.5f * scale).Length();
        }
        extents.Add((centre, radius));
        if (mat.blends)
        {
            transparent.Add(new TransparentItem(sphere ? unitQuad : mesh, mat, packed, centre, r.receiveShadows));
            return;
        }
        var key = new BatchKey(sphere ? unitQuad : mesh, mat.shader, mat.shader == ShaderKind.CellOutline ? mat : null,
            mat.smoothness, mat.doubleSided, r.receiveShadows);
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch();
        batch.material = mat;
        batch.instances.Add(packed);
        batch.instances.lastUsed = gathering;
        batch.radius = MathF.Max(batch.radius, radius);
        if (r.castShadows && mat.shader != ShaderKind.Unlit && (sphere || !IsFlat(mesh)))
        {
            var ck = (sphere ? unitQuad : mesh, sphere);
            if (!casters.TryGetValue(ck, out var list)) casters[ck] = list = new InstanceList();
            list.Add(packed);
            list.lastUsed = gathering;
        }
    }
}
