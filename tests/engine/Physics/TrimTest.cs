using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class TrimTest
{
    /// <summary>
    /// A level's worth of bodies: a floor, a trigger zone with a crate resting in it, a crate asleep beside it, a
    /// carried kinematic body, and a pile of balls poured over the zone, which then all leave at once as at a
    /// restart; then the game goes on: a new pile is poured, a new crate is dropped into the zone, the carried body
    /// passes through it and the sleeping crate is pushed.
    /// </summary>
    sealed class Level
    {
        public readonly PhysicsFixture f = new();
        public readonly TriggerLog zone;
        public readonly List<Rigidbody> kept = new();
        readonly Rigidbody sleeper, carried;

        public Level(bool trims)
        {
            if (!trims) f.world.trimAfterRemovals = int.MaxValue;
            f.Floor();
            zone = f.Static("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true).AddComponent<TriggerLog>();
            kept.Add(f.Crate("Resting", new Vector3(1.2f, 0.3f, 0f)));
            sleeper = f.Crate("Sleeper", new Vector3(3f, 0.3f, 0f));
            kept.Add(sleeper);
            carried = f.Crate("Carried", new Vector3(-4f, 0.4f, 0f), 0.2f);
            carried.isKinematic = true;
            kept.Add(carried);
            // A bin of four walls with two crates in it, which the piles are poured over.
            for (int side = 0; side < 4; side++)
            {
                var (x, z) = side switch { 0 => (-0.6f, 0.1f), 1 => (0.6f, 0.1f), 2 => (0f, -0.5f), _ => (0f, 0.7f) };
                f.Static("Wall", new Vector3(x, 0.3f, z), side < 2 ? new Vector3(0.05f, 0.6f, 1.2f) : new Vector3(1.2f, 0.6f, 0.05f));
            }
            kept.Add(f.Crate("ItemA", new Vector3(-0.3f, 0.15f, 0f), 0.3f));
            kept.Add(f.Crate("ItemB", new Vector3(0.2f, 0.15f, 0.3f), 0.3f));
            var balls = Pour("Ball", 400);
            f.host.RunFor(2.0);
            Assert.True(sleeper.IsSleeping());
            foreach (var b in balls) GameObject.Destroy(b.gameObject);
            f.host.RunFor(0.5);
        }

        // Poured as the game pours: a few balls a frame over the bin.
        List<Rigidbody> Pour(string name, int count)
        {
            var balls = new List<Rigidbody>();
            for (int i = 0; i < count; i++)
            {
                balls.Add(f.Ball(name, new Vector3((i % 10) * 0.09f - 0.45f, 1f, (i / 10 % 4) * 0.09f), 0.04f));
                if (i % 10 == 9) f.host.Step(1);
            }
            return balls;
        }

        public void GoOn()
        {
            kept.AddRange(Pour("Poured", 300));
            kept.Add(f.Crate("Dropped", new Vector3(-0.5f, 1.5f, 0.2f)));
            sleeper.velocity = new Vector3(-2f, 0f, 0f);
            for (int frame = 0; frame < 120; frame++)
            {
                carried.transform.localPosition = new Vector3(-4f + frame * 0.07f, 0.4f, 0.5f);
                f.host.Step(1);
            }
            f.host.RunFor(3.0);
        }

        public string Placements() => string.Join("; ", kept.Select(rb =>
            $"{rb.name} {rb.transform.position} {rb.transform.rotation} {rb.velocity} {rb.IsSleeping()}"));
    }

    [Fact]
    public void ACrowdLeaving_TrimsTheIslandPoolOnce_AndWhatStaysGoesOnExactlyAsUntrimmed()
    {
        var trimmed = new Level(trims: true);
        var untrimmed = new Level(trims: false);

        Assert.Equal(1, trimmed.f.world.trimCount);
        Assert.Equal(0, untrimmed.f.world.trimCount);
        Assert.Equal(untrimmed.Placements(), trimmed.Placements());
        // The pile's islands had grown to hold it and went back to the pool as it left: untrimmed they keep that room,
        // trimmed the pool keeps its islands but not their room.
        Assert.True(untrimmed.f.world.islandPoolRoom.room > 100, $"the pile's largest island held {untrimmed.f.world.islandPoolRoom.room}");
        Assert.InRange(trimmed.f.world.islandPoolRoom.room, 0, 2 * PhysicsWorld.keptIslandRoom);
        Assert.Equal(untrimmed.f.world.islandPoolRoom.islands, trimmed.f.world.islandPoolRoom.islands);

        trimmed.GoOn();
        untrimmed.GoOn();

        // The next pile settles exactly as without the trim, and the few bodies of the game going on do not trim again.
        Assert.Equal(1, trimmed.f.world.trimCount);
        Assert.Equal(untrimmed.Placements(), trimmed.Placements());
        Assert.Equal(untrimmed.zone.events, trimmed.zone.events);
        Assert.Contains("enter Dropped", trimmed.zone.events);
        Assert.Contains("exit Carried", trimmed.zone.events);
        Assert.Equal(untrimmed.f.world.bodyCount, trimmed.f.world.bodyCount);
        var down = new Ray(new Vector3(0.5f, 3f, 0f), -Vector3.UnitY);
        Assert.True(trimmed.f.world.Raycast(down, 10f, out var hit));
        Assert.True(untrimmed.f.world.Raycast(down, 10f, out var same));
        Assert.Equal(same.collider.name, hit.collider.name);
        Assert.Equal(same.distance, hit.distance);
    }
}
