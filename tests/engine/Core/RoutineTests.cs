/*
 * Exercises coroutines started on a component: when their stretches run, what they can wait for,
 * and what ends them. The nested Runner offers iterators that log a label with the current frame
 * number, so the expected arrays state both the order and the frame of each resumption. TestScene
 * advances the frames, and its numbers work out at sixty frames per game second.
 */
using System.Collections;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class RoutineTests
{
    sealed class Runner : Component
    {
        public CallLog calls = new();

        public IEnumerator EveryFrame()
        {
            // The loop has no end of its own, so a log that stops growing shows that the routine
            // was stopped from outside.
            for (int i = 0; ; i++)
            {
                calls.Add($"step{i}@{scene.frame}");
                yield return null;
            }
        }

        public IEnumerator Waits()
        {
            calls.Add($"begin@{scene.frame}");
            yield return new WaitForSeconds(0.1f);
            calls.Add($"after0.1@{scene.frame}");
            yield return new WaitForFrames(3);
            calls.Add($"after3frames@{scene.frame}");
        }

        public IEnumerator WaitsFor(Routine other)
        {
            yield return other;
            calls.Add($"otherDone@{scene.frame}");
        }
    }

    [Fact]
    public void Routine_RunsItsFirstStretchAtOnce_ThenOncePerFrame()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        t.Step();
        r.StartCoroutine(r.EveryFrame());
        // The entry is there before the next Step, so StartCoroutine itself runs the iterator up
        // to its first yield.
        Assert.Equal(new[] { "step0@1" }, r.calls.Entries);
        t.Step(2);
        Assert.Equal(new[] { "step0@1", "step1@2", "step2@3" }, r.calls.Entries);
    }

    [Fact]
    public void Routine_WaitsForGameTimeAndForFrames()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        r.StartCoroutine(r.Waits());
        t.Step(20);
        // Started at frame 0, the wait of 0.1 s ends after six frames of 1/60 s, and three more
        // frames lead to 9.
        Assert.Equal(new[] { "begin@0", "after0.1@6", "after3frames@9" }, r.calls.Entries);
        Assert.Equal(0, t.scene.routines.count);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("parentOff")]
    [InlineData("destroyed")]
    public void Routine_StopsForGood_WhenItsObjectIsSwitchedOffOrDestroyed_EvenIfSwitchedOnBeforeItsNextTurn(string how)
    {
        var t = new TestScene();
        var parent = t.scene.Create("Parent");
        var r = t.scene.Create("Runner", parent.transform).AddComponent<Runner>();
        t.Step();
        var routine = r.StartCoroutine(r.EveryFrame());
        switch (how)
        {
            // Both switches happen with no frame between them. A check of the active state at the
            // routine's next turn would find the object on again, so switching off must itself end
            // the routine.
            case "off": r.gameObject.SetActive(false); r.gameObject.SetActive(true); break;
            case "parentOff": parent.SetActive(false); parent.SetActive(true); break;
            case "destroyed": Component.Destroy(r.gameObject); break;
        }
        t.Step(3);
        Assert.Equal(new[] { "step0@1" }, r.calls.Entries);
        Assert.True(routine.finished);
    }

    [Fact]
    public void Routine_GoesOnWhileOnlyItsComponentIsDisabled()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        t.Step();
        r.StartCoroutine(r.EveryFrame());
        r.enabled = false;
        t.Step(2);
        // One entry comes from the start and one from each of the two frames that follow the
        // disabling.
        Assert.Equal(3, r.calls.Entries.Count);
    }

    [Fact]
    public void Routine_OnASwitchedOffObject_DoesNotStart()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        r.gameObject.SetActive(false);
        var routine = r.StartCoroutine(r.EveryFrame());
        // Switched on again before the first step, so a routine that had merely been held back
        // would show up in the log.
        r.gameObject.SetActive(true);
        t.Step(3);
        Assert.True(routine.finished);
        Assert.Empty(r.calls.Entries);
    }

    [Fact]
    public void StopAndStopAll_EndRoutines()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        var a = r.StartCoroutine(r.EveryFrame());
        r.StopCoroutine(a);
        r.StartCoroutine(r.EveryFrame());
        r.StopAllCoroutines();
        t.Step(3);
        // Both entries are first stretches, run inside StartCoroutine before the stop could take
        // effect.
        Assert.Equal(new[] { "step0@0", "step0@0" }, r.calls.Entries);
    }

    [Fact]
    public void YieldingARoutine_WaitsUntilItHasFinished()
    {
        var t = new TestScene();
        var r = t.Add<Runner>();
        var inner = r.StartCoroutine(r.Waits());
        r.StartCoroutine(r.WaitsFor(inner));
        t.Step(20);
        // The waiting routine resumes in frame 9, the very frame in which the inner one ends, and
        // not one frame later.
        Assert.Equal(new[] { "begin@0", "after0.1@6", "after3frames@9", "otherDone@9" }, r.calls.Entries);
    }
}
