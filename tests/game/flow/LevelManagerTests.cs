/*
 * Checks which layout the levelManager puts into the scene for a level number, and what it reports
 * to analytics. The tests boot a GameRun, fetch the component by name and compare its level field,
 * the scene's objects and the recorded events. Where an old layout must be gone, the host is
 * stepped first and the scene is looked at afterwards.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Flow;

[Collection(GameCollection.Name)]
public class LevelManagerTests
{
    [Fact]
    public void StartUp_LoadsTheCurrentLayoutUnderTheBoxStage_AndReportsTheShownLevel()
    {
        // The two numbers differ so that a mix-up shows: level 2 picks the layout, loopLevel 9 is
        // what the label and the event carry.
        var run = new GameRun(p => { p.SetInt("level", 2); p.SetInt("loopLevel", 9); p.SetInt("coins", 33); });
        // Loading is delayed: no event by 0.09 s, but layout and event are there by 0.14 s.
        run.host.RunFor(0.09);
        Assert.Empty(run.analytics.events);
        run.host.RunFor(0.05);
        var lm = run.Get<levelManager>(Names.LevelManager);
        Assert.NotNull(lm.level);
        Assert.Equal("Level level02(Clone)", lm.level!.name);
        Assert.Same(lm.scene1!.transform, lm.level.transform.parent);
        Assert.Equal(Vector3.Zero, lm.level.transform.localPosition);
        Assert.Equal(("game_started", "9"), (run.analytics.events.Single().evt, run.analytics.events.Single().level));
        var hud = run.Get<ui>(Names.Canvas);
        Assert.Equal("关卡 9", run.levelLabel);
        Assert.Equal("33", run.coinsLabel);
    }

    [Fact]
    public void InTheTruckStage_TheTruckLayoutIsLoaded_WithoutAnalytics()
    {
        var run = new GameRun().Started();
        var lm = run.Get<levelManager>(Names.LevelManager);
        var boxLayout = lm.level!;
        run.player.state = StageState.truck;
        lm.loadLevel(1);
        run.host.Step();
        Assert.True(boxLayout.destroyed);
        Assert.Same(lm.scene2!.transform, lm.level!.transform.parent);
        // The single event is the one from Started; the truck layout adds none.
        Assert.Single(run.analytics.events);
    }

    [Fact]
    public void LevelRestart_RecreatesTheLayout_AndReportsAgain()
    {
        var run = new GameRun().Started();
        var lm = run.Get<levelManager>(Names.LevelManager);
        var first = lm.level!;
        lm.levelRestart();
        Assert.NotSame(first, lm.level);
        run.host.Step();
        Assert.Null(first.scene);
        Assert.Equal(2, run.analytics.events.Count(e => e.evt == "game_started"));
        Assert.Equal(3, run.scene.FindGameObjectsWithTag(Tags.Item).Count);
    }

    [Fact]
    public void ClearLevel_LeavesObjectsMovedOutOfTheLayout()
    {
        var run = new GameRun().Started();
        var lm = run.Get<levelManager>(Names.LevelManager);
        var moved = lm.level!.transform.GetChild(0).gameObject;
        moved.transform.SetParent(null, true);
        lm.clearLevel();
        run.host.Step();
        Assert.NotNull(moved.scene);
        // Of the level's three pieces only the moved one is left, since clearing takes what still
        // hangs under the layout.
        Assert.Single(run.scene.FindGameObjectsWithTag(Tags.Item));
    }

    [Fact]
    public void ANumberOutsideTheLayouts_LoadsNothing_AndSaysSo()
    {
        var run = new GameRun().Started();
        var lm = run.Get<levelManager>(Names.LevelManager);
        lm.loadLevel(99);
        Assert.Null(lm.level);
        Assert.True(run.log.Contains("no box-stage layout 99"));
    }
}
