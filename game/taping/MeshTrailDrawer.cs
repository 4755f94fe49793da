using System.Collections;
using System.Numerics;

namespace Parcel.Game.Taping;

/// <summary>
/// Lays the tape strip behind the dispenser. Each time the drawer has moved more than <see cref="intervalDistance"/>
/// since its last ring, it places the profile of <see cref="shape"/> at its current pose and joins it to the last
/// ring with one quad per profile segment. The quads go into buffers of fixed size; when fewer than four vertex slots
/// are left the sub-mesh is finished and a new one continues the strip. Every sub-mesh hangs under "TapeMesh", which
/// hangs under the flap "Cover2", so the strip moves with the flap. Rings are placed only while the drawer's object
/// is on: the dispenser switches it on when it reaches the box body and off when it leaves, for good unless it is
/// given back to the player, which clears the strip first. The sub-meshes' buffers are the <see cref="stock"/>'s,
/// kept from attempt to attempt, and the sub-mesh objects of an attempt are all made when its strip starts, switched
/// off until the strip reaches them, so laying tape makes nothing. Each quad takes the colour of <see cref="print"/> for its
/// ring and segment, or <see cref="laidColor"/> on plain tape, as vertex colours the material's colour multiplies;
/// while <see cref="warn"/> is set (the dispenser sets it while it runs beside the seam) it takes
/// <see cref="warnColor"/> instead, so a run off the seam shows as it is laid.
/// </summary>
public sealed class MeshTrailDrawer : Component
{
    public TrailShape? shape;
    public int maxVertexNum = 300;
    public float intervalDistance = 0.5f;
    public int vertexNum;
    public Transform? myTransform;
    public Vector3 lastPos;
    public Vector3[] shapeVertexs = Array.Empty<Vector3>();
    public int shapeVertexNum;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector2[] uvs = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    /// <summary>The print the quads are coloured by; none for plain tape.</summary>
    public TapePrint? print;
    /// <summary>Rings laid so far along the whole strip, the print's place along it.</summary>
    public int ringCount;
    public int[] triangles = Array.Empty<int>();
    public int vertIndex;
    public int triIndex;
    public int p0;
    public int p1;
    public Vector3[] lastShapeVectors = Array.Empty<Vector3>();
    public Vector3[] thisShapeVectors = Array.Empty<Vector3>();
    public Material? material;
    public Mesh? mesh;
    public GameObject? meshParent;
    public GameObject? subMesh;
    public Transform? createdMesh;
    public int count;
    public int lastShapeVertexNum;
    public Vector3 initPos;
    public bool isFade;
    public bool isGenerateCollider;
    /// <summary>The colour of plain tape's quads, and of any quad laid while <see cref="warn"/> is set.</summary>
    public Color laidColor = Color.White, warnColor = Color.White;
    public bool warn;
    /// <summary>The sub-meshes' storage: shared by every copy of the dispenser, so it is made once for the game.</summary>
    public TapeStock? stock;

    // This attempt's sub-mesh objects, made when the strip starts; those past the strip's end are switched off.
    readonly List<GameObject> sections = new();

    // Cleared: the next ring starts the strip afresh where the drawer then is, joined to nothing before it.
    bool startAfresh;

    Vector3[] Profile => shape?.pathPoints ?? Array.Empty<Vector3>();

    protected override void Awake()
    {
        myTransform = transform;
        lastPos = initPos = transform.position;
    }

    protected override void Start()
    {
        meshParent = scene.FindRequired(Names.Cover2);
        var profile = Profile;
        shapeVertexNum = lastShapeVertexNum = profile.Length;
        shapeVertexs = (Vector3[])profile.Clone();
        vertexNum = Capacity(maxVertexNum, shapeVertexNum);
        stock ??= new TapeStock();
        lastShapeVectors = new Vector3[shapeVertexNum];
        thisShapeVectors = new Vector3[shapeVertexNum];
        PlaceRing(lastShapeVectors);

        var strip = scene.Create(Names.TapeMesh);
        strip.transform.position = initPos;
        strip.transform.SetParent(meshParent?.transform, true);
        createdMesh = strip.transform;
        for (int i = 0; i < stock.count; i++) MakeSection(i).SetActive(false);
        StartSubMesh();
    }

    /// <summary>
    /// Vertex slots of a sub-mesh: the largest multiple of the profile's point count within <paramref name="max"/>.
    /// Never less than one quad's four, so a profile as long as the limit, or a limit below four, cannot run a quad
    /// past the end of the buffers; no points at all give no slots.
    /// </summary>
    public static int Capacity(int max, int points)
    {
        if (points <= 0) return 0;
        int slots = (int)MathF.Floor((float)max / points) * points;
        return Math.Max(slots, 4);
    }

    protected override void Update()
    {
        var profile = Profile;
        shapeVertexNum = profile.Length;
        // A fresh copy each frame, so that edits of the profile take effect at once; into the same array while the
        // count holds, so that a frame allocates nothing.
        if (shapeVertexs.Length != shapeVertexNum) shapeVertexs = new Vector3[shapeVertexNum];
        Array.Copy(profile, shapeVertexs, shapeVertexNum);
        if (shapeVertexNum != lastShapeVertexNum)
        {
            RefreshShapeVectors();
            CreateNewMesh();
            lastShapeVertexNum = shapeVertexNum;
        }

        var here = transform.position;
        if (startAfresh)
        {
            startAfresh = false;
            PlaceRing(lastShapeVectors);
            lastPos = here;
            return;
        }
        if (Vector3.Distance(lastPos, here) > intervalDistance) AddRing(here);
    }

