using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>What objects drawn together share: mesh, shader and look. Colour travels per instance.</summary>
readonly record struct BatchKey(Mesh mesh, ShaderKind kind, Material? outline, float smoothness, bool doubleSided, bool receiveShadows, bool edgesSmoothed = true);

/// <summary>One batch's instances of a frame and the look they are drawn with.</summary>
sealed class Batch
{
    public readonly InstanceList instances = new();
    public Material? material;
    /// <summary>Largest bounding radius of this frame's instances: big things (the table) are drawn last.</summary>
    public float radius;
}

/// <summary>A blended object, drawn one by one after the opaque ones.</summary>
readonly record struct TransparentItem(Mesh mesh, Material material, Matrix4x4 packed, Vector3 centre, bool receiveShadows);

/// <summary>
/// The frame's draw lists, collected once per frame and shared by the window's picture and any captures: the opaque
/// batches by mesh and look, the shadow casters, the transparent objects, the live particle systems, every drawn
/// object's extent (for fitting the shadow map) and the light.
/// </summary>
sealed class DrawLists
{
    public readonly Dictionary<BatchKey, Batch> batches = new();
    public readonly Dictionary<(Mesh mesh, bool sphere), InstanceList> casters = new();
    public readonly List<TransparentItem> transparent = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<(Vector3 centre, float radius)> extents = new();
    public Light? light;

    /// <summary>A unit quad with corners at ±1 in x and y: impostors and particles.</summary>
    public readonly Mesh unitQuad = MakeUnitQuad();

    int emptyFrames, gathering;
    // Draw lists left empty this many gatherings are dropped: a look that is only hidden for a moment (a lit cell, a
    // piece switched off and on) keeps its list, rather than making it again when it shows.
    const int KeptGatherings = 600;
    long uniqueSignature = long.MinValue;

    /// <summary>Raised with the key of each opaque batch the clean-up drops, so that what is kept per batch goes too.</summary>
    public event Action<BatchKey>? batchDropped;

    /// <summary>
    /// A hash of everything the camera's picture depends on: the camera, the light, every drawn instance with its
    /// mesh and material versions, the picture size and the shadow map's state. Live particles always count as a
    /// change, and so do a world that cannot be drawn and a shadow map drawn again (its signature is part of this
    /// one): a pour costs no second hash of every ball.
    /// </summary>
    public long WorldSignature(Camera cam, int w, int h, ShadowPass shadows, bool drawable)
    {
        if (particleSystems.Count > 0 || !drawable || shadows.redrawn) return ++uniqueSignature;
        var hc = new HashCode();
        hc.Add(w); hc.Add(h);
        hc.Add(cam.transform.position); hc.Add(cam.transform.rotation); hc.Add(cam.fieldOfView);
        hc.Add(cam.nearClipPlane); hc.Add(cam.farClipPlane);
        hc.Add(shadows.signature); hc.Add(shadows.on);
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

    public void Gather(Scene s)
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
            foreach (var k in goneBatches)
            {
                if (batches.Remove(k, out var gone)) spareBatches.Add(gone);
                batchDropped?.Invoke(k);
            }
            goneBatches.Clear();
            idleCasters.Clear();
            foreach (var (k, list) in casters)
                if (list.count == 0 && gathering - list.lastUsed > KeptGatherings) idleCasters.Add(k);
            foreach (var k in idleCasters)
                if (casters.Remove(k, out var idle)) spareLists.Add(idle);
            idleCasters.Clear();
        }
    }

    // Batches and caster lists dropped by the clean-up, kept with the room they grew to: the next level's batches
    // take them (the largest first) rather than grow new ones, so a pour of a new level allocates nothing.
    readonly List<Batch> spareBatches = new();
    readonly List<InstanceList> spareLists = new();

    static Batch? Reused(List<Batch> spare)
    {
        int best = -1;
        for (int i = 0; i < spare.Count; i++)
            if (best < 0 || spare[i].instances.items.Length > spare[best].instances.items.Length) best = i;
        if (best < 0) return null;
        var b = spare[best];
        spare.RemoveAt(best);
        b.instances.Clear();
        b.radius = 0f;
        b.material = null;
        return b;
    }

    static InstanceList? Reused(List<InstanceList> spare)
    {
        int best = -1;
        for (int i = 0; i < spare.Count; i++)
            if (best < 0 || spare[i].items.Length > spare[best].items.Length) best = i;
        if (best < 0) return null;
        var l = spare[best];
        spare.RemoveAt(best);
        l.Clear();
        return l;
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
            mat.smoothness, mat.doubleSided, r.receiveShadows, mat.edgesSmoothed);
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = Reused(spareBatches) ?? new Batch();
        batch.material = mat;
        batch.instances.Add(packed);
        batch.instances.lastUsed = gathering;
        batch.radius = MathF.Max(batch.radius, radius);
        if (r.castShadows && mat.shader != ShaderKind.Unlit && (sphere || !IsFlat(mesh)))
        {
            var ck = (sphere ? unitQuad : mesh, sphere);
            if (!casters.TryGetValue(ck, out var list)) casters[ck] = list = Reused(spareLists) ?? new InstanceList();
            list.Add(packed);
            list.lastUsed = gathering;
        }
    }

    static Mesh MakeUnitQuad()
    {
        var m = new Mesh { name = "unit quad" };
        m.SetData(
            new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }
}
