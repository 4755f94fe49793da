/*
 * Follows the player through one attempt at a box: packing, dropping the balls, closing and
 * taping, then a win, a fail or a restart, and on to the truck stage or the next level. The tests
 * drive it by setting its fields, calling its methods or pressing keys, and then let the headless
 * host run for a measured time, because much of what follows is delayed. The state string, the HUD
 * progress and the static global.gameStatus show how far it got. Pairs of short runs bracket a
 * delay: the first ends just before the effect, the second just after it.
 */
using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Flow;

[Collection(GameCollection.Name)]
public class PlayerTests
{
    /// <summary>
    /// Reads the flap's real rotation rather than the player's own angle field. The angle comes
    /// back from a quaternion, so a flap set to -60 reads as 300.
    /// </summary>
    static float ZAngle(GameObject cover) => Mathx.ToEuler(cover.transform.localRotation).Z;

    [Fact]
    public void StartUp_OpensTheFlaps_AndPreparesOneAttempt()
    {
        var run = new GameRun();
        // One frame opens the flaps but does not yet bring the dispenser; the attempt's objects
        // appear later, within the next 0.2 s.
        run.host.Step();
        var p = run.player;
        Assert.Equal("getItems", p.state);
        Assert.Equal(240f, ZAngle(p.cover1!), 2);
        Assert.Equal(300f, ZAngle(p.cover2!), 2);
        Assert.Equal(0.15f, run.progress);
        Assert.Null(run.scene.Find(Names.TapeDispenser));
        run.host.RunFor(0.2);
        Assert.NotNull(run.scene.Find(Names.TapeDispenser));
        Assert.NotNull(run.scene.Find(Names.HandPivot));
        Assert.NotNull(p.balls);
        Assert.NotNull(p.tape);
        Assert.Equal(3, p.itemsAmount);
        Assert.Equal("play", global.gameStatus);
    }

    // prepare called again by hand (--call T:Player.prepare) while an attempt stands, in each of the box stage's states.
    [Theory]
    [InlineData("getItems")]
    [InlineData("dropBalls")]
    [InlineData("tape")]
    [InlineData("lose")]
    public void APrepareCalledAgain_WithdrawsTheAttemptItReplaces_NeverASecondDispenserOrHand(string state)
    {
        // Started leaves the player in getItems, so that case needs no branch in the switch below.
        var run = new GameRun().Started();
        var p = run.player;
        switch (state)
        {
            case "dropBalls": run.scene.Find("BallsPivot")!.GetComponent<balls>()!.showHand(); break;
            case "tape": p.closeCover(); break;
            case "lose": p.boxFail(); break;
        }
        // Gives the state time to get under way, so that delayed calls are still pending when
        // prepare comes. The lose panel, for one, opens only some 1.7 s after a fail.
        run.host.RunFor(0.5);
        // Counts inactive objects too, as a hidden second dispenser would also be a leftover.
        // Objects already destroyed are left out.
        int Live(string name) => run.scene.allObjects.Count(o => o.name == name && !o.destroyed);

        Assert.True(NamedCall.Send(run.scene.Find("Player")!, "prepare"));
        // The second call comes with no frame in between, so it must also withdraw what the first
        // has just set up.
        Assert.True(NamedCall.Send(run.scene.Find("Player")!, "prepare"));
        run.host.Step();

        Assert.Equal((1, 1), (Live("Tape Dispenser"), Live("Hand Pivot")));
        // The player must hold the tape of the dispenser that survived, not a reference to a
        // withdrawn one; true lets the search find it on an inactive object.
        Assert.Same(run.scene.Find("Tape Dispenser")!.GetComponentInChildren<tape>(true), p.tape);
        // What the replaced attempt had coming (the lose panel after a fail) is called off with it.
        run.host.RunFor(3);
        Assert.NotEqual("lose", global.gameStatus);
    }

    [Fact]
    public void PackingCompletes_OnlyWhenEveryTermHolds_AndNotBeforeTheCheckReturns()
    {
        var run = new GameRun().Started();
        var p = run.player;
        // With canCheck off, a full item count alone must not finish the packing. The count is set
        // by hand, so no piece has to be carried.
        p.canCheck = false;
        p.itemsInside = p.itemsAmount;
        run.host.Step();
        Assert.Equal("getItems", p.state);
        // The check comes back after 1 s: at 0.95 s the state must still be getItems, at 1.05 s it
        // must have moved on.
        p.Invoke(nameof(player.nowCanCheck), 1f);
        run.host.RunFor(0.95);
        Assert.Equal("getItems", p.state);
        run.host.RunFor(0.1);
        Assert.Equal("dropBalls", p.state);
        Assert.Equal(0.34f, run.progress);
        Assert.Equal(1, p.balls!.state);
    }

