using System.Numerics;
using Parcel.Game.Content;

namespace Parcel.Dev.Demos;

/// <summary>
/// The physics and drawing demo: an open box on a table, seven grid-shaped items dropped in, 750 balls poured from
/// 0.5 s on at 200 a second, and behind the box a platform with crates that tilts to 12 degrees and then drives off.
/// The pour test and the pour benchmark build their scenes from these parts.
/// </summary>
public static class DemoScene
{
    /// <summary>Inside of the box: x by z, and the height of its walls.</summary>
    public static readonly Vector2 boxInside = new(2f, 1.6f);
    public const float boxHeight = 1f;
    public const float wallThickness = 0.1f;
    public const float ballRadius = 0.05f;
    public const int ballCount = 750;
    public const float pourRate = 200f;
    public const float pourStart = 0.5f;
    /// <summary>Edge of one cell of the items.</summary>
    public const float cell = 0.3f;

    static readonly Color wood = Color.Hex("#c8a27a"), woodDark = Color.Hex("#8d6748"), card = Color.Hex("#e3bf8f"), cardInside = Color.Hex("#b98d5e");
    static readonly Color[] itemColors =
    {
        Color.Hex("#ef6f6c"), Color.Hex("#f6c453"), Color.Hex("#5fb49c"), Color.Hex("#5b8def"),
        Color.Hex("#b07cd8"), Color.Hex("#f49e4c"), Color.Hex("#4fc3d9"),
    };

    public static void Build(Scene scene)
    {
        // Steep enough to see over the front wall into the box, with the platform in view behind it.
        SceneBasics.MainCamera(scene, null, new Vector3(0f, 5.1f, -1.2f), new Vector3(66f, 0f, 0f), 55f, Color.Hex("#bcd7ee"));
        SceneBasics.Sun(scene);

        ConfigureWorld(scene);
        Table(scene, new Vector3(0f, -wallThickness, 1f));
        var box = Box(scene, Vector3.Zero);
        Items(scene, box.transform.position);
        Pourer(scene, box.transform.position + new Vector3(0f, 1.3f, 0f));
        Platform(scene, new Vector3(0f, 0f, 2.9f));
    }

    /// <summary>Three substeps a step: the poured pile then settles and sleeps a few seconds after the last ball.</summary>
    public static PhysicsWorld ConfigureWorld(Scene scene)
    {
        PhysicsWorld.WarmUp();
        var world = PhysicsWorld.Of(scene);
        world.substeps = 3;
        world.solverIterations = (4, 2);
        return world;
    }

