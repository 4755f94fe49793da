using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// Where a carried piece may go, as the camera sees it: the point of a pointer's ray at a height, and the shift that
/// keeps a piece's corners inside the picture (below the HUD's top band) and over the table top.
/// </summary>
public static class CarryView
{
    /// <summary>The HUD's level label and progress bar take this share of the picture's height at the top.</summary>
    public const float HudBand = 0.17f;
    /// <summary>Room kept at the other edges, as a share of the picture's smaller side.</summary>
    public const float EdgeRoom = 0.02f;

    /// <summary>Where <paramref name="ray"/> meets the level plane at <paramref name="height"/>; false for a ray that never comes down to it.</summary>
    public static bool OnPlane(Ray ray, float height, out Vector3 point)
    {
        point = default;
        float dy = ray.direction.Y;
        if (!(MathF.Abs(dy) > 1e-4f)) return false;
        float t = (height - ray.origin.Y) / dy;
        if (!(t > 0f) || !float.IsFinite(t)) return false;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>The part of the picture a piece stays in, in screen pixels (origin bottom left): min and max corner.</summary>
    public static (Vector2 min, Vector2 max) SafeArea(Vector2 screen)
    {
        float room = EdgeRoom * MathF.Min(screen.X, screen.Y);
        return (new Vector2(room, room), new Vector2(screen.X - room, screen.Y * (1f - HudBand)));
    }

    /// <summary>
    /// Moves <paramref name="position"/> (a piece's pivot) across the level so that the corners of its extent, from
    /// <paramref name="min"/> to <paramref name="max"/> in its own frame turned by <paramref name="rotation"/>, lie
    /// within the picture both where they are carried and where they would land on the table (at
    /// <paramref name="tableY"/>), and over the table top from <paramref name="tableMin"/> to <paramref name="tableMax"/>
    /// (x, z). Only x and z change. A piece wider than the room left is centred in it.
    /// </summary>
    public static Vector3 KeepInView(Camera cam, Vector3 position, Quaternion rotation, Vector3 min, Vector3 max,
        float tableY, Vector2 tableMin, Vector2 tableMax)
    {
        var (safeMin, safeMax) = SafeArea(cam.pixelSize);
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = Vector3.Transform(new Vector3(min.X, 0, min.Z), rotation);
        corners[1] = Vector3.Transform(new Vector3(min.X, 0, max.Z), rotation);
        corners[2] = Vector3.Transform(new Vector3(max.X, 0, min.Z), rotation);
        corners[3] = Vector3.Transform(new Vector3(max.X, 0, max.Z), rotation);
        float top = position.Y + max.Y;
        // The picture maps the table through a perspective, so a shift in pixels is made good in a few rounds.
        for (int round = 0; round < 4; round++)
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var c in corners)
                for (int level = 0; level < 2; level++)
                {
                    float h = level == 0 ? tableY : top;
                    var s = cam.WorldToScreenPoint(new Vector3(position.X + c.X, h, position.Z + c.Z));
                    var p = new Vector2(s.X, s.Y);
                    lo = Vector2.Min(lo, p);
                    hi = Vector2.Max(hi, p);
                }
            var shift = new Vector2(Shift(lo.X, hi.X, safeMin.X, safeMax.X), Shift(lo.Y, hi.Y, safeMin.Y, safeMax.Y));
            if (MathF.Abs(shift.X) < 0.25f && MathF.Abs(shift.Y) < 0.25f) break;
            var ground = new Vector3(position.X, tableY, position.Z);
            var at = cam.WorldToScreenPoint(ground);
            if (!OnPlane(cam.ScreenPointToRay(new Vector2(at.X, at.Y) + shift), tableY, out var moved)) break;
            position.X += moved.X - ground.X;
            position.Z += moved.Z - ground.Z;
        }
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
            z0 = MathF.Min(z0, c.Z); z1 = MathF.Max(z1, c.Z);
        }
        const float inset = 0.01f;
        position.X += Shift(position.X + x0, position.X + x1, tableMin.X + inset, tableMax.X - inset);
        position.Z += Shift(position.Z + z0, position.Z + z1, tableMin.Y + inset, tableMax.Y - inset);
        return position;
    }

    /// <summary>How far to move the span from <paramref name="lo"/> to <paramref name="hi"/> to bring it inside <paramref name="min"/> to <paramref name="max"/>.</summary>
    static float Shift(float lo, float hi, float min, float max)
    {
        if (hi - lo > max - min) return (min + max) / 2 - (lo + hi) / 2;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0f;
    }
}
