using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>The game's palette and the small helpers content code uses to make visible parts.</summary>
public static class Look
{
    public static readonly Color Table = Color.Hex("#b9e2da");
    public static readonly Color Cardboard = Color.Hex("#d9a066");
    public static readonly Color CardboardInside = Color.Hex("#c28a52");
    public static readonly Color CardboardFlap = Color.Hex("#e2ad72");
    public static readonly Color Avoid = new(1f, 0.2f, 0.2f, 0.45f);

    static readonly Dictionary<(float, float, float), Mesh> blocks = new();

    /// <summary>A rounded block of the given size (toy-like on items, a soft edge on cardboard), shared by every renderer that asks for the same size.</summary>
    public static Mesh Block(Vector3 size)
    {
        var key = (size.X, size.Y, size.Z);
        lock (blocks)
        {
            if (!blocks.TryGetValue(key, out var m)) blocks[key] = m = MeshFactory.RoundedBox(size, Math.Min(0.07f, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.3f), 3);
            return m;
        }
    }

    /// <summary>Adds a child with a renderer showing a box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = center;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Block(size);
        r.sharedMaterial = material;
        return go;
    }
}
