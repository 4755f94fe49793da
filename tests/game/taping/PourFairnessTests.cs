using System.Numerics;
using Parcel.Engine;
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
        var packed = run.scene.FindGameObjectsWithTag("Item").ToDictionary(o => o, o => (o.transform.position, o.transform.rotation));
        BoxStagePlay.Pour(run);
        if (!run.host.StepUntil(() => run.player.tape?.state == 2, 1200)) throw new InvalidOperationException("the dispenser did not arrive");
        foreach (var (piece, (at, turn)) in packed)
        {
            var now = piece.transform.position;
            float drift = new Vector2(now.X - at.X, now.Z - at.Z).Length();
            float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(turn, piece.transform.rotation)))) * 180f / MathF.PI;
            Assert.True(drift < 0.03f && MathF.Abs(now.Y - at.Y) < 0.03f && angle < 1f,
                $"{piece.name} moved under the balls: {drift:0.00} across, {now.Y - at.Y:0.00} up, turned {angle:0.0}°");
        }
    }
}
