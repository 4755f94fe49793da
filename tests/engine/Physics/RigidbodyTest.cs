/*
 * Checks how a Rigidbody, its transform and the physics world keep in step over a body's life:
 * falling, being written to by game code, sleeping, being switched off and being destroyed. Each
 * test builds its own PhysicsFixture, places bodies through it, and advances frames with the host
 * before reading results back. A frame ends by running the next frame's steps, so a value written
 * between frames meets results already computed without it. Several tests therefore step more than
 * once before they look for movement, and expected numbers come from 60 frames a second and
 * gravity of 9.81.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

public class RigidbodyTest
{
    [Fact]
    public void DynamicBody_FallsUnderGravity_AndWritesPlacementAndVelocityBack()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0f, 10f, 0f));
        // Without drag the plain free-fall formula applies, which the ranges below rely on.
        ball.drag = 0f;
        f.host.RunFor(1.0);
        // Sixty frames' steps, and the next frame's: each frame ends by stepping the one after it.
        Assert.Equal(61, f.world.stepCount);
        // Jitter2 applies gravity one step late, so the body falls a little less than g·t²/2.
        Assert.InRange(ball.transform.position.Y, 10f - 4.905f - 0.1f, 10f - 4.905f + 0.2f);
        // A full second of gravity gives -9.81; one step's pull is 9.81 / 60 = 0.16, so a body one
        // step behind reads about -9.65 and still passes.
        Assert.InRange(ball.velocity.Y, -9.85f, -9.6f);
    }

    [Fact]
    public void DynamicBody_UnderTurnedParent_GetsWorldPlacementFromTheSimulation()
    {
        var f = new PhysicsFixture();
        var parent = f.scene.Create("Parent");
        parent.transform.localPosition = new Vector3(5f, 0f, 0f);
        parent.transform.localRotation = Mathx.Euler(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(2f);
        var go = f.scene.Create("Ball", parent.transform);
        // The ball starts at world (5, 10, 0): the parent's scale doubles 5 to 10, and the quarter
        // turn about Y leaves a point on that axis alone. The simulation works in world space, so
        // its result must be converted back through the parent. Stored unconverted as a local
        // position, a height of 5.095 would read back as 10.19.
        go.transform.localPosition = new Vector3(0f, 5f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.05f;
        go.AddComponent<Rigidbody>().drag = 0f;
        f.host.RunFor(1.0);
        var p = go.transform.position;
        Assert.InRange(p.X, 4.99f, 5.01f);
        Assert.InRange(p.Y, 10f - 4.905f - 0.1f, 10f - 4.905f + 0.2f);
        Assert.InRange(p.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void SwitchingKinematicToDynamic_DropsFromRestWhereTheObjectStands()
    {
        var f = new PhysicsFixture();
        var rb = f.Crate("Held", new Vector3(0f, 3f, 0f));
        rb.isKinematic = true;
        // Thirty moves of 0.1 carry the crate to x = 3, and 0.1 a frame at 60 frames a second is
        // the velocity of 6 expected from a body moved by its transform.
        for (int i = 0; i < 30; i++)
        {
            rb.transform.localPosition += new Vector3(0.1f, 0f, 0f);
            f.host.Step();
        }
        Assert.InRange(rb.velocity.X, 5.9f, 6.1f);
        // The carried speed must be dropped here. If it were kept, the crate would drift about 3
        // further along X in the next half second instead of falling straight down some 1.2.
        rb.isKinematic = false;
        f.host.RunFor(0.5);
        Assert.InRange(rb.transform.position.X, 2.99f, 3.01f);
        Assert.InRange(rb.velocity.X, -0.01f, 0.01f);
        Assert.True(rb.transform.position.Y < 2.0f);
    }

    // A body switched off waits outside the simulation and comes back, the same body, as a new one would: from rest
    // where its object then stands. A pool of objects switched off and on makes no new bodies.
    [Fact]
    public void SwitchingObjectOff_TakesItsBodyOutOfPlay_AndOnAgainBringsTheSameOneBackFromRest()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball("Ball", new Vector3(0f, 1f, 0f));
        f.host.Step();
        Assert.Equal(2, f.world.bodyCount);
        // Held so that Assert.Same can later prove that the very same body object came back, not
        // an equal new one.
        var body = ball.entry!.body;
        floor.SetActive(false);
        f.host.Step();
        Assert.Equal(1, f.world.bodyCount);
        f.host.RunFor(1.0);
        Assert.True(ball.transform.position.Y < -1f, "the ball fell through the switched-off floor");
        ball.gameObject.SetActive(false);
        // Checked with no step in between: switching the ball off takes its body out of the count
        // at once and parks it.
        Assert.Equal(0, f.world.bodyCount);
        Assert.Equal(1, f.world.parkedBodyCount);
        // Where it waits it stops nothing: another ball falls through the place it was switched off at.
        var other = f.Ball("Other", ball.transform.position + new Vector3(0f, 0.5f, 0f));
        f.host.RunFor(0.5);
        Assert.True(other.transform.position.Y < ball.transform.position.Y - 0.5f, "a switched-off ball held another up");
        floor.SetActive(true);
        ball.transform.position = new Vector3(0f, 1f, 0f);
        ball.gameObject.SetActive(true);
        f.host.Step();
        Assert.Same(body, ball.entry!.body);
        Assert.Equal(0, f.world.parkedBodyCount);
        // The ball was falling at nearly 10 when it was switched off. A value between -0.5 and 0
        // leaves room for a few steps' gravity at 0.16 each, but not for the old speed.
        Assert.InRange(ball.velocity.Y, -0.5f, 0f);
        f.host.RunFor(2.0);
        // Floor, ball and Other. Other was already below the floor when that came back, so it goes
        // on falling and still counts.
        Assert.Equal(3, f.world.bodyCount);
        Assert.InRange(ball.transform.position.Y, 0.08f, 0.12f);
    }

    [Fact]
    public void DestroyedWhileSwitchedOff_TheWaitingBodyLeavesTheWorld()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0f, 1f, 0f));
        f.host.Step();
        // Counted in Jitter's own set, because a parked body leaves bodyCount but stays there.
        // Later counts are compared with this one, so whatever else Jitter holds cancels out.
        int inJitter = f.world.jitter.RigidBodies.Count;
        ball.gameObject.SetActive(false);
        f.host.Step();
        Assert.Equal(inJitter, f.world.jitter.RigidBodies.Count);
        GameObject.Destroy(ball.gameObject);
        f.host.Step();
        Assert.Equal(0, f.world.parkedBodyCount);
        Assert.Equal(inJitter - 1, f.world.jitter.RigidBodies.Count);
        Assert.Null(ball.entry);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorldAtTheEndOfTheFrame()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0f, 1f, 0f));
        f.host.Step();
        GameObject.Destroy(ball.gameObject);
        // Destroy is deferred: the body is still counted until the frame that follows has run.
        Assert.Equal(1, f.world.bodyCount);
        f.host.Step();
        Assert.Equal(0, f.world.bodyCount);
    }

    [Fact]
    public void Template_HasNoBody_UntilItsCopyIsActiveInTheScene()
    {
        var f = new PhysicsFixture();
        f.Floor();
        // Made directly rather than through the scene, so its collider and Rigidbody must add
        // nothing to the world; the one body counted below is the floor.
        var template = new GameObject("Ball");
        template.AddComponent<SphereCollider>().radius = 0.1f;
        template.AddComponent<Rigidbody>();
        f.host.Step();
        Assert.Equal(1, f.world.bodyCount);
        var copy = f.scene.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        f.host.RunFor(2.0);
        Assert.Equal(2, f.world.bodyCount);
        Assert.Null(template.GetComponent<Rigidbody>()!.entry);
        Assert.InRange(copy.transform.position.Y, 0.08f, 0.12f);
        // The copy has fallen and come to rest by now. The template staying at the origin shows
        // that the copy's simulated placement is not written to the object it was made from.
        Assert.Equal(Vector3.Zero, template.transform.position);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    [InlineData(-0.9f, true)]
    public void NonUniformScale_StretchesTheBoxCollider(float x, bool hits)
    {
        var f = new PhysicsFixture();
        var slab = f.Static("Slab", Vector3.Zero, Vector3.One);
        // A unit cube scaled to (2, 0.5, 1) reaches 1 either side along X and has its top at 0.25.
        // A ray straight down at x = 0.9 or -0.9 therefore hits and one at 1.1 misses. No frame is
        // run first, so the query itself has to see the new scale.
        slab.transform.localScale = new Vector3(2f, 0.5f, 1f);
        var down = new Ray(new Vector3(x, 5f, 0f), -Vector3.UnitY);
        Assert.Equal(hits, f.world.Raycast(down, 10f, out var hit));
        if (hits) Assert.InRange(hit.point.Y, 0.24f, 0.26f);
    }

    [Fact]
    public void VelocityAndImpulseWrittenByGameCode_TakeEffectOnTheNextStep()
    {
        var f = new PhysicsFixture();
        var rb = f.Ball("Ball", Vector3.Zero);
        rb.useGravity = false;
        rb.drag = 0f;
        rb.mass = 2f;
        rb.velocity = new Vector3(3f, 0f, 0f);
        f.host.RunFor(1.0);
        Assert.InRange(rb.transform.position.X, 2.95f, 3.05f);
        // An impulse changes velocity by impulse / mass, here 4 / 2 = 2 along Z, and must add to
        // the 3 along X instead of replacing it.
        rb.AddImpulse(new Vector3(0f, 0f, 4f));
        f.host.Step();
        Assert.InRange(rb.velocity.Z, 1.99f, 2.01f);
        Assert.InRange(rb.velocity.X, 2.99f, 3.01f);
    }

    [Fact]
    public void BodyAtRest_FallsAsleep_AndWakesWhenPushed()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        rb.velocity = new Vector3(1f, 0f, 0f);
        // The first frame's closing steps take the new velocity in, and the second frame brings
        // their result to the transform.
        f.host.Step(2);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.X > 0.01f);
    }

    [Fact]
    public void SleepingBody_PlacedByGameCode_GoesThereAndWakes()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        rb.transform.position = new Vector3(3f, 2f, 0f);
        f.host.Step();
        Assert.False(rb.IsSleeping());
        // The transform would read back the 3 just written to it, so the centre of mass is asked
        // as well.
        Assert.InRange(rb.worldCenterOfMass.X, 2.99f, 3.01f);
        f.host.RunFor(1.5);
        Assert.InRange(rb.transform.position.Y, 0.18f, 0.22f);
        Assert.InRange(rb.transform.position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void SleepingBody_AttachedUnderAParentThatMoves_MovesWithIt()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(1f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        var pivot = f.scene.Create("Pivot");
        // Passing true keeps the world placement, so attaching must not shift the crate.
        // Afterwards only the pivot is moved: the crate's own local position is never written, yet
        // its body has to follow.
        rb.transform.SetParent(pivot.transform, true);
        f.host.Step(5);
        Assert.InRange(rb.transform.position.Y, 0.18f, 0.22f);
        pivot.transform.localPosition = new Vector3(0f, 0f, 2f);
        f.host.Step();
        Assert.InRange(rb.worldCenterOfMass.Z, 1.99f, 2.01f);
        Assert.InRange(rb.transform.position.X, 0.99f, 1.01f);
    }

    [Fact]
    public void SleepingBody_GrownCollider_IsRebuiltWithinAFewFrames()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Ball("Ball", new Vector3(0f, 0.1f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        rb.GetComponent<SphereCollider>()!.radius = 0.5f;
        // The change may take a few frames to be noticed on a sleeping body. The old ball's top
        // was at 0.2 and the grown one's is at 0.6 or higher, so 0.4 tells them apart.
        f.host.Step(10);
        var up = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
        Assert.True(f.world.Raycast(up, 10f, out var hit));
        Assert.True(hit.point.Y > 0.4f, $"top of the ball at {hit.point.Y}");
    }

    // What a test (or a start, at the beginning of a frame) may write to a falling ball after the steps for the next
    // frame have run, and how to tell that it was kept rather than overwritten when those steps' results came in.
    public static TheoryData<string> WritesBetweenFrames => new() { "moved", "thrown up", "made kinematic" };

    [Theory]
    [MemberData(nameof(WritesBetweenFrames))]
    public void AWriteBetweenFrames_IsKept_AndTakenInByTheNextSteps(string write)
    {
        var f = new PhysicsFixture();
        var rb = f.Ball("Ball", new Vector3(0f, 10f, 0f));
        f.host.Step(30);
        switch (write)
        {
            case "moved": rb.transform.localPosition = new Vector3(3f, 20f, 0f); break;
            case "thrown up": rb.velocity = new Vector3(0f, 30f, 0f); break;
            case "made kinematic": rb.isKinematic = true; break;
        }
        // Read after the write, so for the kinematic case this is the height at which the ball
        // must stay exactly.
        float y = rb.transform.position.Y;
        f.host.Step();
        // Compared exactly, because this frame brings in steps that ran before the write; a result
        // copied over it would show up as a small difference.
        switch (write)
        {
            case "moved": Assert.Equal(new Vector3(3f, 20f, 0f), rb.transform.position); break;
            case "thrown up": Assert.Equal(new Vector3(0f, 30f, 0f), rb.velocity); break;
            case "made kinematic": Assert.Equal(y, rb.transform.position.Y); break;
        }
        f.host.Step(3);
        switch (write)
        {
            case "moved": Assert.InRange(rb.transform.position.Y, 19.5f, 19.99f); Assert.Equal(3f, rb.transform.position.X); break;
            // At 30 a second the ball climbs 0.5 a frame, so three frames give nearly 1.5, and
            // gravity takes little off that.
            case "thrown up": Assert.True(rb.transform.position.Y > y + 1f, $"y {rb.transform.position.Y}, was {y}"); break;
            case "made kinematic": Assert.Equal(y, rb.transform.position.Y); Assert.Equal(Vector3.Zero, rb.velocity); break;
        }
    }

    // What game code may do to a sleeping crate (0.4 wide, resting on the floor at x = 0), and how to tell it worked.
    public static TheoryData<string> SleeperWrites => new() { "force", "impulse", "torque", "turned", "made kinematic and moved", "raised" };

    [Theory]
    [MemberData(nameof(SleeperWrites))]
    public void SleepingBody_ReactsToEveryKindOfWrite(string write)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        switch (write)
        {
            case "force": rb.AddForce(new Vector3(600f, 0f, 0f)); break;
            case "impulse": rb.AddImpulse(new Vector3(2f, 0f, 0f)); break;
            case "torque": rb.AddTorque(new Vector3(0f, 50f, 0f)); break;
            case "turned": rb.transform.localRotation = Mathx.Euler(0f, 30f, 0f); break;
            case "made kinematic and moved": rb.isKinematic = true; rb.transform.localPosition = new Vector3(1f, 0.2f, 0f); break;
            case "raised": rb.transform.localPosition = new Vector3(0f, 1f, 0f); break;
        }
        // Written between frames, after the next frame's steps ran: the steps at that frame's end take it in.
        f.host.Step(4);
        switch (write)
        {
            case "force": case "impulse": Assert.True(rb.transform.position.X > 0.01f, $"x {rb.transform.position.X}"); break;
            // Friction may already have stopped the spin, so either a remaining turning speed or a
            // changed heading counts as a reaction.
            case "torque": Assert.True(MathF.Abs(rb.angularVelocity.Y) > 0.1f || MathF.Abs(rb.transform.eulerAngles.Y) > 0.5f); break;
            // The dot product of two unit quaternions is 1 when they are the same rotation with
            // the same sign.
            case "turned": Assert.InRange(Quaternion.Dot(rb.transform.rotation, Mathx.Euler(0f, 30f, 0f)), 0.999f, 1.001f); break;
            case "made kinematic and moved": Assert.InRange(rb.worldCenterOfMass.X, 0.99f, 1.01f); break;
            case "raised": Assert.True(rb.transform.position.Y < 0.99f, "a raised crate falls again"); Assert.False(rb.IsSleeping()); break;
        }
    }

    [Fact]
    public void SleepingBody_GivenTheSameValuesEveryFrame_StaysAsleep()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        for (int i = 0; i < 30; i++)
        {
            // Writing back an unchanged value must not count as a change. If any of these three
            // woke the crate, game code that sets its values every frame would keep it from ever
            // sleeping.
            rb.velocity = rb.velocity;
            rb.transform.localPosition = rb.transform.localPosition;
            rb.friction = rb.friction;
            f.host.Step();
        }
        Assert.True(rb.IsSleeping());
    }

    [Fact]
    public void SleepingBody_SettingChanged_TakesEffectWhenItMovesAgain()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var rb = f.Crate("Crate", new Vector3(0f, 0.2f, 0f));
        Assert.True(f.host.StepUntil(rb.IsSleeping, 300));
        rb.useGravity = false;
        // These frames pass with the crate left where it lies, so the setting is changed well
        // before the move that sets it going again.
        f.host.Step(5);
        rb.transform.localPosition = new Vector3(0f, 2f, 0f);
        f.host.RunFor(0.5);
        // With gravity it would have fallen more than a metre; without, at most what one step's pull left behind.
        Assert.True(rb.transform.position.Y is > 1.85f and < 2.05f, $"y {rb.transform.position.Y}");
    }
}
