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

/// <summary>Where a camera looks from and how: what a picture of it is drawn with.</summary>
readonly record struct CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, Color background)
{
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public static CameraView Of(Camera cam) =>
        new(cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, cam.backgroundColor);
}

/// <summary>The scene's light as the frame gathered it: none gives a soft light from above, behind the viewer's left shoulder.</summary>
readonly record struct LightLook(bool present, Quaternion rotation, Color color, float intensity, Color ambient, bool shadows, float softness)
{
    public static readonly LightLook None = new(false, Mathx.Euler(55, -30, 0), new Color(1f, 0.97f, 0.92f), 1f, new Color(0.45f, 0.48f, 0.55f), true, 0.6f);

    public static LightLook Of(Light? l) =>
        l == null ? None : new(true, l.transform.rotation, l.color, l.intensity, l.ambient, l.shadows, l.shadowSoftness);
}

/// <summary>A live particle system's particles, packed for drawing, with its shape and blending.</summary>
sealed class ParticleDraw
{
    public readonly InstanceList instances = new();
    public int shape;
    public bool additive;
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
    /// <summary>
    /// The shadow casters by mesh, in three sets: those drawn into the map every time it is drawn (they moved lately),
    /// those that have stayed put long enough to join the picture of still casters when it is next drawn, and those
    /// that picture holds (<see cref="stillPicture"/>), which the map copies rather than draws.
    /// </summary>
    public readonly Dictionary<(Mesh mesh, bool sphere), InstanceList> casters = new(), settledCasters = new(), stillCasters = new();
    /// <summary>The picture of still casters the gathering counted against, and how many casters it holds.</summary>
    public long stillPicture { get; private set; }
    int stillPictureCasters;
    /// <summary>A caster that the picture of still casters holds has moved or gone: that picture no longer holds.</summary>
    public bool stillPictureLost { get; private set; }
    /// <summary>Casters settled this gathering: they join the still picture when it is next drawn.</summary>
    public int settledCount => settledRenderers.Count;
    readonly List<Renderer> settledRenderers = new(), stillRenderers = new();
    /// <summary>Frames a caster stays put before it counts as still.</summary>
    public const int SettleGatherings = 20;
    static long pictureNumbers;
    public readonly List<TransparentItem> transparent = new();
    public readonly List<ParticleSystem> particleSystems = new();
    /// <summary>The live particle systems' particles, packed, in the order of <see cref="particleSystems"/>.</summary>
    public readonly List<ParticleDraw> particles = new();
    readonly List<ParticleDraw> spareParticles = new();
    public readonly List<(Vector3 centre, float radius)> extents = new();
    public Light? light;
    /// <summary>The light's look as gathered (a capture drawn over several frames keeps it).</summary>
    public LightLook lightLook = LightLook.None;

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
        foreach (var c in settledCasters.Values) c.Clear();
        foreach (var c in stillCasters.Values) c.Clear();
        settledRenderers.Clear();
        stillRenderers.Clear();
        stillPictureLost = false;
        transparent.Clear(); particleSystems.Clear(); extents.Clear();
        ClearParticles();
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
        lightLook = LightLook.Of(light);
        foreach (var ps in particleSystems) Pack(ps);
        // A caster the still picture holds was not drawn as still this time (moved, gone, hidden, no longer casting).
        if (stillRenderers.Count < stillPictureCasters) stillPictureLost = true;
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
            DropIdle(casters);
            DropIdle(settledCasters);
            DropIdle(stillCasters);
        }
    }

    void ClearParticles()
    {
        foreach (var p in particles) spareParticles.Add(p);
        particles.Clear();
    }

    ParticleDraw NewParticles()
    {
        ParticleDraw p;
        if (spareParticles.Count > 0) { p = spareParticles[^1]; spareParticles.RemoveAt(spareParticles.Count - 1); }
        else p = new ParticleDraw();
        p.instances.Clear();
        particles.Add(p);
        return p;
    }

    void Pack(ParticleSystem ps)
    {
        var draw = NewParticles();
        draw.shape = (int)ps.shape;
        draw.additive = ps.additive;
        foreach (ref readonly var p in ps.particles)
            draw.instances.Add(InstanceList.PackParticle(p.position, ps.SizeOf(p), p.rotation * Mathx.Deg2Rad, ps.ColorOf(p)));
    }

    /// <summary>
    /// Makes these lists a copy of what <paramref name="source"/> gathered for the picture (the batches, the
    /// transparent objects, the particles, the extents and the light; not the shadow casters), reusing the room they
    /// have: a capture drawn over several frames draws the frame it was asked in.
    /// </summary>
    public void CopyPictureOf(DrawLists source)
    {
        foreach (var b in batches.Values) { b.instances.Clear(); b.radius = 0f; }
        foreach (var (key, from) in source.batches)
        {
            if (from.instances.count == 0) continue;
            if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch();
            batch.material = from.material;
            batch.radius = from.radius;
            Copy(from.instances, batch.instances);
        }
        transparent.Clear();
        transparent.AddRange(source.transparent);
        particleSystems.Clear();
        particleSystems.AddRange(source.particleSystems);
        ClearParticles();
        foreach (var from in source.particles)
        {
            var p = NewParticles();
            p.shape = from.shape;
            p.additive = from.additive;
            Copy(from.instances, p.instances);
        }
        extents.Clear();
        extents.AddRange(source.extents);
        light = source.light;
        lightLook = source.lightLook;
    }

    static void Copy(InstanceList from, InstanceList to)
    {
        to.Clear();
        if (to.items.Length < from.count) to.items = new Matrix4x4[from.items.Length];
        Array.Copy(from.items, to.items, from.count);
        to.count = from.count;
    }

    /// <summary>Lets go of the copy's batches (once the capture is drawn), keeping nothing it would hold on to.</summary>
    public void ForgetPicture()
    {
        batches.Clear();
        transparent.Clear();
        particleSystems.Clear();
        particles.Clear();
        spareParticles.Clear();
        extents.Clear();
        light = null;
        lightLook = LightLook.None;
    }

    // Batches and caster lists dropped by the clean-up, kept with the room they grew to: the next level's batches
    // take them (the largest first) rather than grow new ones, so a pour of a new level allocates nothing.
    // Made with room: a caster's lists in the sets it has left go idle and are dropped as a matter of course.
    readonly List<Batch> spareBatches = new(16);
    readonly List<InstanceList> spareLists = new(16);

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

    void DropIdle(Dictionary<(Mesh, bool), InstanceList> set)
    {
        idleCasters.Clear();
        foreach (var (k, list) in set)
            if (list.count == 0 && gathering - list.lastUsed > KeptGatherings) idleCasters.Add(k);
        foreach (var k in idleCasters)
            if (set.Remove(k, out var idle)) spareLists.Add(idle);
        idleCasters.Clear();
    }

    /// <summary>
    /// The casters the still picture is drawn from now (those it held and those settled since) belong to a new
    /// picture, whose number is returned: from the next gathering on they count as still.
    /// </summary>
    public long TakeStillPicture()
    {
        long number = Interlocked.Increment(ref pictureNumbers);
        foreach (var r in stillRenderers) r.casterNote.picture = number;
        foreach (var r in settledRenderers) r.casterNote.picture = number;
        stillPictureCasters = stillRenderers.Count + settledRenderers.Count;
        stillPicture = number;
        stillPictureLost = false;
        return number;
    }

    /// <summary>No picture of still casters is kept: every caster is drawn into the map whenever it is drawn.</summary>
    public void ForgetStillPicture()
    {
        stillPicture = 0;
        stillPictureCasters = 0;
    }

    // The keys dropped by the clean-up above, in lists kept for it: a level's end drops many at once.
    readonly List<BatchKey> goneBatches = new(16);
    readonly List<(Mesh, bool)> idleCasters = new(16);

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
            var set = CasterSet(r, mesh, packed);
            if (!set.TryGetValue(ck, out var list)) set[ck] = list = Reused(spareLists) ?? new InstanceList();
            list.Add(packed);
            list.lastUsed = gathering;
        }
    }

    // Which of the three sets a caster goes in this gathering, from where it cast last time.
    Dictionary<(Mesh, bool), InstanceList> CasterSet(Renderer r, Mesh mesh, in Matrix4x4 packed)
    {
        ref var note = ref r.casterNote;
        // Its colour (the bottom row) does not reach the map.
        var placement = packed;
        placement.M41 = placement.M42 = placement.M43 = placement.M44 = 0f;
        if (placement != note.placement || !ReferenceEquals(mesh, note.mesh) || mesh.version != note.meshVersion)
        {
            // One the still picture holds no longer counts as still: the gathering's count tells the picture is lost.
            note = new CasterNote { placement = placement, mesh = mesh, meshVersion = mesh.version };
            return casters;
        }
        if (note.still < int.MaxValue) note.still++;
        if (note.picture != 0 && note.picture == stillPicture)
        {
            stillRenderers.Add(r);
            return stillCasters;
        }
        if (note.still < SettleGatherings) return casters;
        settledRenderers.Add(r);
        return settledCasters;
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
