using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>
/// The cross a grid cell shows where a carried piece would not fit: red alone is lost on players who do not tell it
/// from green, so the blocked cell is also marked by its shape. Drawn over whatever hides the cell, like the cell's
/// own seen-through copy.
/// </summary>
public static class CellMark
{
    static readonly Color Cross = Color.Hex("#fff5f5");

    /// <summary>Gives <paramref name="section"/>'s cell its cross, a flat X across <paramref name="size"/> (x, z), hidden.</summary>
    public static void Add(gridSection section, Vector2 size)
    {
        var mark = new GameObject("Blocked");
        mark.transform.SetParent(section.transform, false);
        var r = mark.AddComponent<MeshRenderer>();
        r.mesh = Mesh(size.X * 0.72f, size.Y * 0.72f, MathF.Min(size.X, size.Y) * 0.17f);
        r.castShadows = false;
        r.sharedMaterial = new Material("blocked cell", Cross.WithAlpha(0), ShaderKind.Unlit) { transparent = true, seenThrough = true };
        r.enabled = false;
        section.blockedMark = r;
    }

    /// <summary>Two bars from corner to corner of a <paramref name="width"/> × <paramref name="depth"/> rectangle, <paramref name="thickness"/> wide, facing up.</summary>
    public static Mesh Mesh(float width, float depth, float thickness)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (from, to) in new[] { (new Vector2(-width, -depth), new Vector2(width, depth)), (new Vector2(-width, depth), new Vector2(width, -depth)) })
        {
            var a = from / 2;
            var b = to / 2;
            var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * (thickness / 2);
            int at = vertices.Count;
            foreach (var p in new[] { a - across, a + across, b + across, b - across }) vertices.Add(new Vector3(p.X, 0, p.Y));
            // Wound as the engine's planes are, to face up whichever way the bar runs.
            bool up = Vector3.Cross(vertices[at + 1] - vertices[at], vertices[at + 2] - vertices[at]).Y > 0;
            indices.AddRange(up ? new[] { at, at + 1, at + 2, at, at + 2, at + 3 } : new[] { at, at + 2, at + 1, at, at + 3, at + 2 });
        }
        var m = new Mesh { name = "cross" };
        m.SetData(vertices.ToArray(), vertices.Select(_ => Vector3.UnitY).ToArray(), vertices.Select(_ => Vector2.Zero).ToArray(), indices.ToArray());
        return m;
    }
}
