using Parcel.Dev.Autoplay;
using Parcel.Tests.Game;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>
/// The trim in the real game: the bot fails level 1's box on purpose and pours again. The balls are kept for the
/// retry (switched off, their bodies waiting), so no crowd of bodies leaves the world and nothing is trimmed: the
/// next pour finds Jitter2's pool of islands with the room it had, and allocates none. With the trim ready and
/// without it, the scene after the second pour is the same to the last digit.
/// </summary>
[Collection(GameCollection.Name)]
public class TrimInTheGameTest
{
    static (string dump, int trims) Played(bool trims)
    {
        var run = new GameRun();
        var world = PhysicsWorld.Of(run.scene);
        if (!trims) world.trimAfterRemovals = int.MaxValue;
        var bot = new AutoPlayer(run.scene, AutoPlayer.Mode.Lose, levels: 1);
        run.host.script.feed = bot;
        Assert.True(run.host.StepUntil(() => bot.levels.Count > 0 && bot.levels[0].boxAttempts == 2, 60 * 120), "the bot never retried the box");
        run.host.RunFor(12.0);
        Assert.Null(bot.failure);
        return (SceneDump.ToJson(run.scene), world.trimCount);
    }

    [Fact]
    public void ABoxRetried_KeepsItsBalls_SoNothingIsTrimmed_AndTheNextPourSettlesExactlyAsUntrimmed()
    {
        var trimmed = Played(trims: true);
        var untrimmed = Played(trims: false);
        Assert.Equal(0, trimmed.trims);
        Assert.Equal(0, untrimmed.trims);
        Assert.True(untrimmed.dump == trimmed.dump, "the scenes parted: the trim changed what the physics does");
    }
}
