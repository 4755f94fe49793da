/*
 * Plays the pouring hand through a full game run: pointer, keys and frames go in, and the ball
 * count, hand state, sounds, haptic ticks and the player's state are read back. HandRun brings the
 * hand in and waits until it takes presses. Press, Release and the run's host then move time on,
 * so the order of calls decides which frame sees which input. AudioManager.Instance is reached
 * statically, so several sound checks compare counts taken before and after a step.
 */
using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>The pouring hand in the real scene, pressed and dragged through the pointer as a player would.</summary>
[Collection(GameCollection.Name)]
public class BallsTests
{
    /// <summary>The game with the hand called in and active, and a pointer that presses it on its tube.</summary>
    sealed class HandRun
    {
        public readonly GameRun run = new GameRun().Started();
        public balls hand => run.player.balls!;
        public Camera cam => run.scene.mainCamera!;
        /// <summary>
        /// Counts the balls that are out: the tag search passes over those made in advance and
        /// still switched off, which is why it reads 0 before the first press.
        /// </summary>
        public int Balls => run.scene.FindGameObjectsWithTag(Tags.Ball).Count;
        /// <summary>
        /// Adds up the light pulses logged since the run began, so a test takes the figure before
        /// its step and compares the difference. The cast needs the run to have been given
        /// LoggingHaptics.
        /// </summary>
        public int Ticks => ((LoggingHaptics)run.scene.services.haptics).Played.Count(p => p == HapticPattern.Light);

        /// <summary>
        /// With active false the hand stays where it waits, for tests that watch it arrive or
        /// change settings first. Otherwise the half second run here is what brings it to state 2,
        /// where presses count.
        /// </summary>
        public HandRun(bool active = true)
        {
            if (!active) return;
            hand.showHand();
            run.host.RunFor(0.5);
        }

        public Vector2 OnTube
        {
            get
            {
                // Projected anew at each call, because the hand moves and a stored screen point
                // would soon miss it.
                var s = cam.WorldToScreenPoint(hand.transform.position + new Vector3(0, 0.45f, 0));
                return new Vector2(s.X, s.Y);
            }
        }

        /// <summary>
        /// The pointer is placed before the button goes down, so the one frame run here sees a
        /// press at the right spot. That frame already pours: after Press the count stands two
        /// higher. The button stays down until Release.
        /// </summary>
        public void Press(Vector2? at = null)
        {
            run.host.pointer = at ?? OnTube;
            run.host.pointerDown = true;
            run.host.Step();
        }

        public void Release()
        {
            run.host.pointerDown = false;
            run.host.Step();
        }
    }

    [Fact]
    public void ShowHand_SlidesIn_AndTakesPressesHalfASecondLater()
    {
        // The arrival itself is under test, so the hand must not have been called in yet.
        var h = new HandRun(active: false);
        Assert.False(h.hand.col!.enabled);
        Assert.Equal(new Vector3(1, 0, 6), h.hand.handRotatePivot!.transform.localPosition);
        h.hand.showHand();
        Assert.Equal(1, h.hand.state);
        Assert.Contains("Vzhuh", AudioManager.Instance.played);
        h.run.host.Step();
        // Each frame the hand covers frame time × 5 of its way in.
        Assert.Equal(1f - 5f / 60f, h.hand.handX, 4);
        // On z the way is 6 long, so the first frame brings it from 6 to 5.5, as x goes from 1 to
        // about 0.917.
        Assert.Equal(6f * (1f - 5f / 60f), h.hand.handZ, 4);
        h.run.host.RunFor(0.45);
        Assert.Equal(1, h.hand.state);
        // About 28 frames have run by now, so the press and its release fall inside the first half
        // second, while the collider is still off. No ball may come of them.
        h.Press();
        h.Release();
        Assert.Equal(0, h.Balls);
        h.run.host.RunFor(0.05);
        Assert.Equal(2, h.hand.state);
        Assert.True(h.hand.col.enabled);
    }

