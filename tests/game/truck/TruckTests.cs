/*
 * Drives the truck's state machine by writing its public fields or calling its methods, then
 * stepping the real scene and reading the result. The states seen here are 0 upright, 1 tipping, 2
 * fallen, 3 won and 4 driving off; a lead of more than 4 or an angle past 13 degrees leads to 1,
 * and all boxes aboard leads to 3. Timed events are tested from both sides, just before and just
 * after they are due. Positive angles and drop targets mean the left side.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Truck;

/// <summary>The truck's balance, tip-over and drive-off, driven through its blackboard fields on the real scene.</summary>
[Collection(GameCollection.Name)]
public class TruckTests
{
    static float PlatformTilt(truck t) => Angle(Mathx.ToEuler(t.platform!.transform.localRotation).Z);
    /// <summary>
    /// Brings an angle above 180 to its negative equal, so 348 becomes -12 and a lean to the right
    /// compares as a negative number.
    /// </summary>
    static float Angle(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>
    /// The difference decides, not the totals: 6 against 2 holds and 9 against 4 tips.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0f)]
    [InlineData(0, 4, 0, 0f)]
    [InlineData(6, 2, 0, 0f)]
    [InlineData(5, 0, 1, 1f)]
    [InlineData(0, 5, 1, -1f)]
    [InlineData(9, 4, 1, 1f)]
    [InlineData(3, 8, 1, -1f)]
    public void AWeightDifferenceOfFourHolds_FiveTipsTheTruckToTheHeavySide(int left, int right, int state, float target)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        t.weightLeft = left;
        t.weightRight = right;
        run.host.Step(3);
        Assert.Equal(state, t.activeState);
        Assert.Equal(target, t.dropPosTarget);
        // Each unit of difference is 3 degrees, so 4 gives 12 and stays under the limit of 13,
        // while 5 would give 15.
        if (state == 0) Assert.Equal((left - right) * 3f, t.angle);
    }

    [Theory]
    [InlineData(13f, 0, 0f)]
    [InlineData(-13f, 0, 0f)]
    [InlineData(13.01f, 1, 1f)]
    [InlineData(-13.01f, 1, -1f)]
    public void ExactlyThirteenDegreesHolds_AnyMoreTips(float angle, int state, float target)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // The angle is written while both weights are zero, and the test takes a single step, in
        // which the written value has to be judged as it stands.
        t.angle = angle;
        run.host.Step();
        Assert.Equal(state, t.activeState);
        Assert.Equal(target, t.dropPosTarget);
    }

    // The fall speeds up by 5.5 a second each second to the left and 7.5 to the right, and passes the target by 0.2
    // after 41 and 35 frames.
    [Theory]
    [InlineData("left", 1f, 41)]
    [InlineData("right", -1f, 35)]
    public void ATipOver_RollsTheTruckOntoThatSide_AndTheLosePanelFollowsOneAndAHalfSecondsLater(string dir, float sign, int fallFrames)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        t.drop(dir);
        Assert.Equal(1, t.activeState);
        // Stops one frame short, so the next step must be the very frame in which the fall ends.
        // The counts fit a position that moves before the speed grows, at 60 frames a second: 5.5
        // × n(n-1) / 7200 is 1.19 at n = 40 and 1.25 at 41, and 7.5 gives 1.17 at 34 and 1.24 at
        // 35.
        run.host.Step(fallFrames - 1);
        Assert.Equal(1, t.activeState);
        run.host.Step();
        Assert.Equal(2, t.activeState);
        // The frames already stepped are taken off, so this ends 1.45 seconds after the drop in
        // both cases. The further 0.1 passes the moment the panel is due.
        run.host.RunFor(1.45 - fallFrames / 60.0);
        Assert.NotEqual("showLose", run.canvasClip);
        run.host.RunFor(0.1);
        Assert.Equal("showLose", run.canvasClip);
        Assert.Equal("lose", global.gameStatus);
        Assert.Contains(run.analytics.events, e => e is { evt: "game_finished", completed: false });
        run.host.RunFor(2);
        // The fall overshoots its target and then comes back, so the resting pose is checked only
        // after two more seconds.
        Assert.Equal(sign, t.dropPos, 2);
        Assert.Equal(sign * 70f, Angle(Mathx.ToEuler(t.transform.localRotation).Z), 1);
        // Rolling left (sign 1) moves the truck to x = -1, rolling right to x = 1; both lift it by
        // 1.9.
        Assert.Equal(new Vector3(-sign, 1.9f, 0), t.transform.localPosition, new Vector3Comparer(0.01f));
        Assert.True(run.log.Contains("haptic failure"));
    }

    [Fact]
    public void AllBoxesAboard_Wins_DrivesOffASecondLater_AndTheWinPanelFollowsASecondAfterThat()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // Meets the win condition without moving any box, so the weights stay at zero and the
        // truck is level.
        t.itemsInside = t.itemsAmount;
        run.host.Step();
        Assert.Equal(3, t.activeState);
        Assert.True(t.winFx!.isPlaying);
        run.host.RunFor(0.95);
        Assert.Equal(3, t.activeState);
        run.host.RunFor(0.1);
        Assert.Equal(4, t.activeState);
        Assert.Equal(1f, run.progress);
        // Measured just after the truck starts to drive, so the distance below belongs to the
        // drive-off alone.
        float z = t.transform.localPosition.Z;
        // This brings the time since the win to about 1.92 seconds, just short of the panel; the
        // 0.2 that follows goes past it.
        run.host.RunFor(0.85);
        Assert.True(t.transform.localPosition.Z > z + 1f, $"the truck only moved from {z} to {t.transform.localPosition.Z}");
        Assert.Equal(0f, t.transform.localPosition.X);
        Assert.NotEqual("showWin", run.canvasClip);
        run.host.RunFor(0.2);
        Assert.Equal("showWin", run.canvasClip);
        // The save is already one level ahead when the panel appears, before anyone asks for the
        // next level.
        Assert.Equal((2, 2), (run.prefs.GetInt("level", 0), run.prefs.GetInt("loopLevel", 0)));
        Assert.Contains(run.analytics.events, e => e is { evt: "game_finished", completed: true });
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHeldBoxOrAnOverlap_HoldsTheWinBack_UntilBothClear(bool dragItem, bool overlap)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        var checker = run.Get<Parcel.Game.Packing.checker>(Names.TruckChecker);
        t.dragItem = dragItem;
        // The checker raises the overlap flag every frame from the boxes it counts in its volume.
        if (overlap) checker.collision = 1;
        // The step comes before the boxes are counted as aboard, so an overlap has had a frame to
        // raise its flag. Otherwise the win could come first.
        run.host.Step();
        t.itemsInside = t.itemsAmount;
        run.host.Step(30);
        Assert.Equal(0, t.activeState);
        Assert.Equal(overlap, t.boxAvoid);
        t.dragItem = false;
        checker.collision = 0;
        // Two frames leave room for the cleared count to lower the flag and for the truck to see
        // it lowered.
        run.host.Step(2);
        Assert.Equal(3, t.activeState);
    }

    [Fact]
    public void OnceWon_TheTiltIsFrozen_AndNoWeightTipsIt_ThenTheDriveOffLevelsThePlatform()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        t.weightLeft = 4;
        // Three seconds let the platform reach its 12 degrees, so the later check compares a
        // settled tilt.
        run.host.RunFor(3);
        t.itemsInside = t.itemsAmount;
        run.host.Step();
        Assert.Equal(3, t.activeState);
        // A lead of 9 would mean 27 degrees and a certain tip if weights still counted after the
        // win.
        t.weightLeft = 9;
        run.host.RunFor(0.5);
        Assert.Equal(3, t.activeState);
        Assert.Equal(12f, t.angle);
        Assert.Equal(12f, PlatformTilt(t), 0);
        // The drive-off began one second after the win, so the platform has had about two seconds
        // to level out.
        run.host.RunFor(2.5);
        Assert.Equal(4, t.activeState);
        Assert.True(MathF.Abs(PlatformTilt(t)) < 0.5f, $"the platform still leans {PlatformTilt(t)}");
    }

    [Fact]
    public void AWinAndATipInTheSameFrame_EndAsTheWeightsShow_TheTruckTips()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // The last box's weight arrives in the frame its drag flag clears: every box aboard, five more on the left.
        t.itemsInside = t.itemsAmount;
        // The flag holds the win back for one frame although the count is complete. Clearing it
        // together with the new weight makes both outcomes possible in the same frame.
        t.dragItem = true;
        run.host.Step();
        t.dragItem = false;
        t.weightLeft = 5;
        run.host.Step(3);
        Assert.Equal(1, t.activeState);
        // No win panel may be left scheduled, or it would appear after the truck has fallen.
        Assert.False(t.IsInvoking("showWin"));
        run.host.RunFor(1.6);
        Assert.Equal("lose", global.gameStatus);
        Assert.DoesNotContain(run.analytics.events, e => e is { evt: "game_finished", completed: true });
    }

    /// <summary>
    /// Each row is a key, the state expected after it and the drop target; 0 and 0 mean that the
    /// key changes nothing.
    /// </summary>
    public static IEnumerable<object[]> Keys() => new[]
    {
        new object[] { Key.Z, 1, 1f },
        new object[] { Key.C, 0, 0f },
        new object[] { Key.X, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void DeveloperKeys_AtTwelveDegrees_OnlyZTipsTheTruck(Key key, int state, float target)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // A lead of 4 gives 12 degrees, one short of the limit, so any tip must come from the key.
        t.weightLeft = 4;
        run.host.Step(2);
        // Taken before the key press, so that a key reaching the box stage would show up as
        // changed progress.
        float progress = run.progress;
        run.host.PressKey(key);
        run.host.Step(2);
        Assert.Equal(state, t.activeState);
        Assert.Equal(target, t.dropPosTarget);
        // The keys are the truck's alone here: the box stage (whose cover C closes) stays in the truck stage.
        Assert.Equal("truck", run.player.state);
        Assert.Equal(progress, run.progress);
    }

    [Fact]
    public void KeyV_SendsTheTruckOffAtOnce_ItStaysWhereItIs_AndTheWinPanelFollows_KeysThenDoNothing()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // Nothing is aboard, so the win comes from the key alone.
        run.host.PressKey(Key.V);
        run.host.Step();
        Assert.Equal(3, t.activeState);
        // Z tips a leaning truck in the test above; here it must change neither the angle nor the
        // outcome.
        run.host.PressKey(Key.Z);
        run.host.Step();
        Assert.Equal(0f, t.angle);
        run.host.RunFor(1.1);
        Assert.Equal("showWin", run.canvasClip);
        // Unlike a normal win, this one shows the panel after about one second and leaves the
        // truck in place.
        Assert.Equal(Vector3.Zero, t.transform.localPosition);
    }

    [Fact]
    public void TheBack_StaysWhiteWhenLevel_PulsesRedAtTwelveDegrees_AndFadesBackOnceWon()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        Color Back() => t.backRend!.material.GetColor("_Color");
        run.host.Step(10);
        Assert.Equal(Color.White, Back());
        t.weightRight = 4;
        // The limits start reversed, so the first sample replaces both.
        float min = 1, max = 0;
        // Two seconds of frames, enough for the colour to run through its whole range.
        for (int i = 0; i < 120; i++)
        {
            run.host.Step();
            var c = Back();
            // Red stays full while green and blue fall together, so the colour moves between white
            // and red. The bounds below show that it never becomes pure red.
            Assert.Equal(1f, c.r);
            Assert.Equal(c.g, c.b);
            min = MathF.Min(min, c.g);
            max = MathF.Max(max, c.g);
        }
        Assert.InRange(min, 0.2f, 0.3f);
        Assert.InRange(max, 0.95f, 1f);
        t.itemsInside = t.itemsAmount;
        run.host.RunFor(1);
        Assert.True(Back().g > 0.99f);
    }

    [Fact]
    public void TheBody_TremblesWhileUpright_AndStopsOnceTheTruckRolls()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // A set keeps only different heights, so more than five from ten frames proves movement
        // without fixing its pattern.
        var heights = new HashSet<float>();
        for (int i = 0; i < 10; i++) { run.host.Step(); heights.Add(t.body!.transform.localPosition.Y); }
        Assert.True(heights.Count > 5);
        Assert.All(heights, h => Assert.InRange(h, -0.015f, 0.015f));
        t.drop("left");
        // The still position is taken two frames after the drop, and the comparison is exact: even
        // a tiny tremble would fail it.
        run.host.Step(2);
        var still = t.body!.transform.localPosition;
        run.host.Step(10);
        Assert.Equal(still, t.body.transform.localPosition);
    }

    /// <summary>
    /// Each time falls inside one phase. A fall to the right ends after 35 frames, or 0.58 seconds,
    /// so 0.5 is still falling and 1.2 is fallen with the lose panel not yet due at 1.5. After a
    /// win, 0.5 is before the drive-off at 1 second and 1.4 is between it and the panel at 2.
    /// </summary>
    public static IEnumerable<object[]> EndedAttempts() => new[]
    {
        new object[] { "falling", 0.5 },
        new object[] { "fallen", 1.2 },
        new object[] { "won", 0.5 },
        new object[] { "driving", 1.4 },
    };

    [Theory]
    [MemberData(nameof(EndedAttempts))]
    public void ARestart_WithdrawsWhatTheEndedAttemptHadPending(string how, double after)
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        if (how is "falling" or "fallen") t.drop("right");
        else t.itemsInside = t.itemsAmount;
        run.host.RunFor(after);
        run.hud.restart();
        run.host.Step();
        // Checked one frame after the restart, when the old calls must already be gone.
        Assert.False(t.IsInvoking("showWin") || t.IsInvoking("stopEngine"));
        // Three seconds is longer than any wait the ended attempt had left, so a call that
        // survived would have fired by now.
        run.host.RunFor(3);
        Assert.Equal(0, t.activeState);
        Assert.Equal(Vector3.Zero, t.transform.localPosition);
        Assert.NotEqual("showLose", run.canvasClip);
        Assert.NotEqual("showWin", run.canvasClip);
        Assert.Equal("play", global.gameStatus);
        Assert.DoesNotContain(run.analytics.events, e => e.evt == "game_finished");
    }

    [Fact]
    public void SceneClear_PutsEveryFieldBack_AndRemovesTheBoxes()
    {
        var run = new GameRun().Entered();
        var t = run.truck();
        // Gives the fields values unlike their cleared ones, as a field left at zero would pass
        // unnoticed. The fall that follows does the same for the drop's position and speed.
        t.weightLeft = 3; t.weightRight = 1; t.itemsInside = 2; t.boxAvoid = t.dragItem = true;
        t.drop("left");
        run.host.RunFor(0.5);
        t.sceneClear();
        // Read before any step, so the call itself must have reset the fields, not a later frame.
        Assert.Equal((0, 0f, 0f, 0f, 0f, 0f), (t.activeState, t.angle, t.dropPos, t.dropSpeed, t.dropPosTarget, t.backCol));
        Assert.Equal((0, 0, 0, 0, false, false), (t.weightLeft, t.weightRight, t.itemsInside, t.itemsAmount, t.boxAvoid, t.dragItem));
        Assert.Equal(Vector3.Zero, t.transform.localPosition);
        Assert.Equal(Quaternion.Identity, t.transform.localRotation);
        // The boxes are looked for only after a frame has passed, unlike the fields, which are
        // checked at once.
        run.host.Step();
        Assert.Empty(run.Boxes());
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        readonly float tolerance;
        public Vector3Comparer(float tolerance) { this.tolerance = tolerance; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
