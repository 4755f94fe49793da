using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>The tape dispenser on the closed box of the real scene, dragged through the pointer.</summary>
[Collection(GameCollection.Name)]
public class TapeTests
{
    /// <summary>The game with the cover closed and the dispenser in place.</summary>
    sealed class TapeRun
    {
        public readonly GameRun run = new GameRun().Started();
        /// <summary>
        /// Looked up on each use, because a restart gives the player a new dispenser. A test that
        /// needs the old one has to keep its own reference.
        /// </summary>
        public tape gun => run.player.tape!;
        public Camera cam => run.scene.mainCamera!;

        /// <summary>
        /// With ready false the dispenser stays parked, for the test that watches it arrive.
        /// </summary>
        public TapeRun(bool ready = true)
        {
            if (!ready) return;
            run.player.closeCover();
            // Throws instead of asserting, so a set-up that never gets ready is told apart from a
            // failed check. 200 frames are about 3.3 s.
            if (!run.host.StepUntil(() => gun.state == 2, 200)) throw new InvalidOperationException("the dispenser did not arrive");
            // State 2 comes while the dispenser is still easing in, so this lets it close the last
            // bit of distance.
            run.host.RunFor(0.5);
        }

        Vector2 Screen(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>The pointer that, with the press's depth and offset, puts the dispenser over world x and z.</summary>
        Vector2 PointerFor(float x, float z)
        {
            var fwd = cam.transform.forward;
            var c = cam.transform.position;
            float depth = gun.screenPoint.Z;
            // The dispenser sits at the pointer's world point plus this offset, so the offset is
            // taken off the target first.
            var o = gun.offset;
            float px = x - o.X, pz = z - o.Z;
            // Solves for the height at which the point lies at the pressed depth along the
            // camera's forward axis. With a camera at height 10 looking straight down and a depth
            // of 9, py = 10 + 9 / -1 = 1. The forward axis must not be level, or fwd.Y is zero.
            float py = c.Y + (depth - (px - c.X) * fwd.X - (pz - c.Z) * fwd.Z) / fwd.Y;
            return Screen(new Vector3(px, py, pz));
        }

        public void Press()
        {
            // Aims at the dispenser's own position, so the press lands on it wherever earlier
            // strokes left it.
            run.host.pointer = Screen(gun.transform.position);
            run.host.pointerDown = true;
            run.host.Step();
        }

        /// <summary>Moves the held pointer in a straight line to world x and z over some frames.</summary>
        public void Move(float x, float z, int frames)
        {
            var from = run.host.pointer;
            // Worked out once, so the path is straight on the screen. Four frames put the pointer
            // at 1/4, 1/2, 3/4 and then exactly on the target.
            var to = PointerFor(x, z);
            for (int i = 1; i <= frames; i++)
            {
                run.host.pointer = Vector2.Lerp(from, to, (float)i / frames);
                run.host.Step();
            }
        }

        public void Release()
        {
            // The pointer stays where it was; the step is what lets the game see the release.
            run.host.pointerDown = false;
            run.host.Step();
        }

        public void Stroke(float x, float z, int frames)
        {
            Press();
            Move(x, z, frames);
            Release();
        }
    }

