using System.Numerics;
using Parcel.Game.Hud;

namespace Parcel.Game.Content;

/// <summary>
/// The prints the shop sells for the cardboard, as meshes laid a hair above a box's faces: rows of small motifs in
/// the print's ink, kept off the parts of a face that tape or a label covers. Motifs by print code: 1 six-pointed
/// stars, 2 dots, 3 arrows pointing along the face, 4 short slanted stripes.
/// </summary>
public static class BoxPrints
{
    /// <summary>
    /// One face to print on: its middle on the surface, its outward normal, the direction its width runs (its
    /// height runs along width × normal), its width and height, and the rectangles (in the face's own width and
    /// height from its middle) that stay bare.
    /// </summary>
    public readonly record struct Face(Vector3 center, Vector3 normal, Vector3 across, Vector2 size, IReadOnlyList<Rect>? bare = null);

    const float Lift = 0.002f, Thickness = 0.004f;

    /// <summary>What a plain box wears: nothing, as a mesh, so that every print's renderer always has one.</summary>
    public static readonly Mesh Plain = new() { name = "box print plain" };

    /// <summary>The print of <paramref name="code"/> over <paramref name="faces"/>, motifs <paramref name="motif"/> across; <see cref="Plain"/> for the plain look.</summary>
    public static Mesh Mesh(int code, IReadOnlyList<Face> faces, float motif, string name)
    {
        if (code <= 0 || ShopCatalog.Find(LookKind.BoxPrint, code) is not ShopLook look) return Plain;
        var m = new MeshMerge();
        float step = motif * 2.3f;
        foreach (var f in faces)
        {
            var across = Vector3.Normalize(f.across);
            var up = Vector3.Cross(across, f.normal);
            var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                across.X, across.Y, across.Z, 0, f.normal.X, f.normal.Y, f.normal.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 0, 1));
            int columns = Math.Max(1, (int)((f.size.X - motif) / step) + 1), rows = Math.Max(1, (int)((f.size.Y - motif) / step) + 1);
            if (f.size.X < motif * 1.4f || f.size.Y < motif * 1.4f) continue;
            for (int i = 0; i < columns; i++)
                for (int j = 0; j < rows; j++)
                {
                    // Every other row half a step over, as a printed pattern runs.
                    float u = (i - (columns - 1) / 2f) * step + (j % 2 == 1 && columns > 1 ? step / 4 : 0), v = (j - (rows - 1) / 2f) * step;
                    if (MathF.Abs(u) + motif / 2 > f.size.X / 2 || MathF.Abs(v) + motif / 2 > f.size.Y / 2) continue;
                    var tile = new Rect(u - motif / 2, v - motif / 2, motif, motif);
                    if (f.bare != null && f.bare.Any(b => Overlap(b, tile))) continue;
                    var at = f.center + across * u + up * v + f.normal * (Lift + Thickness / 2);
                    Motif(m, code, at, turn, motif, look.color);
                }
        }
        return m.triangleCount == 0 ? Plain : m.Build(name);
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    // One motif about its middle, lying in the face: the face's width along local x, its normal along local y.
    static void Motif(MeshMerge m, int code, Vector3 at, Quaternion turn, float size, Color ink)
    {
        float r = size / 2;
        Quaternion Local(float yaw) => turn * Mathx.Euler(0, yaw, 0);
        switch (code)
        {
            case 1:
                m.Add(MeshFactory.Cylinder(r, Thickness, 3), at, ink, Local(0));
                m.Add(MeshFactory.Cylinder(r, Thickness, 3), at, ink, Local(60));
                break;
            case 2:
                m.Add(MeshFactory.Cylinder(r * 0.8f, Thickness, 14), at, ink, turn);
                break;
            case 3:
                m.Add(MeshFactory.Box(new Vector3(r * 1.1f, Thickness, r * 0.34f)), at - Vector3.Transform(new Vector3(r * 0.35f, 0, 0), turn), ink, turn);
                m.Add(MeshFactory.Cylinder(r * 0.62f, Thickness, 3), at + Vector3.Transform(new Vector3(r * 0.35f, 0, 0), turn), ink, Local(90));
                break;
            default:
                m.Add(MeshFactory.Box(new Vector3(size * 1.1f, Thickness, r * 0.4f)), at, ink, Local(45));
                break;
        }
    }
}
