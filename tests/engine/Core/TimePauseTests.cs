/*
 * Covers TimePause, which stops a scene's game time while at least one holder has asked for it,
 * and PauseWhileActive, which holds it for as long as its object is active in the scene. Holders
 * are told apart by identity, and the time scale found at the first hold returns with the last
 * release.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Core;

public class TimePauseTests
{
    sealed class Caller : Component
    {
        public int ranAt = -1;
        void due() => ranAt = scene.frame;
    }

    [Fact]
    public void WhileAnythingHoldsThePause_GameTimeStands_AndTheOldScaleComesBackWithTheLastRelease()
    {
        var t = new TestScene();
        var clock = t.scene.clock;
        clock.timeScale = 0.5f;
        var pause = TimePause.Of(t.scene);
        object panel = new(), menu = new();

        pause.Hold(panel);
        pause.Hold(menu);
        // The panel holds twice but needs one release, so holds are not counted per holder. Its
        // surplus release below must not use up the menu's hold either, nor may that of a
        // stranger.
        pause.Hold(panel);
        t.Step();
        Assert.Equal((true, 0f, 0f), (pause.isPaused, clock.timeScale, clock.deltaTime));
        Assert.True(clock.unscaledDeltaTime > 0f);

        pause.Release(panel);
        pause.Release(panel);
        Assert.Equal(0f, clock.timeScale);
        pause.Release(new object());
        Assert.Equal(0f, clock.timeScale);
        pause.Release(menu);
        Assert.Equal((false, 0.5f), (pause.isPaused, clock.timeScale));
        Assert.Empty(pause.heldBy);
    }

    [Fact]
    public void ACallDueDuringThePause_RunsAsLateAsThePauseLasted()
    {
        var t = new TestScene();
        var c = t.Add<Caller>("C");
        c.Invoke("due", 1f);
        t.Step(20);
        TimePause.Of(t.scene).Hold(this);
        t.Step(180);
        TimePause.Of(t.scene).Release(this);
        t.Step(39);
        Assert.Equal(-1, c.ranAt);
        t.Step();
        // The delay of 1 s is sixty frames of running time: 20 before the pause and 40 after it,
        // with the 180 paused frames added on top.
        Assert.Equal(60 + 180, c.ranAt);
    }

    [Fact]
    public void APanelThatPauses_HoldsWhileItIsOpen_HoweverItCloses()
    {
        var t = new TestScene();
        var pause = TimePause.Of(t.scene);
        var panel = t.scene.Create("Panel");
        panel.SetActive(false);
        panel.AddComponent<PauseWhileActive>();
        Assert.False(pause.isPaused);

        panel.SetActive(true);
        Assert.True(pause.isPaused);
        panel.SetActive(false);
        Assert.False(pause.isPaused);

        var parent = t.scene.Create("Hud");
        panel.transform.SetParent(parent.transform, false);
        panel.SetActive(true);
        Assert.True(pause.isPaused);
        // Only the parent is switched off, so the hold has to follow the panel's effective state
        // in the hierarchy and not its own switch.
        parent.SetActive(false);
        Assert.False(pause.isPaused);
        parent.SetActive(true);
        Assert.True(pause.isPaused);
        // Destroyed while it still holds, so destruction has to release the pause as well, or game
        // time would stay stopped with nobody left to free it.
        GameObject.Destroy(panel);
        t.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(1f, t.scene.clock.timeScale);
    }
}
