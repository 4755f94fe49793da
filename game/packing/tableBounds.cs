using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// Keeps every piece in play on the table. A body that has left the table's world, sunk below the floor after it
/// went over an edge or was flung through the top, is put back on the table in view: over the nearest point of the
/// loading strip in front of the box, where the levels lay their pieces, a little above the top and at rest, facing
/// the way it faced about the vertical. So is a piece that came to rest beside the box where an open flap hides it
/// from the camera. Bodies held by a driver (kinematic) are left to it. Runs in the per-frame phase, after the
/// frame's physics steps, so a body is back before the next step reads it.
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
    /// <summary>Below these speeds (units and radians a second) a piece has come to rest.</summary>
    public float restSpeed = 0.05f, restTurn = 0.2f;

    readonly List<Rigidbody> bodies = new();
    readonly List<openFlap> flaps = new();
    int turn;

    protected override void Update()
    {
        bodies.Clear();
        scene.FindObjectsOfType(bodies);
        // One body a frame is looked at for a flap hiding it, in turn, and only while a flap stands open: a piece
        // at rest stays where it is for the few frames until its turn comes.
        if (flaps.Count == 0) scene.FindObjectsOfType(flaps);
        bool flapOpen = false;
        foreach (var f in flaps) flapOpen |= f.board != null && f.board.enabled;
        int looked = bodies.Count == 0 ? -1 : turn++ % bodies.Count;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) continue;
            var t = rb.transform;
            var p = t.position;
            // A position that is no number at all has left the world too.
            bool lost = !(p.Y >= floorY && float.IsFinite(p.X) && float.IsFinite(p.Z));
            if (!lost && !(flapOpen && i == looked && BehindAFlap(rb))) continue;
            t.position = lost ? ReturnPoint(p) : OutFromTheFlap(rb, p);
            t.rotation = Upright(t.rotation);
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            putBack++;
        }
    }

    /// <summary>
    /// A piece at rest outside the box whose top the camera cannot see for an open flap: the first solid thing on the
    /// way from the camera to the middle of its top is a flap's board.
    /// </summary>
    bool BehindAFlap(Rigidbody rb)
    {
        if (rb.velocity.LengthSquared() > restSpeed * restSpeed || rb.angularVelocity.LengthSquared() > restTurn * restTurn) return false;
        if (rb.GetComponent<item>() is not { insideBox: false }) return false;
        // A flap's edge that only grazes a corner leaves the piece plain to see.
        return HiddenShare(rb, Vector3.Zero) > 0.25f;
    }

    /// <summary>
    /// The share of the piece's top, moved by <paramref name="shift"/>, that the camera cannot see for an open flap's
    /// board: looked at at the middle and the corners of each of its blocks.
    /// </summary>
    float HiddenShare(Rigidbody rb, Vector3 shift)
    {
        var cam = scene.mainCamera;
        if (cam == null) return 0f;
        var from = cam.transform.position;
        var m = rb.transform.localToWorldMatrix;
        var world = PhysicsWorld.Of(scene);
        int looked = 0, hidden = 0;
        // Indexed: a foreach over the read-only list would box its enumerator at every look.
        var components = rb.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxCollider box || box.isTrigger) continue;
            var h = box.size * 0.45f;
            for (int k = 0; k < 5; k++)
            {
                var local = box.center + new Vector3(k == 0 ? 0 : (k & 1) == 0 ? -h.X : h.X, h.Y, k == 0 ? 0 : (k & 2) == 0 ? -h.Z : h.Z);
                var point = Vector3.Transform(local, m) + shift;
                var way = point - from;
                looked++;
                if (!world.Raycast(new Ray(from, way), way.Length(), out var hit, ignore: rb)) continue;
                foreach (var f in flaps)
                    if (f.board != null && f.board.enabled && hit.collider == f.board) { hidden++; break; }
            }
        }
        return looked == 0 ? 0f : hidden / (float)looked;
    }

    /// <summary>
    /// Where a piece hidden by a flap goes: the nearest place, a quarter unit at a time towards the camera, away from
    /// the box or both, where the camera sees all of it, all of it is in the picture and the table there is bare;
    /// dropped from a little above it. Else the first such place on the return strip.
    /// </summary>
    Vector3 OutFromTheFlap(Rigidbody rb, Vector3 at)
    {
        float away = rb.worldCenterOfMass.X < 0 ? -1f : 1f;
        for (float step = 0.25f; step <= 4f; step += 0.25f)
            for (int way = 0; way < 3; way++)
            {
                var shift = way switch
                {
                    0 => new Vector3(0, 0, -step),
                    1 => new Vector3(away * step, 0, 0),
                    _ => new Vector3(away * step, 0, -step) * 0.7071f,
                };
                if (Fits(rb, shift)) return new Vector3(at.X + shift.X, topY + dropHeight * 0.5f, at.Z + shift.Z);
            }
        // Else a bare place on the return strip, from the point nearest to it inwards.
        var middle = rb.worldCenterOfMass;
        var first = ReturnPoint(middle);
        for (float z = returnMax.Y; z >= returnMin.Y; z -= 0.5f)
            for (float x = first.X; MathF.Abs(x) <= MathF.Abs(first.X) + 1e-3f; x -= MathF.Sign(first.X) * 0.25f)
            {
                var shift = new Vector3(x - middle.X, 0, z - middle.Z);
                if (Fits(rb, shift)) return new Vector3(at.X + shift.X, topY + dropHeight * 0.5f, at.Z + shift.Z);
                if (first.X == 0) break;
            }
        return ReturnPoint(at);
    }

    /// <summary>The piece moved by <paramref name="shift"/> lies on bare table, wholly in the picture, and no flap hides it.</summary>
    bool Fits(Rigidbody rb, Vector3 shift)
    {
        var cam = scene.mainCamera;
        if (cam == null) return false;
        var world = PhysicsWorld.Of(scene);
        var m = rb.transform.localToWorldMatrix;
        var screen = cam.pixelSize;
        // Clear of the picture's edges by a little: the piece may turn a touch as it drops.
        float margin = 0.05f * MathF.Min(screen.X, screen.Y);
        var components = rb.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not BoxCollider box || box.isTrigger) continue;
            var h = box.size * 0.5f;
            for (int k = 0; k < 9; k++)
            {
                var local = box.center + (k == 8 ? Vector3.Zero : new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z));
                var p = Vector3.Transform(local, m) + shift;
                if (p.X < topMin.X || p.X > topMax.X || p.Z < topMin.Y || p.Z > topMax.Y) return false;
                var sp = cam.WorldToScreenPoint(p);
                if (sp.Z <= 0 || sp.X < margin || sp.Y < margin || sp.X > screen.X - margin || sp.Y > screen.Y - margin) return false;
                if (world.Raycast(new Ray(new Vector3(p.X, topY + 3f, p.Z), -Vector3.UnitY), 3.5f, out var hit, ignore: rb) && hit.point.Y > topY + 0.02f) return false;
            }
        }
        return HiddenShare(rb, shift) == 0f;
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
