using System.Numerics;
using Parcel.Engine;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class TrimTest
{
    /// <summary>
    /// A level's worth of bodies: a floor, a trigger zone with a crate resting in it, a crate asleep beside it, a
    /// carried kinematic body, and a pile of balls poured over the zone, which then all leave at once as at a
    /// restart; then the game goes on: a new crate is dropped into the zone, the carried body passes through it and
    /// the sleeping crate is pushed.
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
            kept.Add(f.Crate("Resting", new Vector3(0.5f, 0.3f, 0f)));
            sleeper = f.Crate("Sleeper", new Vector3(3f, 0.3f, 0f));
            kept.Add(sleeper);
            carried = f.Crate("Carried", new Vector3(-4f, 0.4f, 0f), 0.2f);
            carried.isKinematic = true;
            kept.Add(carried);
            var balls = new List<GameObject>();
            for (int i = 0; i < 400; i++)
                balls.Add(f.Ball("Ball", new Vector3((i % 10) * 0.09f - 0.45f, 1f + i / 10 * 0.09f, (i / 10 % 4) * 0.09f), 0.04f).gameObject);
            f.host.RunFor(2.0);
            Assert.True(sleeper.IsSleeping());
            foreach (var b in balls) GameObject.Destroy(b);
            f.host.RunFor(0.5);
        }

        public void GoOn()
        {
            kept.Add(f.Crate("Dropped", new Vector3(-0.5f, 1.5f, 0.2f)));
            sleeper.velocity = new Vector3(-2f, 0f, 0f);
            for (int frame = 0; frame < 120; frame++)
            {
                carried.transform.localPosition = new Vector3(-4f + frame * 0.07f, 0.4f, 0.5f);
                f.host.Step(1);
            }
            f.host.RunFor(1.0);
        }

        public string Placements() => string.Join("; ", kept.Select(rb =>
            $"{rb.name} {rb.transform.position} {rb.transform.rotation} {rb.velocity} {rb.IsSleeping()}"));
    }

    [Fact]
    public void ACrowdLeaving_TrimsTheWorldOnce_AndWhatStaysGoesOnExactlyAsUntrimmed()
    {
        var trimmed = new Level(trims: true);
        var untrimmed = new Level(trims: false);

        Assert.Equal(1, trimmed.f.world.trimCount);
        Assert.Equal(0, untrimmed.f.world.trimCount);
        Assert.Equal(untrimmed.Placements(), trimmed.Placements());

        trimmed.GoOn();
        untrimmed.GoOn();

        // The few bodies of the game going on do not trim again.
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
