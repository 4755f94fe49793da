/*
 * Checks the static counters and mute flags of global: how they are read from stored preferences
 * at start-up and when they are written back. Each test builds a GameRun, passing a callback that
 * fills the preferences where stored values matter, calls Started(), and then reads global or the
 * run's prefs, labels and log. Since global is static, its values outlive a test, so every test
 * starts a new run before reading them. The shared collection keeps xUnit from running these tests
 * in parallel with others that belong to it.
 */
using Parcel.Game.Flow;
using Xunit;

namespace Parcel.Tests.Game.Flow;

[Collection(GameCollection.Name)]
public class GlobalTests
{
    [Fact]
    public void FirstLaunch_WithAnEmptyStore_StartsAtLevelOneUnmuted()
    {
        var run = new GameRun().Started();
        Assert.Equal((1, 1, 0, false, false), (global.currentLevel, global.loopLevel, global.coins, global.vibrateMute, global.soundMute));
        Assert.Equal("play", global.gameStatus);
        // Single() throws on none or several, so this also proves that start-up sends exactly one
        // event.
        Assert.Equal(("game_started", "1"), (run.analytics.events.Single().evt, run.analytics.events.Single().level));
        Assert.Equal("关卡 1", run.levelLabel);
        Assert.Equal("0", run.coinsLabel);
    }

    [Theory]
    [InlineData(ShippedLevels.Count + 1, 50, 1, 50)]   // past the last layout: layout 1, the counter kept
    [InlineData(ShippedLevels.Count, 50, ShippedLevels.Count, 50)]
    [InlineData(0, 5, 1, 5)]      // never written by the game; played as layout 1
    public void StoredLevel_WrapsPastTheLastLayout_AndKeepsTheCounter(int storedLevel, int storedLoop, int expectLevel, int expectLoop)
    {
        var run = new GameRun(p => { p.SetInt("level", storedLevel); p.SetInt("loopLevel", storedLoop); }).Started();
        Assert.Equal(expectLevel, global.currentLevel);
        Assert.Equal(expectLoop, global.loopLevel);
        // The label follows the loop counter and the layout follows currentLevel: one past the
        // last level with loop 50 shows 50 but loads "Level level01(Clone)".
        Assert.Equal($"关卡 {expectLoop}", run.levelLabel);
        Assert.Equal($"Level level{expectLevel:00}(Clone)", run.Get<levelManager>(Names.LevelManager).level!.name);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void StoredVibrate_MutesBothFeedbacks_OnlyWhenExactlyOne(int stored, bool muted)
    {
        new GameRun(p => p.SetInt("vibrate", stored)).Started();
        Assert.Equal(muted, global.vibrateMute);
        Assert.Equal(muted, global.soundMute);
    }

    [Theory]
    [InlineData("win", 4, 8)]
    [InlineData("ui", 3, 7)]
    public void SaveSettings_WritesCountersAheadOnlyForAWin_AndFlushes(string type, int level, int loop)
    {
        var run = new GameRun().Started();
        global.currentLevel = 3; global.loopLevel = 7; global.coins = 40; global.vibrateMute = true;
        // Compared as a difference, so saves made during start-up do not count.
        int savesBefore = run.prefs.saves;
        global.saveSettings(type);
        Assert.Equal(level, run.prefs.GetInt("level"));
        Assert.Equal(loop, run.prefs.GetInt("loopLevel"));
        Assert.Equal(40, run.prefs.GetInt("coins"));
        Assert.Equal(1, run.prefs.GetInt("vibrate"));
        Assert.Equal(savesBefore + 1, run.prefs.saves);
        // A win stores 3 + 1 and 7 + 1, but the counters in memory stay at 3 and 7 until the
        // player goes on.
        Assert.Equal((3, 7), (global.currentLevel, global.loopLevel));
    }

    [Theory]
    [InlineData("coins", -40, "coins", 0)]
    [InlineData("coins", int.MinValue, "coins", 0)]
    [InlineData("loopLevel", -3, "loopLevel", 1)]
    [InlineData("level", -3, "level", 1)]
    public void AStoredValueTheGameNeverWrites_ReadsAsANewGamesValue_WithALine(string key, int stored, string logged, int expect)
    {
        var run = new GameRun(p => p.SetInt(key, stored)).Started();
        var value = key switch { "coins" => global.coins, "loopLevel" => global.loopLevel, _ => global.currentLevel };
        Assert.Equal(expect, value);
        // The line has to quote the rejected number itself, formatted without culture, and only
        // one line may match.
        Assert.Single(run.log.Messages, m => m.Contains($"stored {logged}") && m.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (key == "coins") Assert.Equal("0", run.coinsLabel);
    }

    [Fact]
    public void Counters_StopAtTheLargestValue_InsteadOfWrappingNegative()
    {
        var run = new GameRun(p => { p.SetInt("loopLevel", int.MaxValue); p.SetInt("level", ShippedLevels.Count); }).Started();
        global.saveSettings("win");
        Assert.Equal(int.MaxValue, run.prefs.GetInt("loopLevel"));
        // The save stores one past the last layout, unwrapped; the wrap to 1 shows only after
        // next().
        Assert.Equal(ShippedLevels.Count + 1, run.prefs.GetInt("level"));
        run.hud.next();
        Assert.Equal((1, int.MaxValue), (global.currentLevel, global.loopLevel));
        // The plain sum would pass the largest int by 3, so it is held there; adding 1 still fits
        // and is exact.
        Assert.Equal(int.MaxValue, global.Raised(int.MaxValue - 2, 5));
        Assert.Equal(int.MaxValue - 1, global.Raised(int.MaxValue - 2, 1));
    }

    [Fact]
    public void CoinsLandedAfterTheLastSave_AreKeptWhenTheGameCloses_TheCountersAsSaved()
    {
        var run = new GameRun(p => { p.SetInt("level", 3); p.SetInt("loopLevel", 7); p.SetInt("coins", 40); }).Started();
        // Won: the win save stores the next level; then the level's coin icons land.
        global.saveSettings("win");
        global.coins += 20;
        int saves = run.prefs.saves;
        run.scene.Quit();
        // Coins are the live 40 + 20, while level and loop keep the 4 and 8 of the win save, not
        // the live 3 and 7.
        Assert.Equal((4, 8, 60), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel"), run.prefs.GetInt("coins")));
        Assert.Equal(saves + 1, run.prefs.saves);
        // Nothing new since: closing writes nothing.
        run.scene.Quit();
        Assert.Equal(saves + 1, run.prefs.saves);
    }

    [Fact]
    public void StartUp_SetsSixtyFramesAndSwitchesHapticsOn()
    {
        var run = new GameRun().Started();
        Assert.Equal(60, run.scene.clock.targetFrameRate);
        Assert.True(run.scene.services.haptics.enabled);
    }
}
