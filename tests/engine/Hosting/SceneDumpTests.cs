/*
 * Checks the JSON that SceneDump.ToJson makes of a scene. Build sets up a small scene with a
 * camera, a nested branch and an inactive object and steps it three frames; Dump parses the text,
 * and Object and Floats pick out one entry and its numbers for the assertions. Flap is the probe
 * component: its fields and statics show what the dump writes, what it leaves out and which name
 * it uses. The tests that need a mesh or no camera make their own TestScene.
 */
using System.Numerics;
using System.Text.Json;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

public class SceneDumpTests
{
    sealed class Flap : Component
    {
        public static int opened = 3;
        public static string status = "play";
        public const int Limit = 9;
        public static readonly int fixedCount = 2;
        public float angle = 12.5f;
        public string state = "getItems";
        public bool closing = true;
        public Vector3 target = new(1, 2, 3);
        public Quaternion turn = Quaternion.Identity;
        /// <summary>
        /// The dump leaves this null reference out altogether, whereas a renderer without a mesh
        /// has its mesh written as null.
        /// </summary>
        public GameObject? other = null;
        public List<int> notPlain = new();
        int hidden = 42;
        public int Hidden => hidden;
        // A value behind a property whose setter tells someone, and a private one that only looks alike.
        float speedValue = 4f;
        /// <summary>
        /// Dumped as speed, the name of the settable property, with speedValue absent. countValue,
        /// whose property Count has no setter, keeps its field name.
        /// </summary>
        public float speed { get => speedValue; set => speedValue = value; }
        int countValue = 7;
        public int Count => countValue;
    }

    /// <summary>
    /// Positions are local and nothing is turned or scaled, so world places are plain sums: Cover2
    /// stands at (1, 0, 0) + (0, 1, 0) = (1, 1, 0). Each call builds a new scene, so no test sees
    /// another's changes to it.
    /// </summary>
    static Scene Build()
    {
        var t = new TestScene();
        var s = t.scene;
        var cam = s.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var root = s.Create("Root");
        root.transform.localPosition = new Vector3(1, 0, 0);
        var box = s.Create("Box", root.transform);
        box.transform.localPosition = new Vector3(0, 1, 0);
        var cover = s.Create("Cover2", box.transform);
        cover.tag = "BoxBody";
        cover.AddComponent<Flap>();
        // Too small to survive the dump's rounding, and negative, so it shows whether a zero is
        // left with a minus sign.
        cover.AddComponent<Flap>().angle = -0.0000001f;
        var off = s.Create("Spare", root.transform);
        off.SetActive(false);
        t.Step(3);
        return s;
    }

    /// <summary>
    /// The document is not disposed, because its elements can be read only while it is open.
    /// </summary>
    static JsonElement Dump(Scene s) => JsonDocument.Parse(SceneDump.ToJson(s)).RootElement;

    /// <summary>
    /// Single throws when the path is missing or listed twice, so each lookup also checks that the
    /// path is unique.
    /// </summary>
    static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    static float[] Floats(JsonElement arr) => arr.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void Dump_HasFrameTimeScreenAndEveryObjectActiveOrNot_WithWorldPlacement()
    {
        var d = Dump(Build());
        Assert.Equal(3, d.GetProperty("frame").GetInt32());
        Assert.Equal(0.05, d.GetProperty("time").GetDouble(), 6);
        Assert.Equal(new[] { 540f, 960f }, Floats(d.GetProperty("screen")));
        Assert.Equal(new[] { "Main Camera", "Root", "Root/Box", "Root/Box/Cover2", "Root/Spare" },
            d.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));

        var cover = Object(d, "Root/Box/Cover2");
        Assert.Equal("Cover2", cover.GetProperty("name").GetString());
        Assert.Equal("BoxBody", cover.GetProperty("tag").GetString());
        Assert.Equal(new[] { 1f, 1f, 0f }, Floats(cover.GetProperty("position")));
        Assert.Equal(new[] { 0f, 0f, 0f, 1f }, Floats(cover.GetProperty("rotation")));
        Assert.Equal(3, cover.GetProperty("screen").GetArrayLength());
        // The third number is the depth from the camera, which stands at z = -10 while Cover2 is
        // at z = 0, so 10.
        Assert.Equal(10f, Floats(cover.GetProperty("screen"))[2], 4);