    /// <summary>
    /// Takes away all of the strip laid so far and starts over: the first ring is placed where the drawer is in its
    /// next frame on. "TapeMesh" stays, with one empty sub-mesh switched on, as after the start.
    /// </summary>
    public void Clear()
    {
        if (createdMesh == null) return;
        foreach (var section in sections)
            if (!section.destroyed) section.SetActive(false);
        count = 0;
        ringCount = 0;
        vertIndex = 0;
        triIndex = 0;
        StartSubMesh();
        startAfresh = true;
    }

    void AddRing(Vector3 here)
    {
        PlaceRing(thisShapeVectors);
        var toStrip = createdMesh?.worldToLocalMatrix ?? Matrix4x4.Identity;
        for (int j = 0; j + 1 < shapeVertexNum; j++)
        {
            p0 = j + 1;
            p1 = j;
            WriteQuad(toStrip);
            vertIndex += 4;
            triIndex += 6;
            if (vertIndex >= vertexNum - 3) CreateNewMesh();
        }
        Array.Copy(thisShapeVectors, lastShapeVectors, shapeVertexNum);
        ringCount++;
        Upload(mesh, vertices, uvs, triangles, colors);
        if (isGenerateCollider && subMesh != null && mesh != null) StartCoroutine(GenerateCollider(subMesh, mesh));
        lastPos = here;
    }

    /// <summary>The quad of segment p0 → p1 between the previous ring and the new one, in the frame of "TapeMesh".</summary>
    void WriteQuad(in Matrix4x4 toStrip)
    {
        int v = vertIndex, t = triIndex;
        vertices[v] = Vector3.Transform(lastShapeVectors[p0], toStrip);
        vertices[v + 1] = Vector3.Transform(lastShapeVectors[p1], toStrip);
        vertices[v + 2] = Vector3.Transform(thisShapeVectors[p0], toStrip);
        vertices[v + 3] = Vector3.Transform(thisShapeVectors[p1], toStrip);
        uvs[v] = new Vector2(0, 0);
        uvs[v + 1] = new Vector2(0, 1);
        uvs[v + 2] = new Vector2(1, 0);
        uvs[v + 3] = new Vector2(1, 1);
        var c = warn ? warnColor : print?.At(ringCount, p1) ?? laidColor;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 2;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 1;
        triangles[t + 5] = v + 3;
    }

    /// <summary>The profile at the drawer's current pose, in world space.</summary>
    void PlaceRing(Vector3[] into)
    {
        var toWorld = transform.localToWorldMatrix;
        for (int i = 0; i < shapeVertexNum; i++) into[i] = Vector3.Transform(shapeVertexs[i], toWorld);
    }

    static void Upload(Mesh? target, Vector3[] v, Vector2[] t, int[] tris, Color[] c)
    {
        if (target == null) return;
        target.Clear();
        target.SetData(v, null, t, tris, c);
    }

    /// <summary>Re-reads the profile; the previous ring is placed at the current pose.</summary>
    public void RefreshShapeVectors()
    {
        var profile = Profile;
        shapeVertexNum = profile.Length;
        shapeVertexs = (Vector3[])profile.Clone();
        lastShapeVectors = new Vector3[shapeVertexNum];
        PlaceRing(lastShapeVectors);
        thisShapeVectors = new Vector3[shapeVertexNum];
    }

    /// <summary>Finishes the current sub-mesh, which keeps what it holds, and starts the next with empty buffers.</summary>
    public void CreateNewMesh()
    {
        // The finished mesh keeps its own buffers; the next one's are emptied.
        Upload(mesh, vertices, uvs, triangles, colors);
        StartSubMesh();
        vertIndex = 0;
        triIndex = 0;
    }

    /// <summary>Switches on the next sub-mesh, made with the strip (or now, past the longest strip so far), empty.</summary>
    void StartSubMesh()
    {
        var go = count < sections.Count && !sections[count].destroyed ? sections[count] : MakeSection(count);
        mesh = stock!.Section(count, vertexNum);
        vertices = mesh.vertices;
        uvs = mesh.uv;
        colors = mesh.colors;
        triangles = mesh.triangles;
        Array.Clear(vertices);
        Array.Clear(uvs);
        Array.Clear(colors);
        Array.Clear(triangles);
        mesh.Clear();
        go.SetActive(true);
        // A piece switched on again fades from now, as a new one would.
        if (go.GetComponent<ColorFade>() is { } fade && fade.mr != null) fade.createTime = Time.time + fade.waitTime;
        subMesh = go;
        count++;
    }

    /// <summary>Sub-mesh <paramref name="index"/>'s object, drawing the stock's mesh of that place.</summary>
    GameObject MakeSection(int index)
    {
        var go = scene.Create(stock!.SectionName(index));
        var renderer = go.AddComponent<MeshRenderer>();
        // A thin strip lying on the flap would only shade itself.
        renderer.castShadows = false;
        if (isFade) go.AddComponent<ColorFade>();
        renderer.sharedMaterial = material;
        var m = stock!.Section(index, vertexNum);
        m.Clear();
        renderer.mesh = m;
        go.transform.SetParent(createdMesh, true);
        go.transform.localPosition = Vector3.Zero;
        if (index < sections.Count) sections[index] = go;
        else sections.Add(go);
        return go;
    }

    /// <summary>Two frames after a ring: the sub-mesh's collider, made from the mesh as it is then.</summary>
    IEnumerator GenerateCollider(GameObject go, Mesh newMesh)
    {
        yield return null;
        yield return null;
        var collider = go.GetComponent<MeshCollider>() ?? go.AddComponent<MeshCollider>();
        newMesh.RecalculateBounds();
        collider.sharedMesh = newMesh;
    }

    /// <summary>A check of the authored settings: at least as many vertex slots as the profile has points.</summary>
    public void ValidateSettings()
    {
        if (maxVertexNum < Profile.Length) maxVertexNum = Profile.Length;
    }
}