    [Fact]
    public void TheDispenser_WaitsOffScreen_SlidesIn_AndIsInPlaceOneSecondAfterBeingShown()
    {
        var t = new TapeRun(ready: false);
        var gun = t.gun;
        Assert.Equal(5f, gun.transform.localPosition.Z);
        Assert.Equal(new Vector3(0.06f, 0.982f, 1.82f), gun.startPos);
        Assert.False(gun.drawer!.activeSelf);
        // Checks a point lower and nearer than the dispenser's origin, so that its body is out of
        // view and not just its centre.
        var screen = t.cam.WorldToScreenPoint(gun.transform.position + new Vector3(0, -0.3f, -0.3f));
        Assert.True(screen.Y > 960, $"parked at screen y {screen.Y}");
        t.run.player.closeCover();
        t.run.host.RunFor(0.15);
        Assert.Equal(1, gun.state);
        Assert.Contains("Vzhuh", AudioManager.Instance.played);
        float z = gun.transform.localPosition.Z;
        t.run.host.Step();
        // Each frame covers 5/60 of the distance left: from z 5 the first step would go to 5 -
        // 3.18 / 12 = 4.735.
        Assert.Equal(z + (1.82f - z) * 5f / 60f, gun.transform.localPosition.Z, 4);
        // About 1.12 s have now passed since the cover was closed, and the next 0.05 s take it
        // past 1.15 s, where the dispenser is in place.
        t.run.host.RunFor(0.95);
        Assert.Equal(1, gun.state);
        t.run.host.RunFor(0.05);
        Assert.Equal(2, gun.state);
        // Easing never quite arrives: after 60 frames about 0.02 of the 3.18 units are left, hence
        // a range above 1.82.
        Assert.InRange(gun.transform.localPosition.Z, 1.82f, 1.86f);
    }

