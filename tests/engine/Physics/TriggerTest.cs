/*
 * Checks which enter and exit events a trigger reports as bodies fall, are carried, sleep, are
 * switched off or are destroyed inside it. Zone builds a fixture with one static trigger box and a
 * TriggerLog on it; each test then adds bodies, runs frames and compares the logged strings, which
 * name the other object, in order. The comparisons cover whole lists, so a repeated or missing
 * event fails too.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class TriggerTest
{
    static (PhysicsFixture f, TriggerLog zone) Zone(Vector3 position, Vector3 size)
    {
        var f = new PhysicsFixture();
        var zone = f.Static("Zone", position, size, trigger: true);
        zone.tag = "Box";
        return (f, zone.AddComponent<TriggerLog>());
    }

    [Fact]
    public void BodyPassingThrough_ReportsOneEnterAndOneExit_ToBothObjects()
    {
        var (f, zone) = Zone(new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f));
        var ball = f.Ball("Ball", new Vector3(0f, 8f, 0f));
        var ballLog = ball.gameObject.AddComponent<TriggerLog>();
        Collider? seen = null;
        ball.gameObject.AddComponent<TagProbe>().onEnter = c => seen = c;
        // The ball falls from 8 through the zone between 4.5 and 5.5, and two seconds are ample to
        // leave it.
        f.host.RunFor(2.0);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zone.events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballLog.events);
        Assert.Equal("Box", seen!.tag);
        Assert.Same(zone.gameObject, seen.gameObject);
        Assert.True(ball.transform.position.Y < 3f, "no collision response: the ball fell through the zone");
    }

    [Fact]
    public void BodyDestroyedInside_EndsTheOverlapWithoutAnExit()
    {
        var (f, zone) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        f.host.RunFor(0.5);
        Assert.Equal(1, f.world.triggerOverlapCount);
        GameObject.Destroy(ball.gameObject);
        f.host.RunFor(0.5);
        Assert.Equal(new[] { "enter Ball" }, zone.events);
        // The exit is not reported, but the overlap must still be forgotten; an entry left behind
        // would refer to a destroyed body.
        Assert.Equal(0, f.world.triggerOverlapCount);
    }

    [Fact]
    public void BodySwitchedOffInside_EndsWithoutAnExit_AndSwitchedOnEntersAgain()
    {
        var (f, zone) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        f.host.RunFor(0.5);
        ball.gameObject.SetActive(false);
        f.host.RunFor(0.5);
        ball.gameObject.SetActive(true);
        f.host.RunFor(0.5);
        // Two enters with no exit between them: switching off ends the overlap silently, so coming
        // back on counts as a fresh entry.
        Assert.Equal(new[] { "enter Ball", "enter Ball" }, zone.events);
    }

    [Fact]
    public void BodyFallingAsleepInside_GetsNoFalseExit()
    {
        var (f, zone) = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        f.Floor();
        var crate = f.Crate("Crate", new Vector3(0.3f, 0.6f, 0f));
        Assert.True(f.host.StepUntil(crate.IsSleeping, 400));
        f.host.RunFor(3.0);
        Assert.True(crate.IsSleeping());
        Assert.Equal(new[] { "enter Crate" }, zone.events);
        // The zone reaches z = 1 and the crate is 0.4 wide, so its centre must slide past 1.2
        // before the one real exit is due.
        crate.velocity = new Vector3(0f, 0f, 4f);
        f.host.RunFor(1.5);
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, zone.events);
    }

    [Fact]
    public void CarriedKinematicBody_EntersAndLeavesAStaticTrigger()
    {
        var (f, zone) = Zone(Vector3.Zero, new Vector3(1f, 1f, 1f));
        var carried = f.Crate("Dispenser", new Vector3(-3f, 0f, 0f));
        carried.isKinematic = true;
        f.host.Step();
        // Sixty moves of 0.1 take the crate from x = -3 to 3. It overlaps the zone only between
        // about -0.7 and 0.7, so it starts and ends well clear.
        for (int i = 0; i < 60; i++)
        {
            carried.transform.localPosition += new Vector3(0.1f, 0f, 0f);
            f.host.Step();
        }
        Assert.Equal(new[] { "enter Dispenser", "exit Dispenser" }, zone.events);
    }

    [Fact]
    public void CompoundChildCollider_ReportsToItsOwnObjectAndToTheBodysObject()
    {
        var (f, zone) = Zone(new Vector3(0f, 5f, 0f), new Vector3(3f, 1f, 3f));
        var item = f.scene.Create("Item");
        item.transform.localPosition = new Vector3(0f, 8f, 0f);
        item.AddComponent<Rigidbody>();
        var rootLog = item.AddComponent<TriggerLog>();
        // The cell has the collider and the parent has the Rigidbody. Both objects hear of the
        // zone, while the zone is told of the cell, whose collider touched it, and not of Item.
        var cell = f.Static("Cell", new Vector3(0.5f, 0f, 0f), new Vector3(0.4f), parent: item.transform);
        var cellLog = cell.AddComponent<TriggerLog>();
        f.host.RunFor(2.5);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, cellLog.events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, rootLog.events);
        Assert.Equal(new[] { "enter Cell", "exit Cell" }, zone.events);
    }

    [Fact]
    public void SeveralBodiesEnteringTogether_AreReportedInTheOrderTheirCollidersWereMade()
    {
        var (f, zone) = Zone(new Vector3(0f, 5f, 0f), new Vector3(6f, 1f, 2f));
        // All start at the same height and 1 apart, so they reach the zone together without
        // touching, and only the order of creation can decide the order of reports.
        for (int i = 0; i < 5; i++) f.Ball("Ball" + i, new Vector3(-2f + i, 7f, 0f));
        f.host.RunFor(1.0);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "enter Ball" + i), zone.events.Where(e => e.StartsWith("enter")));
    }

    /// <summary>
    /// Hands the test the Collider itself, so that its tag and object can be checked, where
    /// TriggerLog's events are only text.
    /// </summary>
    sealed class TagProbe : Component, ITriggerHandler
    {
        public Action<Collider>? onEnter;
        public void OnTriggerEnter(Collider other) => onEnter?.Invoke(other);
    }
}
