using System.Numerics;

namespace Parcel.Tests.Engine.Physics;

/// <summary>
/// The physics tests' own pour: an open box of static walls, compound items of cube cells, 750 balls poured at 200 a
/// second from 0.5 s on, and a kinematic platform with crates that tilts to 12 degrees and then drives off. Bodies
/// and colliders only: nothing here is drawn.
/// </summary>
static class PourScene
{
    /// <summary>Inside of the box: x by z, and the height of its walls.</summary>
    public static readonly Vector2 boxInside = new(2f, 1.6f);
    public const float boxHeight = 1f;
    public const float wallThickness = 0.1f;
    public const float ballRadius = 0.05f;
    public const int ballCount = 750;
    /// <summary>Edge of one cell of the items.</summary>
    public const float cell = 0.3f;

    /// <summary>Cells (column, row) of seven items: L, T and bar shapes.</summary>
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

    /// <summary>The whole pour: a table, the box, the seven items dropped in, the pourer over them and the platform behind.</summary>
    public static void Build(Scene scene)
    {
        ConfigureWorld(scene);
        Solid(scene, "TableTop", null, new Vector3(0f, -wallThickness - 0.06f, 1f), new Vector3(3.2f, 0.12f, 5.4f));
        Box(scene, Vector3.Zero);
        // Low, one above another, so that the items have settled before the first balls arrive.
        var spots = new[]
        {
            new Vector3(-0.45f, 0.3f, -0.35f), new Vector3(0.45f, 0.35f, 0.3f), new Vector3(-0.45f, 0.4f, 0.35f),
            new Vector3(0.45f, 0.45f, -0.35f), new Vector3(0f, 0.75f, 0f), new Vector3(-0.3f, 1.0f, -0.1f), new Vector3(0.3f, 1.25f, 0.1f),
        };
        for (int i = 0; i < itemShapes.Length; i++)
        {
            var item = Item(scene, "Item" + (i + 1), itemShapes[i]);
            var turn = Mathx.Euler(0f, i % 2 == 0 ? 0f : 90f, 0f);
            var middle = Vector3.Zero;
            foreach (var (x, z) in itemShapes[i]) middle += new Vector3(x * cell, 0f, z * cell);
            // The spot is the middle of the item's cells.
            item.transform.localPosition = spots[i] - Vector3.Transform(middle / itemShapes[i].Length, turn);
            item.transform.localRotation = turn;
        }
        Pourer(scene, new Vector3(0f, 1.3f, 0f));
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

    /// <summary>The open box: its position is the centre of its inside floor; floor and four walls are static box colliders.</summary>
    public static GameObject Box(Scene scene, Vector3 floorCentre)
    {
        var box = scene.Create("Box");
        box.transform.localPosition = floorCentre;
        float w = boxInside.X, d = boxInside.Y, h = boxHeight, t = wallThickness;
        Solid(scene, "Floor", box.transform, new Vector3(0f, -t / 2f, 0f), new Vector3(w + 2f * t, t, d + 2f * t));
        Solid(scene, "WallLeft", box.transform, new Vector3(-(w + t) / 2f, h / 2f, 0f), new Vector3(t, h, d + 2f * t));
        Solid(scene, "WallRight", box.transform, new Vector3((w + t) / 2f, h / 2f, 0f), new Vector3(t, h, d + 2f * t));
        Solid(scene, "WallBack", box.transform, new Vector3(0f, h / 2f, (d + t) / 2f), new Vector3(w, h, t));
        Solid(scene, "WallFront", box.transform, new Vector3(0f, h / 2f, -(d + t) / 2f), new Vector3(w, h, t));
        return box;
    }

    static GameObject Solid(Scene scene, string name, Transform? parent, Vector3 localPosition, Vector3 size)
    {
        var go = scene.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>An item of cube cells: a body on the root and one child with a box collider per cell, one compound body.</summary>
    public static GameObject Item(Scene scene, string name, (int x, int z)[] cells)
    {
        var item = scene.Create(name);
        var rb = item.AddComponent<Rigidbody>();
        rb.mass = cells.Length * 0.1f;
        rb.friction = 0.6f;
        // Items come to rest on the balls, which never lie perfectly still.
        rb.sleepThreshold = 0.25f;
        rb.sleepAngularThreshold = 5f;
        rb.sleepDelay = 0.5f;
        foreach (var (x, z) in cells)
        {
            var c = scene.Create("Cell", item.transform);
            c.transform.localPosition = new Vector3(x * cell, cell / 2f, z * cell);
            c.AddComponent<BoxCollider>().size = new Vector3(cell);
        }
        return item;
    }

    public static BallPour Pourer(Scene scene, Vector3 position)
    {
        var go = scene.Create("BallsPivot");
        go.transform.localPosition = position;
        return go.AddComponent<BallPour>();
    }

    /// <summary>A kinematic deck on a moving base with three crates tagged "Crate" on it.</summary>
    public static TiltingPlatform Platform(Scene scene, Vector3 position)
    {
        var root = scene.Create("PlatformBase");
        root.transform.localPosition = position;
        var deck = Solid(scene, "Platform", root.transform, new Vector3(0f, 0.05f, 0f), new Vector3(2.4f, 0.1f, 1.2f));
        deck.AddComponent<Rigidbody>().isKinematic = true;
        for (int i = 0; i < 3; i++)
        {
            var crate = Solid(scene, "Crate" + (i + 1), null, position + new Vector3(-0.7f + i * 0.7f, 0.3f, 0f), new Vector3(0.4f));
            crate.tag = "Crate";
            crate.AddComponent<Rigidbody>().friction = 0.8f;
        }
        var tilt = root.AddComponent<TiltingPlatform>();
        tilt.deck = deck.transform;
        return tilt;
    }

    /// <summary>Pours <see cref="ballCount"/> balls tagged "Ball" at 200 a second from 0.5 s on, sweeping over the box.</summary>
    public sealed class BallPour : Component
    {
        const float Rate = 200f, From = 0.5f, Jitter = 0.06f;
        public int poured;
        /// <summary>Game time at which the last ball was poured; negative before.</summary>
        public float lastBallTime = -1f;
        float owed;

        protected internal override void Update()
        {
            if (poured >= ballCount || Time.time < From) return;
            owed += Rate * Time.deltaTime;
            while (owed >= 1f && poured < ballCount)
            {
                owed -= 1f;
                float t = poured / Rate;
                var at = transform.position + new Vector3(0.5f * MathF.Sin(1.7f * t), 0f, 0.35f * MathF.Sin(2.3f * t + 0.5f));
                at += new Vector3(Random.Range(-Jitter, Jitter), Random.Range(-Jitter, Jitter), Random.Range(-Jitter, Jitter));
                Spawn(at);
                poured++;
            }
            if (poured >= ballCount) lastBallTime = Time.time;
        }

        void Spawn(Vector3 at)
        {
            var ball = scene.Create("Ball");
            ball.tag = "Ball";
            ball.transform.localPosition = at;
            ball.AddComponent<SphereCollider>().radius = ballRadius;
            var rb = ball.AddComponent<Rigidbody>();
            rb.mass = 0.05f;
            rb.friction = 0.5f;
            rb.drag = 0.1f;
            rb.angularDrag = 0.5f;
            rb.sleepThreshold = 0.25f;
            // A ball wedged against a wall may spin on and must not keep the whole pile awake.
            rb.sleepAngularThreshold = 20f;
            rb.sleepDelay = 0.5f;
            rb.velocity = new Vector3(0f, -1.5f, 0f);
        }
    }

    /// <summary>Tilts its deck to 12 degrees, then drives the whole base off along z, faster and faster, and switches it off.</summary>
    public sealed class TiltingPlatform : Component
    {
        public Transform? deck;
        public float tiltStart = 1f, tiltDuration = 2f, maxTilt = 12f;
        public float driveStart = 3.5f, acceleration = 1.5f, driveDuration = 6f;
        public float speed;
        float startedAt = -1f;

        protected internal override void Start() => startedAt = Time.time;

        protected internal override void Update()
        {
            float t = Time.time - startedAt;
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