    [Fact]
    public void HoldingTheHand_DropsTwoBallsAFrame_WithTheGripOpenAndATick()
    {
        var h = new HandRun();
        var haptics = h.Ticks;
        h.Press();
        Assert.Equal(2, h.hand.ballCount);
        Assert.Equal(0, h.hand.targetHandState);
        Assert.Equal(-10f, h.hand.targetHandAngleZ);
        Assert.Contains("Balls", AudioManager.Instance.played);
        // The press poured two balls in its own frame; nine more frames at two each make 20.
        h.run.host.Step(9);
        Assert.Equal(20, h.hand.ballCount);
        Assert.Equal(20, h.Balls);
        Assert.True(h.hand.handState < 10f, $"grip {h.hand.handState}");
        Assert.Equal(h.hand.handState, h.hand.handMesh!.GetBlendShapeWeight(0));
        // A tick every 0.1 s: at the press and about every sixth frame after.
        Assert.InRange(h.Ticks - haptics, 2, 3);
        // Each ball appears within 0.15 of the pivot on x and z, at its height, at the top level.
        var pivot = h.hand.transform.position;
        // Balls that have already dropped more than 0.3 below the pivot, or have been given a
        // parent, are left out, since their place no longer tells where they appeared.
        foreach (var b in h.run.scene.FindGameObjectsWithTag(Tags.Ball).Where(b => b.transform.parent == null && b.transform.position.Y > pivot.Y - 0.3f))
        {
            Assert.InRange(b.transform.position.X - pivot.X, -0.16f, 0.16f);
            Assert.InRange(b.transform.position.Z - pivot.Z, -0.16f, 0.16f);
        }
        h.Release();
        Assert.Equal(100, h.hand.targetHandState);
        Assert.Equal(0f, h.hand.targetHandAngleZ);
        // Frames after the release must add nothing, so the count is still 20.
        h.run.host.Step(5);
        Assert.Equal(20, h.hand.ballCount);
    }

    // The balls are made once, switched off, while the first hand waits; an attempt pours them and the restart keeps
    // them for the next, which pours the same ones again from its own hand, each as a new ball would come.
    [Fact]
    public void TheBallsAreMadeOnce_AndARestartedAttemptPoursTheSameOnesAgain()
    {
        var h = new HandRun();
        // Goes through all objects of the scene rather than the tag search, so balls that are
        // switched off are counted too.
        List<GameObject> Made() => h.run.scene.allObjects.Where(g => g.CompareTag(Tags.Ball)).ToList();
        var made = Made();
        Assert.Equal(balls.BallsPerHand, made.Count);
        Assert.All(made, b => Assert.False(b.activeSelf));
        h.Press();
        h.run.host.Step(9);
        h.Release();
        var first = h.run.scene.FindGameObjectsWithTag(Tags.Ball).ToList();
        Assert.Equal(20, first.Count);
        // Gives the poured balls time to fall and be hung under another object, so that the check
        // after the restart, that they have no parent, has something to prove.
        h.run.host.RunFor(1.5);
        Assert.Contains(first, b => b.transform.parent != null);

        h.run.player.restart();
        h.run.host.RunFor(0.5);
        Assert.Empty(h.run.scene.FindGameObjectsWithTag(Tags.Ball));
        Assert.All(first, b => Assert.Null(b.transform.parent));
        h.hand.showHand();
        h.run.host.RunFor(0.5);
        h.Press();
        // One frame in Press and four here, at two balls each, give the 10 expected below.
        h.run.host.Step(4);
        var second = h.run.scene.FindGameObjectsWithTag(Tags.Ball).ToList();
        Assert.Equal(10, second.Count);
        // An unchanged total shows that the second pour made no new balls, and the next check that
        // each one poured came from the first set.
        Assert.Equal(made.Count, Made().Count);
        Assert.All(second, b => Assert.Contains(b, made));
        var pivot = h.hand.transform.position;
        foreach (var b in second)
        {
            // A ball switched on again with the place or speed of its earlier fall could lie
            // outside these ranges. After five frames at most it must still be near the pivot and
            // falling slowly from rest.
            Assert.InRange(b.transform.position.Y, pivot.Y - 0.3f, pivot.Y + 0.01f);
            Assert.InRange(b.GetComponent<Rigidbody>()!.velocity.Y, -1.5f, 1e-4f);
        }
    }

