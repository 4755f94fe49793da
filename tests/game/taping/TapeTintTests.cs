using System.Numerics;
using Parcel.Game.Content;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>The strip shows where it was laid: brown on the seam, a warning red where the run drifted beside it.</summary>
[Collection(GameCollection.Name)]
public class TapeTintTests
{
    static (int laid, int warned) Rings(GameRun run)
    {
        int laid = 0, warned = 0;
        var strip = run.scene.Find(Names.TapeMesh)!;
        foreach (var r in strip.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.mesh!;
            for (int i = 0; i < m.vertexCount && i < m.colors.Length; i++)
                if (m.colors[i] == DispenserBuilder.TapeLaid) laid++;
                else if (m.colors[i] == DispenserBuilder.TapeOffSeam) warned++;
        }
        return (laid, warned);
    }

    [Theory]
    [InlineData(0f, 0, 0.02)]
    [InlineData(0.66f, 0.95, 1)]
    public void TapeLaidBesideTheSeam_IsDrawnInTheWarningColour_AsItIsLaid(float x, double fromShare, double toShare)
    {
        var run = new GameRun().Started();
        run.player.closeCover();
        if (!run.host.StepUntil(() => run.player.tape?.state == 2, 200)) throw new InvalidOperationException("the dispenser did not arrive");
        run.host.RunFor(0.5);
        double end = x == 0f ? BoxStagePlay.TapeTheSeam(run) : BoxStagePlay.TapeAFlap(run, 1f);
        // Halfway through the run already: the colour is there while the tape is laid, not only at the verdict.
        BoxStagePlay.RunUntil(run, end - 0.6);
        var (laid, warned) = Rings(run);
        Assert.True(laid + warned > 40, $"too little tape laid: {laid + warned} vertices");
        double share = warned / (double)(laid + warned);
        Assert.InRange(share, fromShare, toShare);
    }
}
