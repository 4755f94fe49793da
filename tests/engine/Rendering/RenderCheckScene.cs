using System.Numerics;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>
/// A toy table for looking at the drawing: an open box of rounded walls with a cell grid on its floor, a pile of
/// impostor balls, a few rounded toys, a see-through block, confetti and a sparkle.
/// </summary>
static class RenderCheckScene
{
    /// <summary>
    /// The table's camera, looking down on the box from in front, and the sun, at <paramref name="pitch"/> and
    /// <paramref name="yaw"/> degrees; the light's object is returned, for a test that turns it.
    /// </summary>
    public static GameObject CameraAndLight(Scene scene, float pitch = 50, float yaw = -30)
    {
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 9, -6.5f);
        cam.transform.localRotation = Mathx.Euler(55, 0, 0);
        cam.AddComponent<Camera>().fieldOfView = 50;

        var light = scene.Create("Directional Light");
        light.transform.localRotation = Mathx.Euler(pitch, yaw, 0);
        light.AddComponent<Light>();
        return light;
    }

    /// <summary>
    /// The smallest lit scene a window test draws: a camera, a light and one crate straight ahead, in a 270 x 480
    /// picture, its frames unpaced.
    /// </summary>
    public static (Scene scene, GameObject crate) Crate(string name)
    {
        var scene = new Scene(name, new FixedClock(), new PlatformServices { log = new MemoryLog() }) { screenSize = new Vector2(270, 480) };
        scene.clock.targetFrameRate = 0;
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        scene.Create("Directional Light").AddComponent<Light>();
        var crate = scene.Create("Crate");
        crate.transform.localPosition = new Vector3(0, 0, 5);
        var r = crate.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Box(new Vector3(1f));
        r.sharedMaterial = new Material("crate", new Color(0.8f, 0.6f, 0.3f));
        return (scene, crate);
    }

    public static void Build(Scene scene, int balls = 750)
    {
        CameraAndLight(scene);

        Solid(scene, "Table", MeshFactory.Plane(20, 20), Vector3.Zero, Color.Hex("#e8c9a0"), 0.15f);

        var cardboard = new Material("cardboard", Color.Hex("#c8955a")) { smoothness = 0.1f };
        var floor = MeshFactory.RoundedBox(new Vector3(2.6f, 0.1f, 2.1f), 0.04f);
        Solid(scene, "BoxFloor", floor, new Vector3(0, 0.05f, 0), cardboard);
        var wallX = MeshFactory.RoundedBox(new Vector3(0.1f, 0.8f, 2.1f), 0.04f);
        var wallZ = MeshFactory.RoundedBox(new Vector3(2.6f, 0.8f, 0.1f), 0.04f);
        Solid(scene, "WallL", wallX, new Vector3(-1.3f, 0.4f, 0), cardboard);
        Solid(scene, "WallR", wallX, new Vector3(1.3f, 0.4f, 0), cardboard);
        Solid(scene, "WallB", wallZ, new Vector3(0, 0.4f, 1.05f), cardboard);
        Solid(scene, "WallF", wallZ, new Vector3(0, 0.4f, -1.05f), cardboard);

        var cell = MeshFactory.Plane(0.48f, 0.48f);
        for (int row = 1; row <= 4; row++)
            for (int col = 1; col <= 5; col++)
            {
                var m = new Material("cell", new Color(1f, 0.55f, 0.02f, 0.1f), ShaderKind.CellOutline) { transparent = true };
                m.SetColor("_SColor", new Color(1f, 0.96f, 0.13f, 0.62f));
                var go = Solid(scene, $"R{row}C{col}", cell, new Vector3(-1.0f + (col - 1) * 0.5f, 0.11f, -0.75f + (row - 1) * 0.5f), m);
                go.GetComponent<MeshRenderer>()!.castShadows = false;
            }

        var toy = MeshFactory.RoundedBox(new Vector3(0.9f, 0.45f, 0.45f), 0.12f, 6);
        Solid(scene, "ToyRed", toy, new Vector3(2.4f, 0.225f, -0.6f), new Material("toy", Color.Hex("#ff5a5f")) { smoothness = 0.6f });
        Solid(scene, "ToyBlue", MeshFactory.RoundedBox(new Vector3(0.45f, 0.45f, 0.45f), 0.1f), new Vector3(-2.3f, 0.225f, -0.9f),
            new Material("toy", Color.Hex("#3ec1d3")) { smoothness = 0.6f });
        Solid(scene, "ToySphere", MeshFactory.Sphere(0.3f), new Vector3(-2.2f, 0.3f, 0.6f), new Material("toy", Color.Hex("#7bd389")) { smoothness = 0.7f });
        Solid(scene, "ToyCylinder", MeshFactory.Cylinder(0.2f, 0.6f), new Vector3(2.3f, 0.3f, 0.7f), new Material("toy", Color.Hex("#ffc93c")) { smoothness = 0.5f });
        Solid(scene, "Glass", MeshFactory.RoundedBox(new Vector3(0.5f, 0.5f, 0.5f), 0.08f), new Vector3(0, 0.25f, -1.8f),
            new Material("glass", new Color(0.6f, 0.85f, 1f, 0.45f)) { transparent = true, smoothness = 0.9f });

        var ball = MeshFactory.Sphere(0.05f, lowPoly: true);
        var palette = new[] { Color.Hex("#ff5a5f"), Color.Hex("#ffc93c"), Color.Hex("#3ec1d3"), Color.Hex("#7bd389"), Color.Hex("#b388eb") };
        var ballMats = palette.Select(c => new Material("ball", c, ShaderKind.SphereImpostor) { smoothness = 0.7f }).ToArray();
        var rng = new Rng(7);
        var pile = scene.Create("BallsPivot");
        for (int i = 0; i < balls; i++)
        {
            var go = scene.Create("Ball", pile.transform);
            go.tag = "Ball";
            // A loose heap: lower layers fill the box floor, higher ones pile up towards the middle.
            float layer = i / 180;
            float spanX = 1.15f - layer * 0.2f, spanZ = 0.9f - layer * 0.17f;
            go.transform.localPosition = new Vector3(rng.Range(-spanX, spanX), 0.15f + layer * 0.085f + rng.Range(0f, 0.03f), rng.Range(-spanZ, spanZ));
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = ball;
            r.sharedMaterial = ballMats[i % ballMats.Length];
        }

        var confetti = scene.Create("Confetti");
        confetti.transform.localPosition = new Vector3(0, 1.0f, -0.5f);
        confetti.transform.localRotation = Mathx.Euler(-90, 0, 0);
        ParticleEffects.AddConfetti(confetti).Play();
        var sparkle = scene.Create("Sparkle");
        sparkle.transform.localPosition = new Vector3(2.4f, 0.7f, -0.6f);
        ParticleEffects.AddSparkle(sparkle).Play();
    }

    /// <summary>
    /// Gives the object a material of its own, named after it; the other overload lets several
    /// objects share one.
    /// </summary>
    static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 at, Color color, float smoothness) =>
        Solid(scene, name, mesh, at, new Material(name, color) { smoothness = smoothness });

    /// <summary>An object of <paramref name="mesh"/> drawn in <paramref name="material"/>, at <paramref name="at"/>.</summary>
    internal static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 at, Material material)
    {
        var go = scene.Create(name);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }
}

/// <summary>Calls <see cref="step"/> with the scene and its frame after every frame's per-frame calls.</summary>
sealed class Driver : Component
{
    public Action<Scene, int> step = (_, _) => { };
    protected internal override void LateUpdate() => step(scene, scene.frame);
}