    /// <summary>A static table top on four legs; its top surface is at <paramref name="top"/>.</summary>
    public static GameObject Table(Scene scene, Vector3 top)
    {
        var table = scene.Create("Table");
        table.transform.localPosition = top;
        var size = new Vector3(3.2f, 0.12f, 5.4f);
        Solid(scene, "TableTop", table.transform, new Vector3(0f, -size.Y / 2f, 0f), size, wood);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (size.X / 2f - 0.15f), z = (i < 2 ? -1f : 1f) * (size.Z / 2f - 0.15f);
            var leg = scene.Create("Leg", table.transform);
            leg.transform.localPosition = new Vector3(x, -size.Y - 0.6f, z);
            var r = leg.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Box(new Vector3(0.14f, 1.2f, 0.14f));
            r.sharedMaterial = new Material("Leg", woodDark);
        }
        return table;
    }

    /// <summary>
    /// The open box "DemoBox": its position is the centre of its inside floor; floor and four walls are static box
    /// colliders around an inside of <see cref="boxInside"/> by <see cref="boxHeight"/>.
    /// </summary>
    public static GameObject Box(Scene scene, Vector3 floorCentre)
    {
        var box = scene.Create("DemoBox");
        box.tag = "Box";
        box.transform.localPosition = floorCentre;
        float w = boxInside.X, d = boxInside.Y, h = boxHeight, t = wallThickness;
        Solid(scene, "Floor", box.transform, new Vector3(0f, -t / 2f, 0f), new Vector3(w + 2f * t, t, d + 2f * t), cardInside);
        Solid(scene, "WallLeft", box.transform, new Vector3(-(w + t) / 2f, h / 2f, 0f), new Vector3(t, h, d + 2f * t), card);
        Solid(scene, "WallRight", box.transform, new Vector3((w + t) / 2f, h / 2f, 0f), new Vector3(t, h, d + 2f * t), card);
        Solid(scene, "WallBack", box.transform, new Vector3(0f, h / 2f, (d + t) / 2f), new Vector3(w, h, t), card);
        Solid(scene, "WallFront", box.transform, new Vector3(0f, h / 2f, -(d + t) / 2f), new Vector3(w, h, t), card);
        return box;
    }

    /// <summary>An object with a box collider and a matching box mesh.</summary>
    public static GameObject Solid(Scene scene, string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = scene.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<BoxCollider>().size = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Box(size);
        r.sharedMaterial = new Material(name, color) { smoothness = 0.2f };
        return go;
    }

    /// <summary>Cells (column, row) of the seven items: L, T and bar shapes.</summary>
    public static readonly (int x, int z)[][] itemShapes =
    {
        new[] { (0, 0), (1, 0), (2, 0), (0, 1) },
        new[] { (0, 0), (1, 0), (2, 0), (1, 1) },
        new[] { (0, 0), (1, 0), (2, 0) },
        new[] { (0, 0), (0, 1), (1, 1), (0, 2) },
        new[] { (0, 0), (1, 0) },
        new[] { (0, 0), (1, 0), (1, 1), (1, 2) },
        new[] { (0, 0), (1, 0), (2, 0), (3, 0) },
    };

    /// <summary>The seven items, dropped one after another from above the box; each is one body of several cube colliders.</summary>
    public static List<GameObject> Items(Scene scene, Vector3 floorCentre)
    {
        var list = new List<GameObject>();
        // Footprint centres well inside the walls, low, one above another, so that the items have settled before
        // the first balls arrive at 0.5 s.
        var spots = new[]
        {
            new Vector3(-0.45f, 0.3f, -0.35f), new Vector3(0.45f, 0.35f, 0.3f), new Vector3(-0.45f, 0.4f, 0.35f),
            new Vector3(0.45f, 0.45f, -0.35f), new Vector3(0f, 0.75f, 0f), new Vector3(-0.3f, 1.0f, -0.1f), new Vector3(0.3f, 1.25f, 0.1f),
        };
        for (int i = 0; i < itemShapes.Length; i++)
        {
            var item = Item(scene, "Item" + (i + 1), itemShapes[i], itemColors[i]);
            var turn = Mathx.Euler(0f, i % 2 == 0 ? 0f : 90f, 0f);
            var middle = Vector3.Zero;
            foreach (var (x, z) in itemShapes[i]) middle += new Vector3(x * cell, 0f, z * cell);
            middle /= itemShapes[i].Length;
            item.transform.localPosition = floorCentre + spots[i] - Vector3.Transform(middle, turn);
            item.transform.localRotation = turn;
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// An item of cube cells: a body on the root and one child per cell with a box collider and a cube mesh, so the
    /// body is a compound whose centre of mass is the middle of its cells.
    /// </summary>
    public static GameObject Item(Scene scene, string name, (int x, int z)[] cells, Color color)
    {
        var item = scene.Create(name);
        item.tag = "Item";
        var rb = item.AddComponent<Rigidbody>();
        rb.mass = cells.Length * 0.1f;
        rb.friction = 0.6f;
        // Items in the demo come to rest on the balls, which never lie perfectly still.
        rb.sleepThreshold = 0.25f;
        rb.sleepAngularThreshold = 5f;
        rb.sleepDelay = 0.5f;
        var mesh = MeshFactory.Box(new Vector3(cell * 0.98f));
        var material = new Material(name, color) { smoothness = 0.45f };
        foreach (var (x, z) in cells)
        {
            var c = scene.Create("Cell", item.transform);
            c.transform.localPosition = new Vector3(x * cell, cell / 2f, z * cell);
            c.AddComponent<BoxCollider>().size = new Vector3(cell);
            var r = c.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
        }
        return item;
    }

    /// <summary>The ball pourer over the box; its balls share one sphere mesh and one impostor material.</summary>
    public static BallPour Pourer(Scene scene, Vector3 position)
    {
        var go = scene.Create("BallsPivot");
        go.transform.localPosition = position;
        var pour = go.AddComponent<BallPour>();
        pour.mesh = MeshFactory.Sphere(ballRadius, 10, 6, lowPoly: true);
        pour.material = new Material("Ball", Color.Hex("#f2f2f7"), ShaderKind.SphereImpostor) { smoothness = 0.6f };
        return pour;
    }

    /// <summary>A kinematic platform on a moving base with three crates on it.</summary>
    public static TiltingPlatform Platform(Scene scene, Vector3 position)
    {
        var root = scene.Create("PlatformBase");
        root.transform.localPosition = position;
        var deck = Solid(scene, "Platform", root.transform, new Vector3(0f, 0.05f, 0f), new Vector3(2.4f, 0.1f, 1.2f), Color.Hex("#7d8ba6"));
        var body = deck.AddComponent<Rigidbody>();
        body.isKinematic = true;
        for (int i = 0; i < 3; i++)
        {
            var crate = Solid(scene, "Crate" + (i + 1), null, Vector3.Zero, new Vector3(0.4f), Color.Hex("#c98b4f"));
            crate.transform.localPosition = position + new Vector3(-0.7f + i * 0.7f, 0.3f, 0f);
            crate.tag = "Crate";
            var rb = crate.AddComponent<Rigidbody>();
            rb.friction = 0.8f;
        }
        var tilt = root.AddComponent<TiltingPlatform>();
        tilt.deck = deck.transform;
        return tilt;
    }

    /// <summary>Pours <see cref="ballCount"/> balls tagged "Ball" at <see cref="pourRate"/> a second from <see cref="pourStart"/> on.</summary>
    public sealed class BallPour : Component
    {
        public Mesh? mesh;
        public Material? material;
        public int count = ballCount;
        public float rate = pourRate;
        public float startTime = pourStart;
        /// <summary>Half the side of the square over which the balls are scattered.</summary>
        public float jitter = 0.06f;
        public int poured;
        /// <summary>Game time at which the last ball was poured; negative before.</summary>
        public float lastBallTime = -1f;
        float owed;

        protected override void Update()
        {
            if (poured >= count || Time.time < startTime) return;
            owed += rate * Time.deltaTime;
            var basePos = transform.position;
            while (owed >= 1f && poured < count)
            {
                owed -= 1f;
                // The pour point sweeps slowly over the box so that the balls spread.
                float t = poured / rate;
                var at = basePos + new Vector3(0.5f * MathF.Sin(1.7f * t), 0f, 0.35f * MathF.Sin(2.3f * t + 0.5f));
                at += new Vector3(Random.Range(-jitter, jitter), Random.Range(-jitter, jitter), Random.Range(-jitter, jitter));
                Spawn(at);
                poured++;
            }
            if (poured >= count) lastBallTime = Time.time;
        }

        void Spawn(Vector3 at)
        {
            var ball = scene.Create("Ball");
            ball.tag = "Ball";
            ball.transform.localPosition = at;
            ball.AddComponent<SphereCollider>().radius = ballRadius;
            var rb = ball.AddComponent<Rigidbody>();
            BallBuilder.ConfigureBody(rb);
            rb.velocity = new Vector3(0f, -1.5f, 0f);
            var r = ball.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
            r.castShadows = false;
        }
    }

    /// <summary>Tilts its deck to <see cref="maxTilt"/> degrees, then drives the whole base off along z, faster and faster, and switches it off.</summary>
    public sealed class TiltingPlatform : Component
    {
        public Transform? deck;
        public float tiltStart = 1f, tiltDuration = 2f, maxTilt = 12f;
        public float driveStart = 3.5f, acceleration = 1.5f, driveDuration = 6f;
        public float speed;
        float started = -1f;

        protected override void Start() => started = Time.time;

        protected override void Update()
        {
            float t = Time.time - started;
            if (deck != null)
            {
                float k = Mathx.Clamp01((t - tiltStart) / tiltDuration);
                deck.localRotation = Mathx.Euler(0f, 0f, maxTilt * k * k * (3f - 2f * k));
            }
            if (t < driveStart) return;
            speed += acceleration * Time.deltaTime;
            transform.localPosition += new Vector3(0f, 0f, speed * Time.deltaTime);
            if (t > driveStart + driveDuration)
            {
                foreach (var crate in scene.FindGameObjectsWithTag("Crate")) crate.SetActive(false);
                gameObject.SetActive(false);
            }
        }
    }
}
