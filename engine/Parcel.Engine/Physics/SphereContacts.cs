using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Parcel.Engine.Physics;

/// <summary>
/// Jitter2's broad-phase hook, used for the pairs a pour is made of: two spheres, and a sphere against a box (a ball
/// on the box's floor, against its walls, in a trigger volume). Jitter2 tests every touching pair with its general
/// convex search, which for 750 balls is a good part of a step (and its deep-penetration search runs for every ball
/// inside a trigger box); these pairs touch where simple geometry says, so their contact is worked out directly and
/// registered as the world would have registered it (same pair order and key, the same checks for sleeping and
/// unmoving bodies, the narrow-phase filter still asked, so triggers still hear of them). Every other pair goes on
/// to the general test. Runs on worker threads when the world steps multi-threaded.
/// </summary>
sealed class SphereContacts : IBroadPhaseFilter
{
    readonly World world;

    public SphereContacts(World world) { this.world = world; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        bool sphereA = a is SphereShape, sphereB = b is SphereShape;
        if (!sphereA && !sphereB) return true;
        if (b.ShapeId < a.ShapeId) (a, b, sphereA, sphereB) = (b, a, sphereB, sphereA);
        RigidBody? bodyA = a.RigidBody, bodyB = b.RigidBody;
        if (bodyA == null || bodyB == null) return true;
        JVector pointA, pointB, normal;
        float penetration;
        if (sphereA && sphereB)
        {
            ref RigidBodyData da = ref bodyA.Data;
            ref RigidBodyData db = ref bodyB.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            if (!Contact(da.Position, ((SphereShape)a).Radius, db.Position, ((SphereShape)b).Radius, out pointA, out pointB, out normal, out penetration))
                return false;
        }
        else
        {
            var ball = (SphereShape)(sphereA ? a : b);
            var other = sphereA ? b : a;
            if (!BoxOf(other, out var halfSize, out var translation, out var turn)) return true;
            RigidBody ballBody = sphereA ? bodyA : bodyB, boxBody = sphereA ? bodyB : bodyA;
            ref RigidBodyData ds = ref ballBody.Data;
            ref RigidBodyData dx = ref boxBody.Data;
            if (!ds.IsActive && !dx.IsActive) return false;
            if (ds.MotionType != MotionType.Dynamic && dx.MotionType != MotionType.Dynamic) return false;
            // The box's frame in the world: its body's placement, then the shape's own offset and turn.
            var boxOrientation = dx.Orientation;
            var centre = dx.Position + JVector.Transform(translation, boxOrientation);
            if (!BoxContact(ds.Position, ball.Radius, centre, boxOrientation, turn, halfSize, out var onBall, out var onBox, out var towardsBox, out penetration))
                return false;
            if (sphereA) (pointA, pointB, normal) = (onBall, onBox, towardsBox);
            else (pointA, pointB, normal) = (onBox, onBall, -towardsBox);
        }
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }

    /// <summary>A box shape, bare or turned and moved in its body: its half size and its place in the body's frame.</summary>
    static bool BoxOf(RigidBodyShape shape, out JVector halfSize, out JVector translation, out JMatrix turn)
    {
        switch (shape)
        {
            case BoxShape box:
                halfSize = box.Size * 0.5f;
                translation = JVector.Zero;
                turn = JMatrix.Identity;
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } placed:
                halfSize = inner.Size * 0.5f;
                translation = placed.Translation;
                turn = placed.Transformation;
                return true;
            default:
                halfSize = translation = JVector.Zero;
                turn = JMatrix.Identity;
                return false;
        }
    }

    /// <summary>
    /// Where a sphere touches a box (centred at <paramref name="boxCentre"/>, turned by the body's
    /// <paramref name="orientation"/> and then the shape's own <paramref name="turn"/>, a rotation): the normal points
    /// from the sphere into the box, the point on the sphere lies along it from the sphere's centre, the point on the
    /// box is the box's surface point nearest the centre (a centre inside the box is pushed out through the nearest
    /// face), and the penetration is how far the two overlap. False when they are apart.
    /// </summary>
    public static bool BoxContact(JVector sphereCentre, float radius, JVector boxCentre, JQuaternion orientation, JMatrix turn, JVector halfSize,
        out JVector pointOnSphere, out JVector pointOnBox, out JVector normal, out float penetration)
    {
        // The sphere's centre in the box's own frame.
        var p = JVector.TransposedTransform(JVector.ConjugatedTransform(sphereCentre - boxCentre, orientation), turn);
        var q = new JVector(Math.Clamp(p.X, -halfSize.X, halfSize.X), Math.Clamp(p.Y, -halfSize.Y, halfSize.Y), Math.Clamp(p.Z, -halfSize.Z, halfSize.Z));
        var d = p - q;
        float distanceSquared = d.LengthSquared();
        JVector outward;
        if (distanceSquared > 1e-12f)
        {
            if (distanceSquared >= radius * radius)
            {
                pointOnSphere = pointOnBox = normal = JVector.Zero;
                penetration = 0f;
                return false;
            }
            float distance = MathF.Sqrt(distanceSquared);
            outward = d * (1f / distance);
            penetration = radius - distance;
        }
        else
        {
            // Inside: out through the face nearest the centre.
            float dx = halfSize.X - MathF.Abs(p.X), dy = halfSize.Y - MathF.Abs(p.Y), dz = halfSize.Z - MathF.Abs(p.Z);
            if (dx <= dy && dx <= dz)
            {
                outward = new JVector(p.X < 0f ? -1f : 1f, 0f, 0f);
                q.X = outward.X * halfSize.X;
                penetration = radius + dx;
            }
            else if (dy <= dz)
            {
                outward = new JVector(0f, p.Y < 0f ? -1f : 1f, 0f);
                q.Y = outward.Y * halfSize.Y;
                penetration = radius + dy;
            }
            else
            {
                outward = new JVector(0f, 0f, p.Z < 0f ? -1f : 1f);
                q.Z = outward.Z * halfSize.Z;
                penetration = radius + dz;
            }
        }
        normal = JVector.Transform(JVector.Transform(-outward, turn), orientation);
        pointOnBox = boxCentre + JVector.Transform(JVector.Transform(q, turn), orientation);
        pointOnSphere = sphereCentre + normal * radius;
        return true;
    }

    /// <summary>
    /// Where two spheres touch, in the general test's terms: the normal points from A's centre to B's, each point is
    /// on its own sphere's surface along it, and the penetration is how far the two surfaces overlap. False when the
    /// spheres are apart.
    /// </summary>
    public static bool Contact(JVector centreA, float radiusA, JVector centreB, float radiusB,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        var d = centreB - centreA;
        float reach = radiusA + radiusB;
        float distanceSquared = d.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            pointA = pointB = normal = JVector.Zero;
            penetration = 0f;
            return false;
        }
        float distance = MathF.Sqrt(distanceSquared);
        // Centres on top of each other: any direction will do; up lifts the upper one, as gravity would settle them.
        normal = distance > 1e-6f ? d * (1f / distance) : JVector.UnitY;
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        penetration = reach - distance;
        return true;
    }
}
