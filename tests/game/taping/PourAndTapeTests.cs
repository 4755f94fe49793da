/*
 * Drives runs of the box stage through BoxStagePlay and reads the outcome from the player, the
 * scene and the dispenser. Each test brings a new run to a starting point (Packed before the pour,
 * ReadyToTape before the taping), acts, steps the host to a chosen moment and asserts. The taping
 * helpers return the time of the release, to which the tests add a delay for RunUntil: 0.45 s and
 * 0.55 s fall on either side of the verdict due at 0.5 s.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>Level 1's box stage played through by the pointer alone: packing, the pour, the taping, the verdict.</summary>
[Collection(GameCollection.Name)]
public class PourAndTapeTests
{
    /// <summary>True when a ball rests inside the box: hung under its load and within its walls, below the flaps.</summary>
    static bool InTheBox(GameRun run, GameObject ball)
    {
        // The position is taken into the box's own space, so the limits hold however the box
        // stands or is turned. A ball with no parent gives a null name and counts as outside.
        var box = run.player.box!.transform;
        var local = box.InverseTransformPoint(ball.transform.position);
        return ball.transform.parent?.name == "BoxLoad" && MathF.Abs(local.X) < 1.25f && MathF.Abs(local.Z) < 1.36f &&
            local.Y > 0.06f && local.Y < 0.66f;
    }

    [Fact]
    public void ThePour_Puts750BallsInTheBox_AndTheCoverClosesOverThem()
    {
        var run = BoxStagePlay.Packed(new GameRun());
        BoxStagePlay.Pour(run);
        Assert.True(run.host.StepUntil(() => run.player.state == StageState.tape, 900));
        Assert.Equal(0.545f, run.progress);
        Assert.True(run.host.StepUntil(() => run.player.coverAngle1 < 0.5f && run.player.coverAngle2 > 179.5f, 120));
        run.host.RunFor(1);
        var balls = run.scene.FindGameObjectsWithTag(Tags.Ball);
        Assert.Equal(750, balls.Count);
        Assert.All(balls, b => Assert.True(InTheBox(run, b), $"a ball at {b.transform.position}"));
        Assert.Equal(2, run.player.tape!.state);
        Assert.Equal(3, run.player.balls!.state);
    }

    [Fact]
    public void UnderTheClosedFlaps_ThePileAndTheItemsUnderItComeToRest()
    {
        var run = BoxStagePlay.Packed(new GameRun());
        BoxStagePlay.Pour(run);
        Assert.True(run.host.StepUntil(() => run.player.balls!.state == 3, 900));
        var pile = run.scene.FindGameObjectsWithTag(Tags.Ball).Concat(run.scene.FindGameObjectsWithTag(Tags.Item))
            .Select(g => g.GetComponent<Rigidbody>()!).ToList();
        // A second and a half after the last ball, by when the flaps have closed over it, and not before.
        run.host.RunFor(1.3);
        // At least one body must still be awake here, otherwise the wait below would pass without
        // having seen the pile settle.
        Assert.Contains(pile, b => !b.IsSleeping());
        // The limit is in steps of 1/60 s: 1.3 s plus 40 steps is about 1.97 s, the 2 s of the
        // message.
        Assert.True(run.host.StepUntil(() => pile.All(b => b.IsSleeping()), 40), "the pile is still awake 2 s after the last ball");
        // And it stays asleep: nothing left over from its last awake steps wakes it.
        run.host.RunFor(2);
        Assert.All(pile, b => Assert.True(b.IsSleeping(), $"{b.name} at {b.transform.position} is awake"));
        // The world's own count of awake bodies, less the awake ones that are neither ball nor
        // item, must leave nothing, which checks that counter against IsSleeping.
        Assert.Equal(0, PhysicsWorld.Of(run.scene).awakeBodyCount - AwakeOutsideThePile(run));
    }

    static int AwakeOutsideThePile(GameRun run) =>
        run.scene.FindObjectsOfType<Rigidbody>().Count(b => !b.IsSleeping() && !b.gameObject.CompareTag(Tags.Ball) && !b.gameObject.CompareTag(Tags.Item));

    [Fact]
    public void AFailTipsThePileOutOfTheBox_TheBallsFallingFree()
    {
        var run = BoxStagePlay.ReadyToTape(new GameRun());
        run.host.RunFor(4);
        double release = BoxStagePlay.TapeAFlap(run, 1f);
        BoxStagePlay.RunUntil(run, release + 0.55);
        Assert.Equal("lose", run.player.state);
        run.host.RunFor(3);
        var box = run.player.box!.transform;
        // The limit is taken from the box's height at this moment, because a fail lifts the box.
        int out_ = run.scene.FindGameObjectsWithTag(Tags.Ball).Count(b => b.transform.position.Y < box.position.Y - 0.5f);
        Assert.True(out_ > 300, $"{out_} balls fell out of the tipped box");
    }

    [Fact]
    public void AStrokeAlongTheSeam_WinsTheBox_AndTheTruckStageFollowsTheFade()
    {
        var run = BoxStagePlay.ReadyToTape(new GameRun());
        double release = BoxStagePlay.TapeTheSeam(run);
        BoxStagePlay.RunUntil(run, release + 0.45);
        var gun = run.player.tape!;
        Assert.Equal("tape", run.player.state);
        // A run wins with more than 2 units taped and less than 1/2.5 of them beside the seam; at
        // least 2.8 with 0 outside meets both.
        Assert.InRange(gun.tapeDist, 2.8f, 2.96f);
        Assert.Equal(0f, gun.outsideDist);
        BoxStagePlay.RunUntil(run, release + 0.55);
        Assert.Equal("truck", run.player.state);
        Assert.Equal(3, gun.state);
        BoxStagePlay.RunUntil(run, release + 1.6);
        Assert.Equal("fadeScene", run.canvasClip);
        BoxStagePlay.RunUntil(run, release + 2.2);
        Assert.False(run.player.scene1!.activeSelf);
        Assert.True(run.player.scene2!.activeSelf);
        Assert.Equal(0.742f, run.progress);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AStrokeAlongEitherFlap_FailsTheBox_TipsItOut_AndShowsTheLosePanel(float side)
    {
        var run = BoxStagePlay.ReadyToTape(new GameRun());
        double release = BoxStagePlay.TapeAFlap(run, side);
        BoxStagePlay.RunUntil(run, release + 0.55);
        Assert.Equal("lose", run.player.state);
        // The whole run lies beside the seam, a share of 1 where 1/2.5 is enough to fail.
        Assert.Equal(run.player.tape!.tapeDist, run.player.tape.outsideDist, 3);
        Assert.True(run.player.liftBox);
        // The 0.5 is the wait for the verdict; the game status then turns to "lose" between 1.7 s
        // and 1.8 s after it.
        BoxStagePlay.RunUntil(run, release + 0.5 + 1.7);
        Assert.Equal("play", global.gameStatus);
        BoxStagePlay.RunUntil(run, release + 0.5 + 1.8);
        Assert.Equal("lose", global.gameStatus);
        Assert.True(run.scene.Find(Names.LosePanel)!.activeSelf);
        Assert.True(run.player.box!.transform.localPosition.Y > 2f);
    }

    [Fact]
    public void TheSeamStroke_LeavesAStripOnTheSecondFlap_InSubMeshesOfTheDrawersSize_ThatRidesTheFlap()
    {
        var run = BoxStagePlay.ReadyToTape(new GameRun());
        var drawer = run.player.tape!.drawer!.GetComponent<MeshTrailDrawer>()!;
        double release = BoxStagePlay.TapeTheSeam(run);
        BoxStagePlay.RunUntil(run, release + 0.2);
        var strip = run.scene.Find(Names.TapeMesh)!;
        Assert.Same(run.player.cover2!.transform, strip.transform.parent);
        int n = drawer.shapeVertexNum;
        Assert.Equal(7, n);
        // Integer division rounds the maximum down to whole groups of 7, so 100 would give 14 * 7
        // = 98 and a sub-mesh holds no partial group.
        Assert.Equal(drawer.maxVertexNum / n * n, drawer.vertexNum);
        var subs = strip.transform.Children.Select(c => c.gameObject).Where(g => g.activeSelf).ToList();
        Assert.Equal(drawer.count, subs.Count);
        Assert.True(subs.Count >= 2, $"{subs.Count} sub-meshes");
        Assert.All(subs, s => Assert.Equal(drawer.vertexNum, s.GetComponent<MeshRenderer>()!.mesh!.vertexCount));

        // Across the seam's whole length, from end to end of the box.
        var points = subs.SelectMany(s => UsedVertices(s)).ToList();
        var box = run.player.box!.transform;
        var along = points.Select(p => box.InverseTransformPoint(p).Z).ToList();
        Assert.True(along.Min() < -1.35f && along.Max() > 1.35f, $"strip from {along.Min()} to {along.Max()}");
        Assert.All(points, p => Assert.InRange(box.InverseTransformPoint(p).X, -0.25f, 0.25f));

        // On a fail the flaps swing open: the strip stays where it lies on the second one.
        var onFlap = points.Select(p => run.player.cover2.transform.InverseTransformPoint(p)).ToList();
        // Called directly, as the verdict on a seam stroke would be "truck".
        run.player.boxFail();
        run.host.RunFor(1.5);
        var now = subs.SelectMany(s => UsedVertices(s)).Select(p => run.player.cover2.transform.InverseTransformPoint(p)).ToList();
        Assert.Equal(onFlap.Count, now.Count);
        for (int i = 0; i < now.Count; i++) Assert.True(Vector3.Distance(onFlap[i], now[i]) < 1e-3f);
    }

    /// <summary>
    /// Gives the world positions of the laid quads' corners. Indices go six to a quad, so 12 of
    /// them give t = 0 and 6; a quad whose first two indices are equal has no area and is skipped,
    /// and the others give four consecutive vertices from their first index.
    /// </summary>
    static IEnumerable<Vector3> UsedVertices(GameObject sub)
    {
        var m = sub.GetComponent<MeshRenderer>()!.mesh!;
        for (int t = 0; t + 5 < m.indexCount; t += 6)
        {
            if (m.triangles[t] == m.triangles[t + 1]) continue;
            for (int k = 0; k < 4; k++) yield return sub.transform.TransformPoint(m.vertices[m.triangles[t] + k]);
        }
    }
}