    [Fact]
    public void TheCountGoesOnOverPresses_AndTheSoundRestartsAtFullVolume()
    {
        var h = new HandRun();
        h.Press();
        h.run.host.Step(29);
        h.Release();
        // Read back rather than assumed, since the second press must go on from this number and
        // not from zero.
        int first = h.hand.ballCount;
        // Five frames let the fade get under way, so that the next press has a running fade to
        // cancel and a lowered volume to put back.
        h.run.host.Step(5);
        Assert.True(h.hand.fadeVolume < 100f && h.hand.IsInvoking(nameof(balls.fadeSound)));
        h.Press();
        Assert.Equal(100f, h.hand.fadeVolume);
        Assert.Equal(100f, AudioManager.Instance.musicVolume);
        Assert.False(h.hand.IsInvoking(nameof(balls.fadeSound)));
        Assert.Equal(first + 2, h.hand.ballCount);
    }

    [Fact]
    public void TheFade_TakesNineteenStepsOfFive_AndStopsTheSound0Point95SecondsAfterTheRelease()
    {
        var h = new HandRun();
        h.Press();
        h.run.host.Step(3);
        int stops = AudioManager.Instance.stopped.Count(n => n == "Balls");
        h.Release();
        double released = h.run.scene.clock.timeAsDouble;
        // The frame run by Release has already taken the first step, so the list opens at 95 and
        // goes on 90, 85 down to 5. The last step reaches 0 and the volume is back at 100 before
        // the frame ends, so 0 does not show up in the list.
        var volumes = new List<float> { AudioManager.Instance.musicVolume };
        double stoppedAt = -1;
        // Eighty frames are about 1.33 s, enough for the 19 waits of 0.05 s and some frames
        // beyond, in which a second stop would show.
        for (int i = 0; i < 80; i++)
        {
            h.run.host.Step();
            if (AudioManager.Instance.musicVolume != volumes[^1]) volumes.Add(AudioManager.Instance.musicVolume);
            if (stoppedAt < 0 && AudioManager.Instance.stopped.Count(n => n == "Balls") > stops) stoppedAt = h.run.scene.clock.timeAsDouble - released;
        }
        // Once the fade is over and the balls are stopped, the music bed gives the channel back as it stood before the
        // fade (100), so that the music does not stay silent until the tape or the truck stage brings it back.
        Assert.Equal(Enumerable.Range(1, 19).Select(i => 100f - 5f * i).Append(100f), volumes);
        Assert.Equal(0f, h.hand.fadeVolume);
        Assert.False(h.hand.IsInvoking(nameof(balls.fadeSound)));
        // Each step waits for the first frame 0.05 s on, so the 19 waits of a 60 Hz frame add up to a little more.
        Assert.InRange(stoppedAt, 0.94, 1.05);
        Assert.Equal(stops + 1, AudioManager.Instance.stopped.Count(n => n == "Balls"));
    }

    /// <summary>
    /// Holds the hand down until <paramref name="count"/> balls are out, then lets go; fails, rather than waits for
    /// ever, when the hand stops short of them (two balls a frame: 750 take 375 frames).
    /// </summary>
    static void PourUntil(HandRun h, int count)
    {
        h.Press();
        // The count is tested first because the press has already run a frame and may have met a
        // small target. The limit of 600 frames leaves room over the 375 that 750 balls take.
        bool reached = h.hand.ballCount >= count || h.run.host.StepUntil(() => h.hand.ballCount >= count, 600);
        Assert.True(reached, $"the hand stopped at {h.hand.ballCount} balls, short of {count}");
        h.Release();
    }