        var spare = Object(d, "Root/Spare");
        Assert.False(spare.GetProperty("active").GetBoolean());
        Assert.False(spare.GetProperty("activeInHierarchy").GetBoolean());
    }

    [Fact]
    public void Components_ListEveryPlainFieldByCodeName_PublicOrPrivate_SecondOfAClassKeyedHash2()
    {
        var comps = Object(Dump(Build()), "Root/Box/Cover2").GetProperty("components");
        Assert.Equal(new[] { "Flap", "Flap#2" }, comps.EnumerateObject().Select(p => p.Name));
        var flap = comps.GetProperty("Flap");
        Assert.Equal(12.5, flap.GetProperty("angle").GetDouble());
        Assert.Equal("getItems", flap.GetProperty("state").GetString());
        Assert.True(flap.GetProperty("closing").GetBoolean());
        Assert.Equal(new[] { 1f, 2f, 3f }, Floats(flap.GetProperty("target")));
        Assert.Equal(4, flap.GetProperty("turn").GetArrayLength());
        Assert.Equal(42, flap.GetProperty("hidden").GetInt32());
        Assert.False(flap.TryGetProperty("other", out _));
        Assert.False(flap.TryGetProperty("notPlain", out _));
        // Compared as raw text, since a number read back as -0 would equal 0 and hide the sign.
        Assert.Equal("0", comps.GetProperty("Flap#2").GetProperty("angle").GetRawText());
        Assert.Equal(4.0, flap.GetProperty("speed").GetDouble());
        Assert.False(flap.TryGetProperty("speedValue", out _));
        Assert.Equal(7, flap.GetProperty("countValue").GetInt32());
    }

    [Fact]
    public void AMeshAComponentHolds_IsWrittenAsItsNameAndCounts_NoMeshAsNull()
    {
        var t = new TestScene();
        var strip = t.scene.Create("subMesh0");
        var r = strip.AddComponent<MeshRenderer>();
        r.mesh = new Mesh { name = "subMesh0" };
        r.mesh.SetData(new Vector3[8], null, new Vector2[8], new int[12]);
        t.scene.Create("empty").AddComponent<MeshRenderer>();
        t.Step();
        var d = Dump(t.scene);
        var mesh = Object(d, "subMesh0").GetProperty("components").GetProperty("MeshRenderer").GetProperty("mesh");
        Assert.Equal("subMesh0", mesh.GetProperty("name").GetString());
        Assert.Equal(8, mesh.GetProperty("vertexCount").GetInt32());
        Assert.Equal(12, mesh.GetProperty("indexCount").GetInt32());
        Assert.Equal(JsonValueKind.Null, Object(d, "empty").GetProperty("components").GetProperty("MeshRenderer").GetProperty("mesh").ValueKind);
    }

    [Fact]
    public void Statics_OfComponentClasses_AreListedByClass()
    {
        var statics = Dump(Build()).GetProperty("statics");
        // The scene holds two Flaps but the class has one entry, since both share the same
        // statics. The constant Limit is not listed.
        var flap = statics.GetProperty("Flap");
        Assert.Equal(3, flap.GetProperty("opened").GetInt32());
        Assert.Equal("play", flap.GetProperty("status").GetString());
        Assert.False(flap.TryGetProperty("Limit", out _));
    }

    [Fact]
    public void Cameras_AreListedWithTheirAxesAndFieldOfView()
    {
        var cam = Assert.Single(Dump(Build()).GetProperty("cameras").EnumerateArray());
        Assert.Equal("Main Camera", cam.GetProperty("name").GetString());
        Assert.Equal(new[] { 0f, 0f, -10f }, Floats(cam.GetProperty("position")));
        // The camera is moved but not turned, so its axes are the world's, with forward along +z.
        // Build sets no field of view; the 60 below is what a new Camera has.
        Assert.Equal(new[] { 0f, 0f, 1f }, Floats(cam.GetProperty("forward")));
        Assert.Equal(new[] { 0f, 1f, 0f }, Floats(cam.GetProperty("up")));
        Assert.Equal(new[] { 1f, 0f, 0f }, Floats(cam.GetProperty("right")));
        Assert.Equal(60f, cam.GetProperty("fieldOfView").GetSingle());
    }

    [Fact]
    public void IdenticalScenes_GiveIdenticalDumps()
    {
        // Two scenes built apart are compared as text, so a difference in order or number format
        // fails too, as would anything that varies from run to run, such as a clock reading.
        Assert.Equal(SceneDump.ToJson(Build()), SceneDump.ToJson(Build()));
    }

    [Fact]
    public void SceneWithoutACamera_WritesNullScreenPoints()
    {
        // TestScene brings no camera of its own. No frame is stepped either, so the dump must also
        // work before the first one.
        var s = new TestScene().scene;
        s.Create("Alone");
        var o = Object(Dump(s), "Alone");
        Assert.Equal(JsonValueKind.Null, o.GetProperty("screen").ValueKind);
    }
}
