using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Parcel.Engine.Physics;

/// <summary>
/// Jitter2's broad-phase hook, used for the one pair of shapes a pour is made of: two spheres. Jitter2 tests every
/// touching pair with its general convex search, which for 750 balls is a good part of a step; two spheres touch
/// where their centres say, so their contact is worked out directly and registered as the world would have
/// registered it (same pair order and key, the same checks for sleeping and unmoving bodies, the narrow-phase
/// filter still asked). Every other pair goes on to the general test. Runs on worker threads when the world steps
/// multi-threaded.
/// </summary>
sealed class SphereContacts : IBroadPhaseFilter
{
    readonly World world;

    public SphereContacts(World world) { this.world = world; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not SphereShape a || proxyB is not SphereShape b) return true;
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        RigidBody? bodyA = a.RigidBody, bodyB = b.RigidBody;
        if (bodyA == null || bodyB == null) return true;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        if (!da.IsActive && !db.IsActive) return false;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
        if (!Contact(da.Position, a.Radius, db.Position, b.Radius, out var pointA, out var pointB, out var normal, out float penetration))
            return false;
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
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