    [Fact]
    public void The750thBall_EndsThePour_AndTheCoverClosesHalfASecondLater()
    {
        var h = new HandRun();
        h.Press();
        Assert.True(h.run.host.StepUntil(() => h.hand.ballCount == 750, 400), $"the hand stopped at {h.hand.ballCount} balls, short of 750");
        // The frame that drops the last ball leaves the state at 2; the held hand finds the count
        // full on the next frame and only then goes to 3.
        Assert.Equal(2, h.hand.state);
        h.run.host.Step();
        Assert.Equal(3, h.hand.state);
        Assert.Equal(750, h.hand.ballCount);
        Assert.False(h.hand.col!.enabled);
        Assert.Equal(100, h.hand.targetHandState);
        // The cover's half second is taken in two parts, to show that the player is still in the
        // earlier state shortly before it ends.
        h.run.host.RunFor(0.45);
        Assert.Equal("getItems", h.run.player.state);
        h.run.host.RunFor(0.05);
        Assert.Equal("tape", h.run.player.state);
        // Finished, the hand eases back out at rate 2 while the pointer is still down.
        float x = h.hand.handX;
        h.run.host.Step();
        Assert.Equal(x + (1f - x) * 2f / 60f, h.hand.handX, 4);
        // The pointer has been down all along, so this also shows that a finished hand drops
        // nothing more.
        Assert.Equal(750, h.Balls);
    }

    public static TheoryData<string> AfterTheLastBall => new() { "pointer", "space" };

    [Theory]
    [MemberData(nameof(AfterTheLastBall))]
    public void ReleasedRightAfterThe750thBall_TheNextPressEndsThePourAtOnce(string how)
    {
        var h = new HandRun();
        // Letting go straight after the last ball keeps the hand in state 2 with its count full,
        // since no held frame follows to end the pour.
        PourUntil(h, 750);
        Assert.Equal(2, h.hand.state);
        // Two seconds outlast the 0.95 s fade of the first release, so a fade found running below
        // can only come from the new press.
        h.run.host.RunFor(2);
        var ticks = h.Ticks;
        int plays = AudioManager.Instance.played.Count(n => n == "Balls");
        if (how == "pointer") h.Press();
        else
        {
            h.run.host.PressKey(Key.Space);
            h.run.host.Step();
        }
        Assert.Equal(3, h.hand.state);
        Assert.Equal(750, h.hand.ballCount);
        Assert.Equal(100, h.hand.targetHandState);
        Assert.Equal(ticks, h.Ticks);
        // A press starts the sound and at once begins its fade; Space leaves the sound alone.
        Assert.Equal(how == "pointer" ? plays + 1 : plays, AudioManager.Instance.played.Count(n => n == "Balls"));
        Assert.Equal(how == "pointer", h.hand.IsInvoking(nameof(balls.fadeSound)));
        h.run.host.RunFor(0.45);
        Assert.Equal("getItems", h.run.player.state);
        h.run.host.RunFor(0.05);
        Assert.Equal("tape", h.run.player.state);
    }

    [Fact]
    public void APressInTheFinishedState_DoesNothing_AndKeyUBringsTheHandBackForAnotherClose()
    {
        var h = new HandRun();
        h.Press();
        Assert.True(h.run.host.StepUntil(() => h.hand.state == 3, 400), $"the pour did not end: {h.hand.ballCount} balls, state {h.hand.state}");
        h.Release();
        h.run.host.RunFor(1);
        var z = h.hand.handZ;
        // A fixed screen point is used because the hand is on its way out and its tube is no
        // longer a steady target.
        h.Press(new Vector2(270, 600));
        h.run.host.Step(3);
        h.Release();
        Assert.Equal(750, h.Balls);
        Assert.True(h.hand.handZ > z, "the hand keeps easing out");

        h.run.host.PressKey(Key.U);
        h.run.host.Step();
        Assert.Equal(1, h.hand.state);
        h.run.host.RunFor(0.5);
        Assert.Equal(2, h.hand.state);
        // The count is still 750 when the hand returns, so one frame of Space ends the pour
        // without dropping a ball.
        h.run.host.PressKey(Key.Space);
        h.run.host.Step();
        Assert.Equal(3, h.hand.state);
        Assert.Equal(750, h.Balls);
        h.run.host.RunFor(0.5);
        Assert.Equal("tape", h.run.player.state);
    }

