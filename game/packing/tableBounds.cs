using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// Keeps every piece in play on the table. A body that has left the table's world, sunk below the floor after it
/// went over an edge or was flung through the top, is put back on the table in view: over the nearest point of the
/// loading strip in front of the box, where the levels lay their pieces, a little above the top and at rest, facing
/// the way it faced about the vertical. Bodies held by a driver (kinematic) are left to it. Runs in the per-frame
/// phase, after the frame's physics steps, so a body is back before the next step reads it.
/// </summary>
public sealed class tableBounds : Component
{
    /// <summary>Height of the table's top.</summary>
    public float topY;
    /// <summary>The table top's corners in world x and z: a carried piece stays over it.</summary>
    public Vector2 topMin = new(-7f, -8f);
    public Vector2 topMax = new(7f, 8f);
    /// <summary>Below this height a body has left the table's world: well under the table, never reached on it.</summary>
    public float floorY = -2f;
    /// <summary>Where a body comes back, in world x and z: the strip in front of the box that the camera always shows.</summary>
    public Vector2 returnMin = new(-1.9f, -4.4f);
    public Vector2 returnMax = new(1.9f, -2.4f);
    /// <summary>How far above the top a body is put back; it drops onto the table from there.</summary>
    public float dropHeight = 0.6f;
    /// <summary>Bodies put back so far.</summary>
    public int putBack;

    readonly List<Rigidbody> bodies = new();

    protected override void Update()
    {
        bodies.Clear();
        scene.FindObjectsOfType(bodies);
        foreach (var rb in bodies)
        {
            if (rb.isKinematic) continue;
            var t = rb.transform;
            var p = t.position;
            // A position that is no number at all has left the world too.
            if (p.Y >= floorY && float.IsFinite(p.X) && float.IsFinite(p.Z)) continue;
            t.position = ReturnPoint(p);
            t.rotation = Upright(t.rotation);
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            putBack++;
        }
    }

    /// <summary>The point of the return strip nearest to where the body left, at drop height.</summary>
    public Vector3 ReturnPoint(Vector3 lost)
    {
        float x = float.IsFinite(lost.X) ? Math.Clamp(lost.X, returnMin.X, returnMax.X) : (returnMin.X + returnMax.X) * 0.5f;
        float z = float.IsFinite(lost.Z) ? Math.Clamp(lost.Z, returnMin.Y, returnMax.Y) : (returnMin.Y + returnMax.Y) * 0.5f;
        return new Vector3(x, topY + dropHeight, z);
    }

    /// <summary>The turn about the vertical alone; a tumbled body comes back the right way up.</summary>
    static Quaternion Upright(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(forward.X, forward.Z);
        if (!(flat.LengthSquared() > 1e-6f)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
    }
}
