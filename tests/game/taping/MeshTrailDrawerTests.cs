/*
 * Checks how MeshTrailDrawer turns its own movement into tape: one ring of the profile per frame
 * once it has gone far enough, a quad for each segment between rings, and a new sub-mesh when the
 * current one is full. Strip builds the flap, the profile and the drawer, and its Step moves the
 * drawer and runs one frame. The mesh buffers have a fixed size with zeros in the unused slots, so
 * tests count drawn quads with Strip.Quads and not by array length.
 */
using System.Numerics;
using Parcel.Game.Taping;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Taping;

public class MeshTrailDrawerTests
{
    /// <summary>A flap "Cover2", a profile of <c>points</c> points across x, and a drawer that moves along −z.</summary>
    sealed class Strip
    {
        public readonly TestScene t = new();
        public readonly GameObject cover;
        public readonly TrailShape shape;
        public readonly MeshTrailDrawer drawer;

        /// <summary>
        /// Settings are given to the drawer before it joins the scene, because the strip and its
        /// buffers are set up from them in the first frame, which the constructor runs at its end.
        /// </summary>
        public Strip(int points, int maxVertexNum = 300, float interval = 0.5f, bool fade = false, bool collider = false, TapeStock? stock = null)
        {
            var box = t.scene.Create("Box");
            cover = t.scene.Create("Cover2", box.transform);
            cover.transform.localPosition = new Vector3(-1, 0.7f, 0);
            shape = t.Add<TrailShape>("Profile");
            // Spreads the points evenly from -0.15 to 0.15: three points lie at -0.15, 0 and 0.15.
            // The Math.Max keeps a single point from dividing zero by zero, which would give NaN.
            shape.pathPoints = Enumerable.Range(0, points).Select(i => new Vector3(-0.15f + 0.3f * i / Math.Max(1, points - 1), 0, 0)).ToArray();
            var go = new GameObject("Drawer");
            go.transform.localPosition = new Vector3(0, 0.71f, 1.5f);
            drawer = go.AddComponent<MeshTrailDrawer>();
            drawer.shape = shape;
            drawer.maxVertexNum = maxVertexNum;
            drawer.intervalDistance = interval;
            drawer.isFade = fade;
            drawer.isGenerateCollider = collider;
            drawer.stock = stock;
            drawer.material = new Material("tape", new Color(0.6f, 0.4f, 0.1f, 0.6f));
            t.scene.Add(go);
            t.Step();
        }

        /// <summary>Moves the drawer by one step of <paramref name="dz"/> and runs a frame.</summary>
        public void Step(float dz)
        {
            drawer.transform.position += new Vector3(0, 0, dz);
            t.Step();
        }

        public GameObject TapeMesh => t.scene.Find(Names.TapeMesh)!;

        /// <summary>
        /// Leaves out objects that are destroyed or switched off, since a stock has sub-meshes
        /// prepared ahead that hold no tape yet.
        /// </summary>
        public List<GameObject> SubMeshes => TapeMesh.transform.Children.Select(c => c.gameObject).Where(g => !g.destroyed && g.activeSelf).ToList();

        public Mesh MeshOf(GameObject sub) => sub.GetComponent<MeshRenderer>()!.mesh!;

        /// <summary>Quads with something drawn: a pair of triangles that are not all at one index.</summary>
        public static int Quads(Mesh m)
        {
            int n = 0;
            // Looks at six indices at a time. A written quad k begins with 4k and 4k + 1, which
            // differ, while an unused one is all zeros.
            for (int t = 0; t + 5 < m.indexCount; t += 6)
                if (m.triangles[t] != m.triangles[t + 1]) n++;
            return n;
        }
    }