    /// <summary>
    /// The run's length, the part of it beside the seam, and the state expected afterwards. A
    /// verdict needs more than 2 units, and the box fails once the part beside the seam reaches
    /// 1/2.5 of the run: 1.19 of 3 passes, 1.2 of 3 does not.
    /// </summary>
    public static TheoryData<float, float, string> Verdicts => new()
    {
        { 3f, 0f, "truck" },
        { 3f, 1.19f, "truck" },
        // Exactly 1/2.5 of the run beside the seam fails.
        { 3f, 1.2f, "lose" },
        { 3f, 3f, "lose" },
        { 2.01f, 0f, "truck" },
        // Exactly 2 units of taping bring no verdict.
        { 2f, 0f, "tape" },
        { 0f, 0f, "tape" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void ARelease_JudgesTheRunHalfASecondLater(float tapeDist, float outsideDist, string after)
    {
        var t = new TapeRun();
        t.gun.tapeDist = tapeDist;
        t.gun.outsideDist = outsideDist;
        // Pressing and releasing on the spot adds no run, so the distances set above are the ones
        // judged.
        t.Press();
        t.Release();
        t.run.host.RunFor(0.45);
        Assert.Equal("tape", t.run.player.state);
        t.run.host.RunFor(0.05);
        Assert.Equal(after, t.run.player.state);
        // Only a verdict sends the dispenser away; without one it stays in place for more taping.
        Assert.Equal(after == "tape" ? 2 : 3, t.gun.state);
    }

    /// <summary>
    /// The last moment lies past the half second, where the verdict has already fallen and a press
    /// cannot take it back.
    /// </summary>
    public static TheoryData<double, string> PressesAfterARelease => new()
    {
        { 0.3, "tape" },
        { 0.45, "tape" },
        { 0.55, "truck" },
    };

    [Theory]
    [MemberData(nameof(PressesAfterARelease))]
    public void APressWithinHalfASecondOfTheRelease_WithdrawsTheVerdict(double pressAfter, string atPress)
    {
        var t = new TapeRun();
        t.gun.tapeDist = 3f;
        t.Press();
        t.Release();
        // Press steps a frame of its own, so one frame is taken off to make it land at pressAfter.
        t.run.host.RunFor(pressAfter - 1.0 / 60);
        t.Press();
        Assert.Equal(atPress, t.run.player.state);
        // Twice the verdict's delay, so a verdict that was not withdrawn would show here.
        t.run.host.RunFor(1);
        Assert.Equal(atPress, t.run.player.state);
        if (atPress != "tape") return;
        // Taping goes on, and the next release schedules a new verdict.
        t.Release();
        t.run.host.RunFor(0.5);
        Assert.Equal("truck", t.run.player.state);
    }

    [Fact]
    public void AVerdictOutsideTheTapingStage_IsIgnored()
    {
        var t = new TapeRun();
        t.gun.tapeDist = 3f;
        t.run.player.state = StageState.lose;
        t.Press();
        t.Release();
        t.run.host.RunFor(0.6);
        Assert.Equal("lose", t.run.player.state);
        Assert.Equal(2, t.gun.state);
    }

    [Fact]
    public void AlongTheSeam_OnlyTheRunOnTheBoxCounts_WithTheDrawerOnWhileThere()
    {
        var t = new TapeRun();
        t.Press();
        // The first drag event measures from world x 0, z 0; off the box it is not counted.
        t.Move(0f, 1.82f, 2);
        Assert.False(t.gun.onBox);
        Assert.Equal(0f, t.gun.tapeDist);
        t.Move(0f, 0.5f, 20);
        Assert.True(t.gun.onBox);
        Assert.True(t.gun.drawer!.activeSelf);
        Assert.False(t.gun.isComplete);
        t.Move(0f, -2.1f, 40);
        t.run.host.Step(2);
        Assert.False(t.gun.onBox);
        Assert.True(t.gun.isComplete);
        Assert.False(t.gun.drawer.activeSelf);
        // The lip crosses the box from end to end: 2.88 in the step measure.
        Assert.InRange(t.gun.tapeDist, 2.8f, 2.96f);
        Assert.Equal(0f, t.gun.outsideDist);
        float done = t.gun.tapeDist;
        // Goes back over the box after the run is complete: nothing more is counted, so the
        // distance stays exactly the same.
        t.Move(0f, 0.5f, 30);
        Assert.Equal(done, t.gun.tapeDist);
        t.Release();
        t.run.host.RunFor(0.5);
        Assert.Equal("truck", t.run.player.state);
    }

    [Fact]
    public void AlongAFlap_TheWholeRunLiesBesideTheSeam_AndTheBoxFails()
    {
        var t = new TapeRun();
        // Moves sideways beyond the box's edge first, where nothing is counted, so that the taping
        // stroke starts beside the seam already.
        t.Stroke(0.66f, 1.82f, 10);
        Assert.Equal(0f, t.gun.tapeDist);
        t.Press();
        t.Move(0.66f, -2.1f, 60);
        t.run.host.Step(2);
        Assert.InRange(t.gun.tapeDist, 2.8f, 2.96f);
        Assert.Equal(t.gun.tapeDist, t.gun.outsideDist, 4);
        t.Release();
        t.run.host.RunFor(0.5);
        Assert.Equal("lose", t.run.player.state);
    }

    /// <summary>
    /// Ways to leave the box with two units or less taped, each then let go somewhere: the pull after that release,
    /// and what it must come to. Off the far end, the pull along the seam is judged from its start; back over the
    /// box, the dispenser tapes on from where it stands (measured from there, not from world x 0, z 0); over a flap,
    /// beside the seam, the run counts against the player from the moment it is on the box.
    /// </summary>
    public static TheoryData<string, (float x, float z)[], (float x, float z), string, float, float> LeftWithTooLittle => new()
    {
        { "a pull 0.1 into the far end and back out", new[] { (0f, 1.17f), (0f, 1.82f) }, (0f, -2.1f), "truck", 2.8f, 2.96f },
        { "off the side, then back over the box", new[] { (0f, 1.0f), (1.9f, 1.0f), (0f, 0.9f) }, (0f, -2.1f), "truck", 2.4f, 2.6f },
        { "off the side, then over a flap", new[] { (0f, 1.0f), (1.9f, 1.0f), (0.66f, 1.5f) }, (0.66f, -2.1f), "lose", 2.8f, 2.96f },
    };

    [Theory]
    [MemberData(nameof(LeftWithTooLittle))]
    public void ALeaveWithTooLittleTaped_GivesTheDispenserBack_AndTheNextPullIsJudged(
        string how, (float x, float z)[] path, (float x, float z) pull, string verdict, float least, float most)
    {
        var t = new TapeRun();
        var strip = t.gun.drawer!.GetComponent<MeshTrailDrawer>()!;
        t.Press();
        foreach (var (x, z) in path) t.Move(x, z, 20);
        t.run.host.Step(2);
        Assert.True(t.gun.isComplete, how);
        Assert.InRange(t.gun.tapeDist, 0f, 2f);
        t.Release();
        // Given back where it was let go: its pass not begun, nothing measured, untilted, in place, the strip gone.
        Assert.False(t.gun.isComplete, $"{how}: the pass stayed over");
        Assert.Equal((0f, 0f, 2), (t.gun.tapeDist, t.gun.outsideDist, t.gun.state));
        Assert.Equal(Mathx.Euler(90f, -90f, 0f), t.gun.transform.localRotation);
        t.run.host.Step();
        var pieces = strip.createdMesh!.Children.Select(c => c.gameObject).Where(g => g.activeSelf).ToList();
        Assert.Equal(new[] { "subMesh0" }, pieces.Select(p => p.name));
        Assert.Empty(UsedVertices(pieces[0]));

        t.run.host.RunFor(0.3);
        t.Press();
        t.Move(pull.x, pull.z, 60);
        t.run.host.Step(2);
        t.Release();
        Assert.InRange(t.gun.tapeDist, least, most);
        if (verdict == "lose") Assert.Equal(t.gun.tapeDist, t.gun.outsideDist, 4);
        else Assert.Equal(0f, t.gun.outsideDist);
        // The new strip lies along the pull alone, joined to nothing laid before the dispenser was given back.
        var laid = strip.createdMesh.Children.Where(c => !c.gameObject.destroyed).SelectMany(c => UsedVertices(c.gameObject)).ToList();
        Assert.NotEmpty(laid);
        Assert.All(laid, p => Assert.InRange(p.X - pull.x, -0.25f, 0.25f));
        t.run.host.RunFor(0.5);
        Assert.Equal(verdict, t.run.player.state);
    }

    [Fact]
    public void AReleaseBeforeTheBox_OrOnItWithTooLittle_ChangesNothing()
    {
        var t = new TapeRun();
        t.Stroke(0.2f, 1.6f, 10);
        Assert.False(t.gun.onBox);
        t.Press();
        t.Move(0f, 0.6f, 20);
        t.Release();
        float taped = t.gun.tapeDist;
        Assert.InRange(taped, 0.5f, 2f);
        Assert.True(t.gun.onBox && t.gun.drawer!.activeSelf && !t.gun.isComplete);
        t.run.host.RunFor(1);
        Assert.Equal(("tape", taped), (t.run.player.state, t.gun.tapeDist));
    }

    [Fact]
    public void TheHudRestart_DuringTaping_StartsTheAttemptAgainWithANewDispenser()
    {
        var t = new TapeRun();
        t.Stroke(0f, 0.5f, 20);
        // The restart control at the top left is in reach and not covered: a tap on it starts the attempt again.
        var button = t.run.scene.Find(Names.RestartButton)!.GetComponent<RectTransform>()!;
        var first = t.gun;
        t.run.host.pointer = button.canvas!.CanvasToScreen(button.canvasCenter, t.run.scene.screenSize);
        t.run.host.pointerDown = true;
        t.run.host.Step();
        t.run.host.pointerDown = false;
        t.run.host.Step();
        Assert.Equal("getItems", t.run.player.state);
        t.run.host.RunFor(0.1);
        Assert.NotSame(first, t.run.player.tape);
        Assert.Null(first.gameObject.scene);
    }

    static IEnumerable<Vector3> UsedVertices(GameObject sub)
    {
        var m = sub.GetComponent<MeshRenderer>()!.mesh!;
        for (int i = 0; i + 5 < m.indexCount; i += 6)
        {
            if (m.triangles[i] == m.triangles[i + 1]) continue;
            for (int k = 0; k < 4; k++) yield return sub.transform.TransformPoint(m.vertices[m.triangles[i] + k]);
        }
    }

    [Fact]
    public void TheTapingSound_StartsMovingOnTheBox_AndStopsAfterAStillFrameOrLeavingIt()
    {
        var t = new TapeRun();
        t.Press();
        t.Move(0f, 0.8f, 20);
        Assert.True(t.gun.sfxActive);
        Assert.Equal(1, AudioManager.Instance.played.Count(n => n == "Tape"));
        // One still frame on the box: the sound stops a second later, though the dispenser moves on, and the next
        // moving frame starts it afresh.
        t.run.host.Step();
        t.Move(0f, 0.1f, 58);
        Assert.True(t.gun.sfxActive);
        Assert.Equal(1, AudioManager.Instance.played.Count(n => n == "Tape"));
        t.Move(0f, 0f, 3);
        Assert.True(t.gun.sfxActive);
        Assert.Equal(2, AudioManager.Instance.played.Count(n => n == "Tape"));
        // Off the box, moving: stopped half a second later, and not started again there.
        for (int frame = 0; t.gun.onBox; frame++)
        {
            Assert.True(frame < 120, $"the dispenser at z {t.gun.transform.position.Z} is still on the box");
            t.Move(0f, t.gun.transform.position.Z - 0.05f, 1);
        }
        t.Move(0f, -2.4f, 28);
        Assert.True(t.gun.sfxActive);
        t.Move(0f, -2.6f, 4);
        Assert.False(t.gun.sfxActive);
        t.Move(0f, -2.8f, 10);
        Assert.False(t.gun.sfxActive);
        Assert.Equal(2, AudioManager.Instance.played.Count(n => n == "Tape"));
        t.Release();
    }

    [Fact]
    public void WithTheSoundMuted_TheTapingSoundIsNeverMarked()
    {
        var t = new TapeRun();
        global.vibrateMute = true;
        t.run.host.RunFor(0.2);
        // Clears what was played during set-up, so the last check sees the stroke's sounds alone.
        AudioManager.Instance.played.Clear();
        t.Press();
        t.Move(0f, 0f, 30);
        t.Release();
        Assert.False(t.gun.sfxActive);
        Assert.DoesNotContain("Tape", AudioManager.Instance.played);
    }

    [Fact]
    public void DraggingSideways_TiltsTheDispenser_AndOnlyARunOnTheBoxSpinsTheRoll()
    {
        var t = new TapeRun();
        var roll = t.gun.spool!.transform;
        var before = roll.localRotation;
        t.Press();
        // Stays at z 1.82, off the box: the dispenser tilts with the sideways drag, but the roll
        // must not turn.
        t.Move(0.4f, 1.82f, 10);
        Assert.True(t.gun.ang < -1f, $"ang {t.gun.ang}");
        // The tilt is added to a resting yaw of -90, so an ang of -10 gives a yaw of -100.
        Assert.Equal(Mathx.Euler(90f, t.gun.ang - 90f, 0f), t.gun.transform.localRotation);
        Assert.Equal(before, roll.localRotation);
        t.Move(0.4f, 1.0f, 10);
        Assert.NotEqual(before, roll.localRotation);
        t.Release();
    }

    [Fact]
    public void AfterTheVerdict_TheDispenserLeavesTowardsTheCamera_AtRateTen()
    {
        var t = new TapeRun();
        t.gun.tapeDist = 3f;
        t.Press();
        t.Release();
        t.run.host.RunFor(0.5);
        Assert.Equal(3, t.gun.state);
        var p = t.gun.transform.localPosition;
        t.run.host.Step();
        var q = t.gun.transform.localPosition;
        // The same easing as on arrival but at rate 10 towards z -6: from 1.82 one frame goes to
        // 1.82 - 7.82 / 6, about 0.52.
        Assert.Equal(p.Z + (-6f - p.Z) * 10f / 60f, q.Z, 4);
        Assert.Equal(p.X, q.X);
        Assert.Equal(p.Y, q.Y);
    }
}
