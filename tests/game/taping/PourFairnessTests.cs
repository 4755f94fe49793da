/*
 * Compares the box's contents before and after a pour. The first test records each piece's pose,
 * pours, and measures the change once the dispenser is in place. The second moves 12 balls to
 * where they do not belong and checks, after the flaps have closed, which are destroyed and where
 * the rest lie.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>The packed pieces under the pour: the balls fill round them, the pieces stay where they were packed.</summary>
[Collection(GameCollection.Name)]
public class PourFairnessTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ThePackedPieces_StayOnTheirCells_UnderThePouredBalls(int level)
    {
        var run = BoxStagePlay.Packed(new GameRun(p => p.SetInt("level", level)));
        var packed = run.scene.FindGameObjectsWithTag(Tags.Item).ToDictionary(o => o, o => (o.transform.position, o.transform.rotation));
        BoxStagePlay.Pour(run);
        // While there is no dispenser the null state compares as not 2, so the wait simply goes
        // on, up to 1200 steps.
        if (!run.host.StepUntil(() => run.player.tape?.state == 2, 1200)) throw new InvalidOperationException("the dispenser did not arrive");
        foreach (var (piece, (at, turn)) in packed)
        {
            var now = piece.transform.position;
            float drift = new Vector2(now.X - at.X, now.Z - at.Z).Length();
            // A quaternion and its negative are the same turn, hence Abs; Min keeps a dot product
            // rounded above 1 from making Acos return NaN. The 1° limit is a dot product of about
            // 0.99996.
            float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(turn, piece.transform.rotation)))) * 180f / MathF.PI;
            Assert.True(drift < 0.03f && MathF.Abs(now.Y - at.Y) < 0.03f && angle < 1f,
                $"{piece.name} moved under the balls: {drift:0.00} across, {now.Y - at.Y:0.00} up, turned {angle:0.0}°");
        }
    }

    [Fact]
    public void BallsSpilledOverTheRim_AreSweptOffTheTableAndTheLid_AsTheCoverCloses()
    {
        var run = BoxStagePlay.Packed(new GameRun());
        BoxStagePlay.Pour(run);
        run.host.RunFor(3);
        var box = run.player.box!.transform;
        var poured = run.scene.FindGameObjectsWithTag(Tags.Ball);
        // Some fall beside the box, some come to rest on the heap higher than the rim, where the flaps close.
        var strays = poured.Take(12).ToList();
        // The first 8 go on the table from x 1.9 to 2.74; the last 4 lie at height 0.8 in the
        // box's space, above the 0.66 limit checked below.
        for (int i = 0; i < strays.Count; i++)
            strays[i].transform.position = i < 8 ? new Vector3(1.9f + 0.12f * i, 0.05f, -1.8f) : box.TransformPoint(new Vector3(-0.6f + 0.12f * i, 0.8f, 0.2f));
        Assert.True(run.host.StepUntil(() => run.player.state == "tape", 900));
        Assert.True(run.host.StepUntil(() => run.player.coverAngle1 < 0.5f && run.player.coverAngle2 > 179.5f, 120));
        run.host.RunFor(1);
        var left = run.scene.FindGameObjectsWithTag(Tags.Ball);
        foreach (var b in left)
        {
            var local = box.InverseTransformPoint(b.transform.position);
            Assert.True(MathF.Abs(local.X) < 1.25f && MathF.Abs(local.Z) < 1.36f && local.Y > 0.06f && local.Y < 0.66f, $"a ball outside the closed box at {local}");
        }
        Assert.All(strays.Take(8), b => Assert.True(b.destroyed, $"the ball on the table at {b.transform.position} is still there"));
        // The 8 on the table must be gone, and at most 42 more may be lost.
        Assert.InRange(left.Count, 700, 750 - 8);
    }
}