    [Fact]
    public void AtStartUp_TheStripHangsUnderTheFlap_WithWorldAxes_AtTheDrawersPlace()
    {
        var s = new Strip(2);
        var strip = s.TapeMesh;
        Assert.Same(s.cover.transform, strip.transform.parent);
        // The strip is a child of the flap but stands at the drawer's world position, not at the
        // flap's own (-1, 0.7, 0).
        Assert.Equal(new Vector3(0, 0.71f, 1.5f), strip.transform.position);
        Assert.Equal(Quaternion.Identity, strip.transform.rotation);
        var sub = Assert.Single(s.SubMeshes);
        Assert.Equal("subMesh0", sub.name);
        Assert.Equal(Vector3.Zero, sub.transform.localPosition);
        Assert.Same(s.drawer.material, sub.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(1, s.drawer.count);
        Assert.Equal(300, s.drawer.vertexNum);
        Assert.Equal(300, s.drawer.vertices.Length);
        // Four vertex slots and six indices to a quad: 300 slots hold 75 quads, which need 450
        // indices.
        Assert.Equal(450, s.drawer.triangles.Length);
    }

    [Fact]
    public void APrint_ColoursEachQuadByItsRingAndSegment_AcrossSubMeshes_AndPlainTapeIsWhite()
    {
        var plain = new Strip(3, interval: 0.1f);
        for (int i = 0; i < 3; i++) plain.Step(-0.15f);
        // Holds corners in spite of its name: three rings of two quads with four corners each make
        // 24.
        var quads = Strip.Quads(plain.MeshOf(plain.SubMeshes[0])) * 4;
        Assert.All(plain.MeshOf(plain.SubMeshes[0]).colors.Take(quads), c => Assert.Equal(Color.White, c));

        var tape = new Color(0.2f, 0.4f, 0.8f, 1f);
        var ink = Color.White;
        // Three points across make two segments; "edges" inks both, "stripes" every other four rings.
        var printed = new Strip(3, maxVertexNum: 16, interval: 0.1f);
        printed.drawer.print = new TapePrint(1, tape, ink, 2);
        for (int i = 0; i < 10; i++) printed.Step(-0.15f);
        // Joins the written corners of the sub-meshes in laying order and skips the unused slots.
        // A ring may be split between two sub-meshes: with three quads in each, ring 1 puts its
        // first quad in the first and its second in the next.
        var colours = printed.SubMeshes.SelectMany(sub =>
        {
            var m = printed.MeshOf(sub);
            return m.colors.Take(Strip.Quads(m) * 4);
        }).ToList();
        Assert.Equal(10, printed.drawer.ringCount);
        // Each ring makes two quads of four corners; rings 0 to 3 are tape, 4 to 7 ink, 8 and 9 tape again.
        var byRing = Enumerable.Range(0, 10).Select(r => colours.Skip(r * 8).Take(8).Distinct().Single()).ToList();
        // Four rings share a colour: ring 5 gives 5 / 4 = 1, odd, so ink; ring 9 gives 2, even, so
        // tape.
        Assert.Equal(Enumerable.Range(0, 10).Select(r => r / 4 % 2 == 1 ? ink : tape), byRing);
        Assert.True(printed.SubMeshes.Count > 1, "the strip runs over into a second sub-mesh");
    }

    /// <summary>
    /// The slots are the limit rounded down to a multiple of the point count, and a quad takes four
    /// of them: 300 with 7 points gives 42 × 7 = 294 slots and 73 whole quads.
    /// </summary>
    public static TheoryData<int, int, int, int> Splits => new()
    {
        // points, maxVertexNum, vertex slots, quads a sub-mesh holds
        { 2, 300, 300, 75 },
        { 7, 300, 294, 73 },
        { 3, 100, 99, 24 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void EachRingAddsAQuadPerSegment_AndAFullSubMeshHandsOverToTheNext(int points, int max, int slots, int perSub)
    {
        var s = new Strip(points, max, interval: 0.01f);
        Assert.Equal(slots, s.drawer.vertexNum);
        int perRing = points - 1;
        // Rounds up the rings needed to fill one sub-mesh and adds one, so the second is sure to
        // get quads. Seven points: 73 quads at 6 a ring take 13 rings, so 14 are laid and 84 - 73
        // = 11 quads spill over.
        int rings = (perSub + perRing - 1) / perRing + 1;
        for (int i = 0; i < rings; i++) s.Step(-0.02f);
        var subs = s.SubMeshes;
        Assert.Equal(new[] { "subMesh0", "subMesh1" }, subs.Select(g => g.name));
        Assert.Equal(perSub, Strip.Quads(s.MeshOf(subs[0])));
        Assert.Equal(rings * perRing - perSub, Strip.Quads(s.MeshOf(subs[1])));
        Assert.Equal(slots, s.MeshOf(subs[0]).vertexCount);
        // Both indices start again at zero with each sub-mesh, so they cover just the quads that
        // spilled over: 11 quads give 44 and 66.
        Assert.Equal((rings * perRing - perSub) * 4, s.drawer.vertIndex);
        Assert.Equal((rings * perRing - perSub) * 6, s.drawer.triIndex);
    }

    [Fact]
    public void LayingTape_OverManySubMeshes_AndAgainAfterAClear_AllocatesNothing_OnTheStocksMeshes()
    {
        // Three points across, 15 slots: a sub-mesh holds three quads, a ring lays two.
        var stock = new TapeStock(8, MeshTrailDrawer.Capacity(16, 3));
        // Asking for each section now makes its mesh before the measured part, and keeps the list
        // to compare with the meshes the strip uses later.
        var made = Enumerable.Range(0, 8).Select(i => stock.Section(i, 15)).ToList();
        var s = new Strip(3, maxVertexNum: 16, interval: 0.1f, stock: stock);
        // All of the attempt's sub-mesh objects are made as the strip starts, those ahead switched off.
        Assert.Equal((8, 1), (s.TapeMesh.transform.childCount, s.SubMeshes.Count));
        // The scene's own lists grow to hold what the strip switches on: once, as in any game by then.
        for (int i = 0; i < 6; i++) s.Step(-0.15f);
        // Six rings are 12 quads, which fill four sub-meshes of three; the fifth is opened as soon
        // as the fourth is full.
        Assert.Equal(5, s.drawer.count);

        int[] rings = { 5, 6 };
        // Whatever runs on this thread between the two readings is counted, so the loops stay
        // plain and the array of ring counts is made beforehand.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rings[0]; i++) s.Step(-0.15f);
        s.drawer.Clear();
        // A frame without movement lets the strip start again after the clear before rings are
        // laid on it.
        s.Step(0);
        for (int i = 0; i < rings[1]; i++) s.Step(-0.15f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"laying 11 rings, up to the eighth sub-mesh and again after a clear, allocated {bytes} bytes");

        Assert.Equal(5, s.drawer.count);
        Assert.Equal(made.Take(5), s.SubMeshes.Select(s.MeshOf));
        // Only the six rings laid since the clear may be drawn; quads left over from the 11 before
        // it would raise the sum.
        Assert.Equal(6 * 2, s.SubMeshes.Sum(g => Strip.Quads(s.MeshOf(g))));
        // A strip longer than the stock holds goes on in a new sub-mesh, kept for the strips after it.
        for (int i = 0; i < 6; i++) s.Step(-0.15f);
        Assert.Equal((9, 9), (s.SubMeshes.Count, stock.count));
    }

    [Fact]
    public void TheStripHasNoGap_WhereASubMeshHandsOver()
    {
        var s = new Strip(2, 300, interval: 0.01f);
        for (int i = 0; i < 76; i++) s.Step(-0.02f);
        var subs = s.SubMeshes;
        // The last quad of the first sub-mesh has index 74 and fills slots 296 to 299, with its
        // new ring in 298 and 299. Both sub-meshes sit at the strip's origin, so their vertices
        // compare directly.
        var last = s.MeshOf(subs[0]);
        var next = s.MeshOf(subs[1]);
        // The 75th quad's new ring is the 76th quad's previous ring.
        Assert.Equal(last.vertices[74 * 4 + 2], next.vertices[0]);
        Assert.Equal(last.vertices[74 * 4 + 3], next.vertices[1]);
    }

    [Fact]
    public void AQuad_IsWrittenInTheLayoutOfItsSlots()
    {
        var s = new Strip(3, interval: 0.1f);
        s.Step(-0.2f);
        var m = s.MeshOf(s.SubMeshes[0]);
        var origin = s.TapeMesh.transform.position;
        // Vertices are stored relative to the strip's origin. Adding its position is enough here
        // because the strip starts without any rotation.
        Vector3 W(int i) => m.vertices[i] + origin;
        // Segment 0 joins point 1 (p0) to point 0 (p1): previous ring first, then the new one.
        Assert.Equal(new Vector3(0, 0.71f, 1.5f), W(0), new Vector3Comparer());
        Assert.Equal(new Vector3(-0.15f, 0.71f, 1.5f), W(1), new Vector3Comparer());
        Assert.Equal(new Vector3(0, 0.71f, 1.3f), W(2), new Vector3Comparer());
        Assert.Equal(new Vector3(-0.15f, 0.71f, 1.3f), W(3), new Vector3Comparer());
        // The first coordinate is 0 on the previous ring and 1 on the new one; the second tells p0
        // from p1.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) }, m.uv.Take(4));
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 4, 5, 6, 6, 5, 7 }, m.triangles.Take(12));
        // The slots past the written quads are zero: degenerate triangles at the strip's origin.
        Assert.All(m.vertices.Skip(8), v => Assert.Equal(Vector3.Zero, v));
        Assert.All(m.triangles.Skip(12), i => Assert.Equal(0, i));
        Assert.True(m.normals.Length >= m.vertexCount);
    }

    /// <summary>
    /// A move of exactly the interval, 0.5, places nothing, since the distance has to be greater.
    /// </summary>
    public static TheoryData<float, int> Moves => new()
    {
        { 0.5f, 0 },
        { 0.5001f, 1 },
        // However far it went in one frame, one ring.
        { 3f, 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ARingIsPlaced_OnlyOnceTheDrawerIsFartherThanTheInterval(float move, int quads)
    {
        var s = new Strip(2);
        s.Step(-move);
        Assert.Equal(quads, Strip.Quads(s.MeshOf(s.SubMeshes[0])));
    }

    [Fact]
    public void AProfileOfOnePoint_PlacesRings_ButDrawsNothing()
    {
        var s = new Strip(1, interval: 0.1f);
        s.Step(-0.2f);
        // The last position moves on even with no segment to draw, so the distance to the next
        // ring is measured from here.
        Assert.Equal(s.drawer.transform.position, s.drawer.lastPos);
        Assert.Equal(0, s.drawer.vertIndex);
        Assert.Single(s.SubMeshes);
    }

    /// <summary>
    /// Two points with a limit of 2 are raised to 4 slots, room for one quad. Five points with a
    /// limit of 4 also get 4, where rounding down to a multiple of 5 would leave none.
    /// </summary>
    public static TheoryData<int, int, int> OddSettings => new()
    {
        // No points at all, and a limit below one quad's four vertices: neither may run past the buffers.
        { 0, 300, 0 },
        { 2, 2, 4 },
        { 5, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(OddSettings))]
    public void OddSettings_NeverRunAQuadPastTheBuffers(int points, int max, int slots)
    {
        var s = new Strip(points, max, interval: 0.1f);
        Assert.Equal(slots, s.drawer.vertexNum);
        for (int i = 0; i < 5; i++) s.Step(-0.2f);
        Assert.All(s.SubMeshes, g => Assert.InRange(Strip.Quads(s.MeshOf(g)), 0, 1));
    }

    [Fact]
    public void WhileSwitchedOff_NoRingIsPlaced()
    {
        var s = new Strip(2, interval: 0.1f);
        s.Step(-0.2f);
        s.drawer.gameObject.SetActive(false);
        // The drawer still travels 1.0 in all, ten times the interval, so a drawer that kept
        // working would add a quad in each frame.
        for (int i = 0; i < 5; i++) s.Step(-0.2f);
        Assert.Equal(1, Strip.Quads(s.MeshOf(s.SubMeshes[0])));
    }

    [Fact]
    public void TheStrip_MovesWithTheFlap()
    {
        var s = new Strip(2, interval: 0.1f);
        s.Step(-0.2f);
        var sub = s.SubMeshes[0];
        var m = s.MeshOf(sub);
        var before = sub.transform.TransformPoint(m.vertices[2]);
        // The vertex is noted in the flap's own space, so the turned flap can say where it ought
        // to be afterwards.
        var onFlap = s.cover.transform.InverseTransformPoint(before);
        s.cover.transform.localRotation = Mathx.Euler(0, 0, 90);
        var after = sub.transform.TransformPoint(m.vertices[2]);
        Assert.Equal(s.cover.transform.TransformPoint(onFlap), after, new Vector3Comparer());
        // Guards against a pass in which neither the flap nor the strip moved.
        Assert.True(Vector3.Distance(before, after) > 0.5f);
    }

    [Fact]
    public void AChangeInTheProfilesPointCount_StartsANewSubMeshFromTheCurrentPose()
    {
        var s = new Strip(2, interval: 0.1f);
        s.Step(-0.2f);
        s.shape.pathPoints = new[] { new Vector3(-0.1f, 0, 0), new Vector3(0, 0.01f, 0), new Vector3(0.1f, 0, 0) };
        // The drawer stands still in this frame, so the second sub-mesh comes from the changed
        // point count alone.
        s.t.Step();
        Assert.Equal(2, s.SubMeshes.Count);
        Assert.Equal(3, s.drawer.lastShapeVectors.Length);
        Assert.Equal(300, s.drawer.vertices.Length);
        s.Step(-0.2f);
        // Three points make two segments, so one ring gives two quads, and they go to the new
        // sub-mesh.
        Assert.Equal(2, Strip.Quads(s.MeshOf(s.SubMeshes[1])));
    }

    [Fact]
    public void WithFade_ASubMeshShowsMoreThanFullAlphaForASecond_FadesOverTheNext_ThenGoes()
    {
        var s = new Strip(2, fade: true);
        var sub = s.SubMeshes[0];
        var mr = sub.GetComponent<MeshRenderer>()!;
        s.t.host.RunFor(0.5);
        Assert.True(mr.material.color.a > 1f);
        s.t.host.RunFor(1.0);
        // At 1.5 s the fade is half done. The alpha is set outright and not scaled by the
        // material's own 0.6, which would give 0.3.
        Assert.Equal(0.5f, mr.material.color.a, 1);
        Assert.Equal(0.6f, mr.material.color.r, 4);
        s.t.host.RunFor(0.6);
        // About 2.1 s have passed, beyond the one second of full show and the one of fading, so
        // the object has left the scene.
        Assert.Null(sub.scene);
        // The shared material is untouched.
        Assert.Equal(0.6f, s.drawer.material!.color.a, 4);
    }

    [Fact]
    public void WithColliders_ASubMeshGetsItsColliderTwoFramesAfterARing()
    {
        var s = new Strip(2, interval: 0.1f, collider: true);
        s.Step(-0.2f);
        var sub = s.SubMeshes[0];
        // The frame that lays the ring and the one after it leave the sub-mesh without a collider;
        // it comes with the second frame after the ring and shares the drawn mesh.
        Assert.Null(sub.GetComponent<MeshCollider>());
        s.t.Step();
        Assert.Null(sub.GetComponent<MeshCollider>());
        s.t.Step();
        Assert.Same(s.MeshOf(sub), sub.GetComponent<MeshCollider>()!.sharedMesh);
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must hash alike; one constant for all
        /// of them meets that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