    [Theory]
    [InlineData("avoid")]
    [InlineData("drag")]
    [InlineData("missing item")]
    [InlineData("not playing")]
    public void PackingDoesNotComplete_WhileATermFails(string failing)
    {
        var run = new GameRun().Started();
        var p = run.player;
        // The count is made complete first, so that what the case spoils below is what holds the
        // packing back.
        p.itemsInside = p.itemsAmount;
        switch (failing)
        {
            // Lets an item enter the checker's trigger, as a piece lying in the forbidden zone
            // would.
            case "avoid": Touch.Enter(run.Get<Parcel.Game.Packing.checker>(Names.BoxChecker), Touch.Tagged(run.scene, Tags.Item)); break;
            case "drag": p.dragItem = true; break;
            case "missing item": p.itemsInside--; break;
            case "not playing": global.gameStatus = GameStatus.lose; break;
        }
        run.host.RunFor(0.5);
        Assert.Equal("getItems", p.state);
    }

    [Fact]
    public void KeyC_ClosesTheCover_AtRateTen()
    {
        var run = new GameRun().Started();
        var p = run.player;
        run.host.PressKey(Key.C);
        run.host.Step();
        Assert.Equal("tape", p.state);
        Assert.Equal(0.545f, run.progress);
        Assert.False(run.player.boxItemsControll!.activeSelf);
        Assert.Contains("CloseBox", AudioManager.Instance.played);
        // Each frame the flaps cover frame time × 10 of their remaining way.
        float before = p.coverAngle1;
        // A step is 1/60 s, so a frame covers 10/60, a sixth, of the way left: a flap at 240 would
        // go to 200, then to about 166.7. The way shrinks by a share each time, which is why the
        // end angles below are compared with a tolerance.
        run.host.Step();
        Assert.Equal(before - before * (10f / 60f), p.coverAngle1, 3);
        run.host.RunFor(0.25);
        Assert.Equal(1, p.tape!.state);
        run.host.RunFor(1.5);
        Assert.Equal(0f, p.coverAngle1, 1);
        Assert.Equal(180f, p.coverAngle2, 1);
    }

    [Fact]
    public void AFail_TipsTheBoxOut_ThenDropSoundAndLosePanel()
    {
        var run = new GameRun().Started();
        var p = run.player;
        p.closeCover();
        p.boxFail();
        Assert.Equal("lose", p.state);
        // The drop sound falls between 0.2 and 0.3 s after the fail, the lose status between 1.7
        // and 1.8 s.
        run.host.RunFor(0.2);
        Assert.DoesNotContain("DropBox", AudioManager.Instance.played);
        run.host.RunFor(0.1);
        Assert.Contains("DropBox", AudioManager.Instance.played);
        run.host.RunFor(1.4);
        Assert.Equal("play", global.gameStatus);
        run.host.RunFor(0.1);
        Assert.Equal("lose", global.gameStatus);
        Assert.Equal("关卡 1失败", run.failLabel);
        run.host.RunFor(6);
        Assert.Equal(90f, p.coverAngle1, 1);
        Assert.Equal(90f, p.coverAngle2, 1);
        var pos = p.box!.transform.localPosition;
        Assert.Equal(3f, pos.Y, 1);
        // The box's own up axis, turned by its rotation. A Y under -0.95 puts it within about 18
        // degrees of pointing straight down.
        var turned = Vector3.Transform(Vector3.UnitY, p.box.transform.localRotation);
        Assert.True(turned.Y < -0.95f, "the box is almost upside down");
    }

    /// <summary>The lowest the HUD reaches at the top of the screen, as a fraction of the screen's height from the bottom.</summary>
    static float HudBottom(GameRun run)
    {
        var bar = run.hud.progressBar!.GetComponent<RectTransform>()!;
        var canvas = bar.canvas!;
        // rect.y is the bar's lower edge in its own space. It goes to canvas space, then to screen
        // pixels, and is divided by the screen's height, so the result compares directly with a
        // viewport Y.
        var bottom = Vector2.Transform(new Vector2(0, bar.rect.y), bar.LocalToCanvas(run.scene.screenSize));
        return canvas.CanvasToScreen(bottom, run.scene.screenSize).Y / run.scene.screenSize.Y;
    }