    [Fact]
    public void SpacePours_WithoutTheSound_AndItsReleaseStopsThePourWhilePressed()
    {
        var h = new HandRun();
        int plays = AudioManager.Instance.played.Count(n => n == "Balls");
        h.run.host.PressKey(Key.Space);
        h.run.host.Step();
        Assert.Equal(2, h.hand.ballCount);
        Assert.Equal(0, h.hand.targetHandState);
        // Space is still down, so the pointer now holds the hand as well. This press accounts for
        // the one extra play of the sound counted at the end.
        h.Press();
        h.run.host.Step(3);
        int held = h.hand.ballCount;
        h.run.host.ReleaseKey(Key.Space);
        h.run.host.Step();
        h.run.host.Step(5);
        Assert.Equal(100, h.hand.targetHandState);
        // Allows for one last pair of balls in the frame of the key's release; pouring on through
        // all six frames would add 12.
        Assert.InRange(h.hand.ballCount - held, 0, 2);
        Assert.Equal(plays + 1, AudioManager.Instance.played.Count(n => n == "Balls"));
        h.Release();
    }

    public static TheoryData<float, float> EdgePoints => new()
    {
        { 540, 960 }, { 0, 0 }, { 540, 0 }, { 0, 960 },
    };

    [Theory]
    [MemberData(nameof(EdgePoints))]
    public void DraggedToAScreenEdge_TheHandStopsWhereThePointer200PixelsInWouldPutIt(float x, float y)
    {
        var h = new HandRun();
        h.Press();
        var pressed = h.run.host.pointer;
        // Depth and offset are fixed by the press, so they are read before the drag and used again
        // to work out where the hand should end.
        var depth = h.hand.screenPoint.Z;
        var offset = h.hand.offset;
        h.run.host.pointer = new Vector2(x, y);
        h.run.host.Step();
        // On the 540 by 960 screen, 200 pixels in from each side leaves x from 200 to 340 and y
        // from 200 to 760: the corner (540, 0) becomes (340, 200).
        var clamped = new Vector2(Math.Clamp(x, 200, 340), Math.Clamp(y, 200, 760));
        var expect = h.cam.ScreenToWorldPoint(new Vector3(clamped, depth)) + offset;
        var local = h.hand.transform.localPosition;
        Assert.Equal(0f, local.Y);
        Assert.Equal(expect.X - h.hand.transform.parent!.position.X, local.X, 3);
        Assert.Equal(expect.Z - h.hand.transform.parent!.position.Z, local.Z, 3);
        Assert.Equal(local.X, h.hand.handX);
        Assert.Equal(5f * local.X - 5f * local.Z, h.hand.handAngleY, 4);
        // Makes sure the case really moved the pointer away from where it was pressed.
        Assert.NotEqual(pressed, h.run.host.pointer);
        h.Release();
    }

    [Fact]
    public void WithTheSoundMuted_NoVzhuhNoBalls_AndTheMusicVolumeOnlySetAtStartUp()
    {
        var h = new HandRun(active: false);
        global.vibrateMute = true;
        h.run.host.RunFor(0.2);
        Assert.True(global.soundMute);
        // Sounds from the start of the run are dropped, so that the checks below see what the
        // muted hand plays.
        AudioManager.Instance.played.Clear();
        // The fade moves in steps of 5 from 100 and cannot land on 42, so any write to the volume
        // by the hand would show.
        AudioManager.Instance.SetVolume(42, AudioType.Music);
        h.hand.showHand();
        h.run.host.RunFor(0.5);
        h.Press();
        h.run.host.Step(10);
        h.Release();
        // Longer than the 0.95 s a fade takes, so a fade that ignored the mute would have run its
        // course.
        h.run.host.RunFor(1.2);
        Assert.DoesNotContain("Vzhuh", AudioManager.Instance.played);
        Assert.DoesNotContain("Balls", AudioManager.Instance.played);
        Assert.Equal(42, AudioManager.Instance.musicVolume);
        Assert.Equal(0, h.Ticks);
        Assert.True(h.hand.ballCount > 0);
    }
}
