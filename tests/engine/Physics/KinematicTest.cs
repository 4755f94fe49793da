/*
 * Moves kinematic bodies through their transforms and checks what happens to the dynamic crates
 * they meet: carried by friction, pushed ahead, passed through, or kept aboard a tilting deck.
 * Three tests shift a transform and step one frame per turn of a loop; the last lets the platform
 * component drive itself through a longer run. The expected ranges follow from box half-sizes and
 * the distance moved.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class KinematicTest
{
    [Fact]
    public void KinematicBody_FollowsItsParentsMotion_AndCarriesWhatRestsOnIt()
    {
        var f = new PhysicsFixture();
        var cart = f.scene.Create("Cart");
        var deck = f.Static("Deck", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.2f, 3f), parent: cart.transform);
        var body = deck.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // The deck's top is at 0.5 + 0.1 = 0.6, so a crate of half-size 0.2 rests with its centre
        // at 0.8.
        var rider = f.Crate("Rider", new Vector3(0f, 0.8f, 0f));
        rider.friction = 1f;
        f.host.RunFor(1.0);
        for (int i = 0; i < 120; i++)
        {
            cart.transform.localPosition += new Vector3(0.01f, 0f, 0.005f);
            f.host.Step();
        }
        Assert.True(Vector3.Distance(deck.transform.position, body.worldCenterOfMass) < 1e-3f,
            $"body at {body.worldCenterOfMass}, object at {deck.transform.position}");
        // The body's velocity must come from its parent's motion: 0.01 a frame at 60 frames a
        // second is 0.6.
        Assert.InRange(body.velocity.X, 0.55f, 0.65f);
        // 120 frames move the cart 1.2 along x and 0.6 along z; the rider may lag or slip by 0.1
        // at most.
        Assert.InRange(rider.transform.position.X, 1.1f, 1.3f);
        Assert.InRange(rider.transform.position.Z, 0.5f, 0.7f);
        Assert.InRange(rider.transform.position.Y, 0.78f, 0.82f);
    }

    [Fact]
    public void KinematicBody_PushesTheBodyItMeets()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var pusher = f.Crate("Pusher", new Vector3(-2f, 0.3f, 0f), 0.6f);
        pusher.isKinematic = true;
        var crate = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        f.host.RunFor(0.5);
        for (int i = 0; i < 120; i++)
        {
            pusher.transform.localPosition += new Vector3(0.025f, 0f, 0f);
            f.host.Step();
        }
        // Moved between frames, each push reaches the steps at the end of the next frame: one more lets the last land.
        f.host.Step();
        Assert.True(crate.transform.position.X > 0.9f, $"crate at {crate.transform.position}");
        // In contact the centres are 0.3 + 0.2 = 0.5 apart, which leaves 0.01 for overlap. The
        // pusher ends at -2 + 120 * 0.025 = 1, so the crate should be near 1.5.
        Assert.True(crate.transform.position.X >= pusher.transform.position.X + 0.49f, "the crate stays ahead of the pusher");
    }

    [Fact]
    public void AKinematicBodyThatPassesThroughBodies_LeavesTheCrateWhereItLay_AndStillMeetsTriggers()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var pusher = f.Crate("Pusher", new Vector3(-2f, 0.3f, 0f), 0.6f);
        pusher.isKinematic = true;
        pusher.passesThroughBodies = true;
        var crate = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        var zone = f.scene.Create("Zone");
        zone.transform.localPosition = new Vector3(-0.8f, 0.3f, 0f);
        var zc = zone.AddComponent<BoxCollider>();
        zc.isTrigger = true;
        // The zone spans x from -1 to -0.6, between the pusher's start and the crate. The pusher
        // ends at x = 1 with its rear face at 0.7, clear of the zone, so both enter and exit are
        // due.
        zc.size = new Vector3(0.4f, 0.4f, 0.4f);
        var seen = zone.AddComponent<TriggerLog>();
        f.host.RunFor(0.5);
        // Taken after the crate has settled, so that only the pusher's passage can count as
        // movement.
        var at = crate.transform.position;
        for (int i = 0; i < 120; i++)
        {
            pusher.transform.localPosition += new Vector3(0.025f, 0f, 0f);
            f.host.Step();
        }
        f.host.Step();
        Assert.True(Vector3.Distance(at, crate.transform.position) < 0.01f, $"crate moved from {at} to {crate.transform.position}");
        Assert.Contains("enter Pusher", seen.events);
        Assert.Contains("exit Pusher", seen.events);
    }

    /// <summary>
    /// Hides the namespace's class of the same name inside this test class.
    /// </summary>
    sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<string> events = new();
        public void OnTriggerEnter(Collider other) => events.Add("enter " + other.gameObject.name);
        public void OnTriggerExit(Collider other) => events.Add("exit " + other.gameObject.name);
    }

    [Fact]
    public void Crate_StaysAboardPlatform_ThatTiltsTo12DegreesThenDrivesAlongZ()
    {
        var scene = new Scene("platform", new FixedClock(), PlatformServices.InMemory());
        var host = new HeadlessHost(scene);
        var platform = PourScene.Platform(scene, Vector3.Zero);
        // Driving starts at 3.5 s, so the platform would switch itself and the crates off after
        // 6.5 s; the two runs add up to 6.45 s and end just before that.
        platform.driveDuration = 3f;
        var deck = platform.deck!;
        var crates = scene.FindGameObjectsWithTag("Crate");
        Assert.Equal(3, crates.Count);
        host.RunFor(platform.driveStart);
        Assert.InRange(deck.localEulerAngles.Z, 11.99f, 12.01f);
        host.RunFor(2.95);
        // 1.5 * 2.95 gives a speed of about 4.4, and half of 1.5 * 2.95 squared a distance of
        // about 6.5.
        Assert.True(platform.speed > 4f, $"speed {platform.speed}");
        Assert.True(platform.transform.position.Z > 6f);
        foreach (var crate in crates)
        {
            // Measured in the deck's own space, so the limits are its half-sizes, 1.2 and 0.6,
            // whatever its tilt and travel. A resting crate's centre is 0.05 + 0.2 = 0.25 above
            // the deck's centre.
            var local = deck.InverseTransformPoint(crate.transform.position);
            Assert.True(MathF.Abs(local.X) < 1.2f && MathF.Abs(local.Z) < 0.6f, $"{crate.name} off the deck at {local}");
            Assert.InRange(local.Y, 0.2f, 0.3f);
        }
    }
}