    /// <summary>
    /// All three sizes have the same 9:16 shape and differ only in pixels, so the box must fit
    /// whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    [InlineData(720, 1280)]
    public void AFail_EndsWithTheWholeUpturnedBox_InThePictureBelowTheHud(int width, int height)
    {
        var run = new GameRun();
        // Set before Started, so that start-up already runs at this size.
        run.scene.screenSize = new Vector2(width, height);
        run.Started();
        var p = run.player;
        p.closeCover();
        run.host.RunFor(0.5);
        p.boxFail();
        float hud = HudBottom(run);
        var cam = run.scene.mainCamera!;
        (float lowest, float highest, float left, float right) seen = (1, 0, 1, 0);
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            run.host.Step();
            // The first 3 s, while the box is still tipping, are not measured; the remaining 3 s
            // must keep it in view throughout.
            if (frame < 3 * 60) continue;
            // Every corner of the box's boards, flaps included, through the main camera.
            foreach (var r in p.box!.GetComponentsInChildren<MeshRenderer>())
                foreach (var v in r.mesh!.vertices)
                {
                    var at = cam.WorldToViewportPoint(r.transform.TransformPoint(v));
                    Assert.True(at.Z > 0, "a board behind the camera");
                    seen = (MathF.Min(seen.lowest, at.Y), MathF.Max(seen.highest, at.Y), MathF.Min(seen.left, at.X), MathF.Max(seen.right, at.X));
                }
        }
        Assert.True(seen.highest < hud, $"the box reaches {seen.highest:0.000} of the screen's height, the HUD comes down to {hud:0.000}");
        Assert.True(seen.lowest > 0 && seen.left > 0 && seen.right < 1, $"the box leaves the picture: {seen}");
    }

    [Fact]
    public void AWellTapedBox_ThrowsConfettiUpOverIt_AndARestartClearsIt()
    {
        var run = new GameRun().Started();
        var p = run.player;
        p.closeCover();
        run.host.RunFor(0.5);
        p.boxWin();
        run.host.RunFor(0.4);
        var fx = p.winFx!;
        Assert.True(fx.particleCount >= 50, $"{fx.particleCount} pieces of confetti");
        var box = p.box!.transform.position;
        // The average height is taken, so a few stray pieces cannot decide it: the cloud as a
        // whole must be 1.5 above the box.
        Assert.True(fx.particles.ToArray().Average(q => q.position.Y) > box.Y + 1.5f, "the confetti is not thrown up");
        Assert.True(fx.particles.ToArray().Select(q => fx.ColorOf(q)).Distinct().Count() > 3, "the confetti is all one colour");
        p.restart();
        run.host.Step();
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void RestartInTheTapeState_PutsEverythingBackAsAtStartUp()
    {
        var run = new GameRun().Started();
        var p = run.player;
        var firstDispenser = run.scene.Find(Names.TapeDispenser);
        var firstItems = run.scene.FindGameObjectsWithTag(Tags.Item);
        p.closeCover();
        run.host.RunFor(0.5);
        // Stands in for a strip of tape stuck to a flap. It hangs under cover2, which outlives the
        // restart, so it has to be removed separately from the dispenser.
        var tapeMesh = run.scene.Create("TapeMesh", p.cover2!.transform);
        run.host.PressKey(Key.Q);
        run.host.Step();
        Assert.Null(firstDispenser!.scene);
        Assert.Null(tapeMesh.scene);
        Assert.All(firstItems, i => Assert.Null(i.scene));
        Assert.Equal("getItems", p.state);
        Assert.Equal(240f, p.coverAngle1);
        // The field holds -60 where the flap's rotation reads as 300 at start-up.
        Assert.Equal(-60f, p.coverAngle2);
        Assert.Equal(p.startBoxPos, p.box!.transform.localPosition);
        Assert.True(run.player.boxItemsControll!.activeSelf);
        Assert.Equal(3, run.scene.FindGameObjectsWithTag(Tags.Item).Count);
        // The restart's own frame leaves no dispenser; the new one comes with the delayed
        // preparation, within the following 0.06 s.
        Assert.Null(run.scene.Find(Names.TapeDispenser));
        run.host.RunFor(0.06);
        Assert.NotNull(run.scene.Find(Names.TapeDispenser));
        Assert.Equal(0, p.tape!.state);
        Assert.Equal(3, p.itemsAmount);
    }

    [Fact]
    public void KeyT_FadesIntoTheTruckStage_WhenTheFadeCoversTheScreen()
    {
        var run = new GameRun().Started();
        var boxStage = run.scene.Find(Names.BoxStage)!;
        run.host.PressKey(Key.T);
        run.host.Step();
        Assert.Equal("fadeScene", run.canvasClip);
        // The stages swap while the fade covers the screen: the box stage is still on after 0.3 s
        // and off 0.15 s later. The player's state turns to truck only after that, and the fade
        // object is switched off last.
        run.host.RunFor(0.3);
        Assert.True(boxStage.activeSelf);
        run.host.RunFor(0.15);
        Assert.False(boxStage.activeSelf);
        Assert.True(run.player.scene2!.activeSelf);
        Assert.Equal(0.742f, run.progress);
        run.host.RunFor(0.15);
        Assert.Equal("truck", run.player.state);
        run.host.RunFor(0.5);
        Assert.False(run.hud.transform.Find(Names.Fade)!.gameObject.activeSelf);
    }

    [Fact]
    public void NextLevel_FromTheTruckStage_ClearsIt_AndLoadsTheNextLayout()
    {
        var run = new GameRun().Started();
        var hud = run.Get<ui>(Names.Canvas);
        run.player.boxWin();
        run.host.RunFor(1.1);
        hud.nextScene();
        run.host.RunFor(0.3);
        hud.next();
        run.host.Step();
        Assert.True(run.log.Contains("nextlvl"));
        Assert.Equal("getItems", run.player.state);
        Assert.True(run.player.scene1!.activeSelf);
        Assert.False(run.player.scene2!.activeSelf);
        Assert.Equal(0.15f, run.progress);
        // Both counters start at 1 and rise together, so the label shows 2 as well.
        Assert.Equal((2, 2), (global.currentLevel, global.loopLevel));
        Assert.Equal("关卡 2", run.levelLabel);
        run.host.RunFor(0.1);
        Assert.Equal(3, run.player.itemsAmount);  // level 2: three pieces
    }
}
