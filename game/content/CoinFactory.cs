using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Tools;

namespace Parcel.Game.Content;

/// <summary>
/// Templates of the collectable coins: a gold coin standing on its edge and turning slowly, with a raised rim, a
/// sunk face and a star on it, a glitter around it, and a trigger sphere that a "Player"-tagged collider picks it
/// up with. Big coins are half as large again and worth 100; magnet coins also slide towards "TubePivot".
/// </summary>
public static class CoinFactory
{
    public const float Radius = 0.42f;
    /// <summary>How high the coin's centre floats above the ground it is placed on.</summary>
    public const float Hover = 0.62f;
    const float BigScale = 1.5f;

    static readonly Material rim = new("coin rim", Color.Hex("#f2a900")) { smoothness = 0.85f };
    static readonly Material face = new("coin face", Color.Hex("#ffcf3a")) { smoothness = 0.75f };
    static readonly Material star = new("coin star", Color.Hex("#fff0a6")) { smoothness = 0.9f };
    static Mesh? rimMesh, faceMesh, starMesh;

    public static GameObject Create(bool big = false, bool magnet = false)
    {
        float scale = big ? BigScale : 1f;
        var root = new GameObject(big ? "BigCoin" : magnet ? "MagnetCoin" : "Coin");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = Radius * scale * 1.2f;
        trigger.center = new Vector3(0, Hover, 0);

        // The model is what rises and shrinks after the pick-up; the spin sits one level down so the two never fight.
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var spinner = new GameObject("Spin");
        spinner.transform.SetParent(model.transform, false);
        spinner.transform.localPosition = new Vector3(0, Hover, 0);
        spinner.transform.localScale = new Vector3(scale);
        var spin = spinner.AddComponent<rotateMe>();
        spin.axis = rotateMe.axisType.Y;
        spin.speed = 14;
        AddDisc(spinner);

        var glitter = new GameObject("Sparkle");
        glitter.transform.SetParent(root.transform, false);
        glitter.transform.localPosition = new Vector3(0, Hover, 0);
        var fx = ParticleEffects.AddSparkle(glitter, Radius * scale * 1.1f);
        fx.playOnAwake = true;
        fx.rateOverTime = big ? 22f : 10f;

        var c = root.AddComponent<coin>();
        c.obj = model;
        c.fx = fx;
        c.big = big;
        c.magnet = magnet;
        return root;
    }

    // The disc faces the camera at a turn of 0: its axis along z.
    static void AddDisc(GameObject spinner)
    {
        rimMesh ??= MeshFactory.Cylinder(Radius, 0.12f, 32);
        faceMesh ??= MeshFactory.Cylinder(Radius * 0.74f, 0.15f, 32);
        starMesh ??= StarPrism(Radius * 0.5f, Radius * 0.22f, 0.17f);
        Part(spinner, "Rim", rimMesh, rim);
        Part(spinner, "Face", faceMesh, face);
        Part(spinner, "Star", starMesh, star);
    }

    static void Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localRotation = Mathx.Euler(90, 0, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>A five-pointed star, <paramref name="height"/> thick along y, centred on the origin, one point towards +z.</summary>
    static Mesh StarPrism(float outer, float inner, float height)
    {
        const int points = 5;
        int n = points * 2;
        float hy = height / 2;
        var ring = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            ring[i] = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
        }
        var v = new List<Vector3>(); var nm = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        foreach (var (y, up) in new[] { (hy, 1f), (-hy, -1f) })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); nm.Add(new Vector3(0, up, 0)); uv.Add(new Vector2(0.5f));
            for (int i = 0; i < n; i++) { v.Add(ring[i] + new Vector3(0, y, 0)); nm.Add(new Vector3(0, up, 0)); uv.Add(new Vector2(0.5f)); }
            for (int i = 0; i < n; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % n;
                if (up > 0) t.AddRange(new[] { centre, a, b }); else t.AddRange(new[] { centre, b, a });
            }
        }
        for (int i = 0; i < n; i++)
        {
            var p0 = ring[i]; var p1 = ring[(i + 1) % n];
            var side = Vector3.Normalize(Vector3.Cross(p1 - p0, Vector3.UnitY));
            int s = v.Count;
            v.Add(p0 + new Vector3(0, hy, 0)); v.Add(p1 + new Vector3(0, hy, 0)); v.Add(p1 - new Vector3(0, hy, 0)); v.Add(p0 - new Vector3(0, hy, 0));
            for (int k = 0; k < 4; k++) { nm.Add(side); uv.Add(new Vector2(0.5f)); }
            t.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
        }
        var mesh = new Mesh { name = "star" };
        mesh.SetData(v.ToArray(), nm.ToArray(), uv.ToArray(), t.ToArray());
        return mesh;
    }
}
