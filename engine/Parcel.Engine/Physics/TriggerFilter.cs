using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Parcel.Engine.Physics;

/// <summary>
/// Jitter2's narrow-phase hook: a touching pair in which one collider is a trigger is recorded and gets no contact,
/// so no collision response; a pair of a body that passes through bodies (<see cref="Rigidbody.passesThroughBodies"/>)
/// and a dynamic one gets none either; every other pair goes on to the filter the world had before. Runs on worker
/// threads when the world steps multi-threaded.
/// </summary>
sealed class TriggerFilter : INarrowPhaseFilter
{
    readonly PhysicsWorld world;
    readonly INarrowPhaseFilter? next;

    public TriggerFilter(PhysicsWorld world, INarrowPhaseFilter? next)
    {
        this.world = world;
        this.next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody?.Tag is PhysicsBody ea && shapeB.RigidBody?.Tag is PhysicsBody eb)
        {
            if (ea.hasTriggers || eb.hasTriggers)
            {
                var ca = PhysicsWorld.ColliderOf(shapeA);
                var cb = PhysicsWorld.ColliderOf(shapeB);
                if (ca != null && cb != null && (ca.builtTrigger || cb.builtTrigger))
                {
                    if (penetration >= 0f) world.Found(ca, cb);
                    return false;
                }
            }
            if ((ea.passesThrough && eb.rigidbody != null && !eb.kinematic) || (eb.passesThrough && ea.rigidbody != null && !ea.kinematic)) return false;
        }
        return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
