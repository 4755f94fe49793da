/*
 * Specifies the scheduler behind Invoke, InvokeUnheld and CancelInvoke: when a named call comes
 * due, in what order calls run, how they are cancelled, and what becomes of them when their owner
 * is destroyed. Caller supplies the methods to be called by name and logs each run with its frame,
 * and tests that compare several callers make them share one log. Most tests step a TestScene at
 * sixty frames per game second, while the allocation test also drives RunDue by hand. The last
 * tests bound cost, in allocated bytes and in records visited, so a change that keeps the
 * behaviour can still fail them.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

// Counts the bytes its thread allocates, which other tests running beside it disturb now and then.
[Collection(nameof(SoloCollection))]
public class SchedulerTests
{
    sealed class Caller : Component
    {
        public CallLog calls = new();
        public Action? onFirst, onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();

        /// <summary>
        /// Logs before running the hook, so the entry stands even when the hook throws.
        /// </summary>
        void first() { calls.Add($"{name}.first@{scene.frame}"); onFirst?.Invoke(); }
        void second() => calls.Add($"{name}.second@{scene.frame}");
        void third() => calls.Add($"{name}.third@{scene.frame}");
        /// <summary>
        /// A bare counter, because the logging methods build strings and would spoil the allocation
        /// count.
        /// </summary>
        public int ticks;
        void tick() => ticks++;
        /// <summary>
        /// Takes no parameters but returns a value, which is enough for Invoke to refuse it.
        /// </summary>
        public int NotAnOperation() => 0;
    }

    /// <summary>
    /// The frame is the delay times sixty, rounded up and at least 1: 0.02 s is 1.2 frames and so
    /// runs in frame 2, and a negative delay counts as none. As a float 0.1 is a hair above a
    /// tenth, yet the call must still land in frame 6 and not slip to 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.1f, 6)]
    [InlineData(0.15f, 9)]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(1.75f, 105)]
    [InlineData(-3f, 1)]
    public void Call_RunsInFirstFrameAtOrAfterItsDelay_NeverEarlier(float delay, int frame)
    {
        var t = new TestScene();
        var c = t.Add<Caller>("A");
        c.Invoke("first", delay);
        // For an expected frame of 1 this takes no step at all, so the empty log then shows that
        // Invoke does not run the call on the spot.
        t.Step(frame - 1);
        Assert.Empty(c.calls.Entries);
        t.Step();
        Assert.Equal(new[] { $"A.first@{frame}" }, c.calls.Entries);
        t.Step(10);
        Assert.Single(c.calls.Entries);
    }

    [Fact]
    public void CallsDueInOneFrame_RunByDueTimeThenBySchedulingOrder()
    {
        // One-second frames put every call in the first frame.
        var scene = new Scene("s", new FixedClock(1.0));
        var host = new HeadlessHost(scene);
        var a = scene.Create("A").AddComponent<Caller>();
        var b = scene.Create("B").AddComponent<Caller>();
        b.calls = a.calls;
        a.Invoke("third", 0.9f);
        b.Invoke("first", 0.2f);
        a.Invoke("first", 0.5f);
        a.Invoke("second", 0.2f);
        b.Invoke("second", 0.2f);
        host.Step();
        // Sorted by due time, the three calls at 0.2 s come first, then 0.5 and 0.9. The three
        // ties keep the order in which they were scheduled, across both components, so an unstable
        // sort would break this.
        Assert.Equal(new[] { "B.first@1", "A.second@1", "B.second@1", "A.first@1", "A.third@1" }, a.calls.Entries);
    }

    [Fact]
    public void CancelInvoke_CancelsEveryPendingCallOfThatNameOnThatComponentOnly()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        var b = t.Add<Caller>("B");
        b.calls = a.calls;
        a.Invoke("first", 0.1f);
        a.Invoke("first", 0.3f);
        a.Invoke("second", 0.1f);
        b.Invoke("first", 0.1f);
        Assert.True(a.IsInvoking("first"));

        a.CancelInvoke("first");

        Assert.False(a.IsInvoking("first"));
        t.Step(30);
        Assert.Equal(new[] { "A.second@6", "B.first@6" }, a.calls.Entries);
    }

    [Fact]
    public void CallCancelledByAnEarlierCallOfTheSameFrame_DoesNotRun()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        var b = t.Add<Caller>("B");
        b.calls = a.calls;
        bool stillPendingWhenCancelled = false;
        // When this runs, the other three calls are already due in the same frame. Cancelling has
        // to reach into that batch: by name it takes out B's second, and without a name all that A
        // still has waiting, its third. B's third is untouched and runs.
        a.onFirst = () =>
        {
            stillPendingWhenCancelled = b.IsInvoking("second");
            b.CancelInvoke("second");
            a.CancelInvoke();
        };
        a.Invoke("first", 0.1f);
        b.Invoke("second", 0.1f);
        a.Invoke("third", 0.1f);
        b.Invoke("third", 0.1f);
        t.Step(6);
        Assert.True(stillPendingWhenCancelled);
        Assert.Equal(new[] { "A.first@6", "B.third@6" }, a.calls.Entries);
    }

    [Fact]
    public void CallScheduledWhileDueCallsRun_WaitsForTheNextFrameEvenWithNoDelay()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        // With no delay the new call is due at once. Were it picked up in the same pass, a call
        // that reschedules itself this way would never let the frame end.
        a.onFirst = () => a.Invoke("second", 0f);
        a.Invoke("first", 0.1f);
        t.Step(6);
        Assert.Equal(new[] { "A.first@6" }, a.calls.Entries);
        t.Step();
        Assert.Equal(new[] { "A.first@6", "A.second@7" }, a.calls.Entries);
    }

    [Fact]
    public void CallThatReschedulesItself_RunsOncePerDelayWithoutPilingUp()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        a.onFirst = () => a.Invoke("first", 0.05f);
        a.Invoke("first", 0f);
        t.Step(10);
        // A delay of 0.05 s is three frames, hence the steps of three from frame 1. The one call
        // still pending afterwards is the one that frame 10 scheduled for frame 13.
        Assert.Equal(new[] { "A.first@1", "A.first@4", "A.first@7", "A.first@10" }, a.calls.Entries);
        Assert.Equal(1, t.scene.scheduler.pendingCount);
    }

    [Fact]
    public void PendingCallsOfADestroyedObject_NeverRun_ChildrenIncluded()
    {
        var t = new TestScene();
        var parent = t.Add<Caller>("Parent");
        var child = t.scene.Create("Child", parent.transform).AddComponent<Caller>();
        var killer = t.Add<Caller>("Killer");
        child.calls = killer.calls = parent.calls;
        killer.onFirst = () => Component.Destroy(parent.gameObject);
        killer.Invoke("first", 0.1f);
        parent.Invoke("second", 0.1f);   // due in the frame of the destroy, after it
        child.Invoke("second", 0.5f);
        parent.Invoke("third", 2f);

        // Three game seconds, enough to pass the latest of the due times, 2 s, so a call that
        // survived its owner would have shown itself.
        t.Step(180);

        Assert.Equal(new[] { "Killer.first@6" }, parent.calls.Entries);
        Assert.Equal(0, t.scene.scheduler.pendingCount);
    }

    /// <summary>
    /// Delayed calls differ from coroutines here: switching the object off ends a coroutine but
    /// leaves a pending call in place.
    /// </summary>
    [Fact]
    public void PendingCall_StillRunsWhileItsObjectIsSwitchedOff()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        a.Invoke("first", 0.1f);
        a.gameObject.SetActive(false);
        t.Step(6);
        Assert.Equal(new[] { "A.first@6" }, a.calls.Entries);
    }

    [Fact]
    public void Invoke_OnAComponentThatLeftTheScene_GivesACancelledHandleAndRunsNothing()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        Component.Destroy(a.gameObject);
        // Three ways of being outside the scene are tried: destroyed but with the frame not yet
        // over, destroyed with a frame gone by, and a template object that never belonged to a
        // scene. Invoke must not throw in these cases but return a handle that is cancelled
        // already.
        var duringFrame = a.Invoke("first", 0f);
        t.Step();
        var afterFrame = a.Invoke("first", 0f);
        var onTemplate = new GameObject("T").AddComponent<Caller>().Invoke("first", 0f);
        t.Step(5);
        Assert.All(new[] { duringFrame, afterFrame, onTemplate }, h => Assert.Equal(DelayedCallState.Cancelled, h.state));
        Assert.Empty(a.calls.Entries);
    }

    [Fact]
    public void Handle_KnowsWhetherItIsWaitingDoneOrCancelled()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        var done = a.Invoke("first", 0f);
        var cancelled = a.Invoke("second", 0.5f);
        Assert.Equal(DelayedCallState.Waiting, done.state);
        cancelled.Cancel();
        t.Step();
        Assert.Equal(DelayedCallState.Done, done.state);
        Assert.Equal(DelayedCallState.Cancelled, cancelled.state);
        // Cancelling a call that has run must leave its state alone, so Done is final.
        done.Cancel();
        Assert.Equal(DelayedCallState.Done, done.state);
    }

    [Theory]
    [InlineData("nonexistent")]
    [InlineData(nameof(Caller.NotAnOperation))]
    public void Invoke_OfANameThatIsNoParameterlessOperation_Throws(string methodName)
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        // The name is checked when the call is made, not when it comes due; no frame is stepped
        // here.
        Assert.Throws<MissingMethodException>(() => a.Invoke(methodName, 0f));
    }

    [Fact]
    public void DelaysCountInScaledGameTime()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        a.Invoke("first", 0.1f);
        // Set after the call was scheduled, so the delay cannot be turned into a number of frames
        // up front. At half speed 0.1 s of game time takes twelve frames instead of six.
        t.scene.clock.timeScale = 0.5f;
        t.Step(11);
        Assert.Empty(a.calls.Entries);
        t.Step();
        Assert.Equal(new[] { "A.first@12" }, a.calls.Entries);
    }

    [Fact]
    public void ACallThatThrows_LeavesTheRestOfItsBatch_AheadOfCallsScheduledMeanwhile()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        t.Step(2);
        // Both due in frame 3; the first schedules a third for the same time, then throws.
        a.onUpdate = () => { a.Invoke("first", 0f); a.Invoke("second", 0f); a.onUpdate = null; };
        // The exception leaves Step with the second call still unrun. In frame 4 that leftover
        // must go ahead of the third, although the third was scheduled for the same time before
        // the leftover got its turn.
        a.onFirst = () => { a.Invoke("third", 0f); throw new InvalidOperationException("boom"); };
        Assert.Throws<InvalidOperationException>(() => t.Step());
        t.Step();
        Assert.Equal(new[] { "A.first@3", "A.second@4", "A.third@4" }, a.calls.Entries);
    }
    [Fact]
    public void UnheldCalls_RunAndCancelLikeOthers_AndOneAFrameAllocatesNothing()
    {
        var t = new TestScene();
        var a = t.Add<Caller>("A");
        // Scheduled every frame 0.1 s ahead, as the HUD's toggle sync is: each runs six frames later.
        a.onUpdate = () => a.InvokeUnheld("second", 0.1f);
        t.Step(8);
        // Only the calls made in the Updates of frames 1 and 2 have come due by frame 8; those
        // from the later frames are still waiting.
        Assert.Equal(new[] { "A.second@7", "A.second@8" }, a.calls.Entries);

        // After the first runs the records come back round: hundreds of calls, no new ones.
        t.Step(20);
        a.onUpdate = null;
        // Ten frames without new calls are more than the six a call needs, so nothing is left
        // waiting when the measurement starts.
        t.Step(10);
        var scheduler = t.scene.scheduler;
        // One call of the same name is run before counting, so that whatever its first use
        // allocates falls outside the measured stretch.
        a.InvokeUnheld("tick", 0f);
        scheduler.RunDue(t.scene.clock.timeAsDouble + 1);
        a.ticks = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            a.InvokeUnheld("tick", 0.1f);
            // No frame is stepped in this loop, so the clock stands still and each call is due 0.1
            // s after it. The time handed in lies at least a second ahead, which makes RunDue run
            // the call just scheduled.
            scheduler.RunDue(t.scene.clock.timeAsDouble + 1 + i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, a.ticks);

        // Cancelled by name, as any call of that name: none of the waiting ones runs, and a reused record is new.
        a.calls.Clear();
        a.InvokeUnheld("second", 0.5f);
        a.Invoke("second", 0.5f);
        a.CancelInvoke("second");
        Assert.False(a.IsInvoking("second"));
        a.InvokeUnheld("first", 0.05f);
        t.Step(60);
        // The delay of 0.05 s puts the call three frames after the scheduling, and sixty frames
        // were stepped since: 60 - 3 = 57 frames back.
        Assert.Equal(new[] { $"A.first@{t.scene.frame - 57}" }, a.calls.Entries);
    }

    /// <summary>
    /// A level's end destroys hundreds of balls at once, each of which made a named call: what the scheduler keeps for
    /// them goes with the owners, and the work of forgetting them grows with their number, not with its square.
    /// </summary>
    [Fact]
    public void DestroyingManyCallers_ForgetsEachOwnersCalls_InWorkThatGrowsWithTheirNumber()
    {
        // Returns how many records the scheduler looked at while forgetting the given number of
        // owners. Their calls lie 60 s ahead, so none runs in the meantime and destruction alone
        // removes them.
        long Visits(int owners)
        {
            var t = new TestScene();
            var callers = new List<Caller>();
            for (int i = 0; i < owners; i++)
            {
                var c = t.Add<Caller>("Ball");
                c.Invoke("first", 60f);
                c.Invoke("second", 60f);
                callers.Add(c);
            }
            var keeper = t.Add<Caller>("Keeper");
            keeper.Invoke("third", 0.5f);
            t.Step();
            // Read after the scheduling and the first frame, so only the work of the destruction
            // enters the difference.
            long before = t.scene.scheduler.forgetVisits;
            foreach (var c in callers) GameObject.Destroy(c.gameObject);
            t.Step();
            Assert.All(callers, c => Assert.False(c.IsInvoking("first")));
            // The one that stays keeps its call, and it still runs.
            Assert.True(keeper.IsInvoking("third"));
            t.Step(30);
            Assert.Equal(new[] { "Keeper.third@30" }, keeper.calls.Entries);
            return t.scene.scheduler.forgetVisits - before;
        }

        long few = Visits(750), many = Visits(1500);
        // Twice the owners should cost about twice the visits, and a search through all records
        // per owner would cost about four times. The bound of 2.2 separates the two, and counting
        // visits instead of time keeps the result independent of the machine's speed.
        Assert.True(many <= 2.2 * few, $"forgetting 1,500 owners looked at {many} records, 750 at {few}");
    }
}
