/*
 * Runs each entry of EndingSteps against a game of its own, waits until what the ended attempt had
 * scheduled would have come, and then examines the new attempt. The checks cover the visible stage
 * and panels, the count of dispensers and hands, and the sounds and saves made since the ending.
 * The same run then packs the box with planned pointer strokes and wins it, which shows that the
 * new attempt works as well as looks right.
 */
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Flow;

/// <summary>
/// An attempt ended by a restart or the next level, at moments when it still had something pending, leaves nothing
/// behind: the fresh attempt has one dispenser and one hand, is in play on the box stage, and packs and completes.
/// </summary>
[Collection(GameCollection.Name)]
public class AttemptTests
{
    /// <summary>Ways to end an attempt while it still has something to come; each plays from a fresh game.</summary>
    public static TheoryData<string> Endings => new(EndingSteps.Keys);

    /// <summary>
    /// The keys are both the test names and the lookup, and their wording matters: a key that
    /// starts with "Q before" makes the test skip Started, so that its step meets a game not yet
    /// set up.
    /// </summary>
    static readonly Dictionary<string, Action<GameRun>> EndingSteps = new()
    {
        ["Q 0.5 s after boxFail, the lose panel pending"] = run => { Fail(run); run.host.RunFor(0.5); Press(run, Key.Q); },
        ["Q 0.1 s after boxFail, the drop sound pending"] = run => { Fail(run); run.host.RunFor(0.1); Press(run, Key.Q); },
        ["the HUD's quiet restart 0.5 s after boxFail"] = run => { Fail(run); run.host.RunFor(0.5); run.hud.restartButton(); },
        ["the lose panel's retry 0.5 s after boxFail"] = run => { Fail(run); run.host.RunFor(0.5); run.hud.restart(); },
        ["the lose panel's retry 0.1 s after the panel came in"] = run => { Fail(run); run.host.RunFor(1.85); run.hud.restart(); },
        ["the camera pivot's restart 0.5 s after boxFail"] = run => { Fail(run); run.host.RunFor(0.5); run.Get<game>(Names.CameraPivot).restart(); },
        ["Q 0.3 s after boxWin, the fade pending"] = run => { run.player.closeCover(); run.player.boxWin(); run.host.RunFor(0.3); Press(run, Key.Q); },
        ["Q during the fade after T"] = run => { Press(run, Key.T); run.host.RunFor(0.2); Press(run, Key.Q); },
        ["Q in the truck stage, before it has started"] = run => { Press(run, Key.T); run.host.RunFor(0.43); Press(run, Key.Q); },
        ["Q in the truck stage"] = run => { Press(run, Key.T); run.host.RunFor(1); Press(run, Key.Q); },
        ["Q in the truck stage, the win panel pending"] = run =>
        {
            // The win panel is scheduled a second ahead and Q follows on the next step, so nearly
            // the whole delay is still to run when the attempt ends.
            Press(run, Key.T);
            run.host.RunFor(1);
            run.hud.Invoke(nameof(ui.showWin), 1f);
            Press(run, Key.Q);
        },
        ["T then Q, three times"] = run =>
        {
            // Three rounds in one game, so that anything a single restart leaves over would add up
            // in the counts of live objects.
            for (int i = 0; i < 3; i++) { Press(run, Key.T); run.host.RunFor(1); Press(run, Key.Q); run.host.RunFor(0.3); }
        },
        ["Q twice within 0.05 s"] = run => { Press(run, Key.Q); run.host.RunFor(0.02); Press(run, Key.Q); },
        ["Q before the first attempt is prepared"] = run => { run.host.RunFor(0.12); Press(run, Key.Q); },
        ["Q before the level's first load"] = run => { run.host.RunFor(0.05); Press(run, Key.Q); },
        ["Q while the hand's closeCover is pending"] = run =>
        {
            // The state is set by hand instead of packing the box. Q comes 0.2 s into a delay of
            // 0.5 s, so closeCover would still fall due about 0.3 s into the new attempt.
            run.player.state = StageState.dropBalls;
            run.player.Invoke(nameof(player.closeCover), 0.5f);
            run.host.RunFor(0.2);
            Press(run, Key.Q);
        },
        ["the win panel's next after the truck stage"] = run =>
        {
            run.player.closeCover();
            run.player.boxWin();
            run.host.RunFor(2);
            run.hud.showWin();
            run.host.RunFor(0.5);
            run.hud.next();
        },
        ["the next level before the truck stage has started"] = run => { Press(run, Key.T); run.host.RunFor(0.43); run.hud.next(); },
        ["the next level 0.5 s after boxFail"] = run => { Fail(run); run.host.RunFor(0.5); run.hud.next(); },
    };

    static void Fail(GameRun run)
    {
        // The cover is closed before the failure, as it is before boxWin in the winning steps.
        run.player.closeCover();
        run.player.boxFail();
    }

    static void Press(GameRun run, Key key)
    {
        // The key is followed by one step, so the game has had a frame to act on it before the
        // caller goes on.
        run.host.PressKey(key);
        run.host.Step();
    }

    /// <summary>
    /// Destroyed objects are skipped because they can still be in the list; hidden ones count, so
    /// an inactive leftover is found too.
    /// </summary>
    static int Live(GameRun run, string name) => run.scene.allObjects.Count(o => o.name == name && !o.destroyed);

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnEndedAttempt_LeavesNothingBehind_AndTheNextOnePacksAndCompletes(string ending)
    {
        var run = new GameRun();
        // The first set-up is 0.15 s in; the endings that must come before it start the game themselves.
        if (!ending.StartsWith("Q before", StringComparison.Ordinal)) run.Started();
        EndingSteps[ending](run);
        // Taken after the ending and before the wait, so that only sounds and saves made from here
        // on are held against the new attempt.
        int soundsBefore = AudioManager.Instance.played.Count, savesBefore = run.prefs.saves;

        // Past every delay the ended attempt had pending.
        run.host.RunFor(2.5);
        // The player is fetched after the wait, and all later checks use this one.
        var p = run.player;
        Assert.Equal("getItems", p.state);
        Assert.Equal("play", global.gameStatus);
        Assert.True(p.scene1!.activeSelf, "the box stage is shown");
        Assert.False(p.scene2!.activeSelf, "the truck stage is hidden");
        Assert.False(run.hud.transform.Find(Names.LosePanel)!.gameObject.activeSelf, "the lose panel came in over the new attempt");
        Assert.False(run.hud.transform.Find(Names.Fade)!.gameObject.activeSelf, "the fade still covers the screen");
        Assert.Equal(0.15f, run.progress);
        Assert.Equal(1, Live(run, "Tape Dispenser"));
        Assert.Equal(1, Live(run, "Hand Pivot"));
        // The player must hold the dispenser now in the scene; a reference kept from the ended
        // attempt would be a different object.
        Assert.Same(run.scene.Find(Names.TapeDispenser)!.GetComponent<Parcel.Game.Taping.tape>(), p.tape);
        // The list of played sounds only grows during this wait, so skipping the earlier count
        // leaves those played since the ending.
        Assert.DoesNotContain("DropBox", AudioManager.Instance.played.Skip(soundsBefore));
        Assert.DoesNotContain("Vzhuh", AudioManager.Instance.played.Skip(soundsBefore));
        // The amount to pack must match the tagged pieces actually present, so pieces left from
        // the old attempt or a stale count would show here.
        Assert.Equal(run.scene.FindGameObjectsWithTag(Tags.Item).Count, p.itemsAmount);
        Assert.Equal(savesBefore, run.prefs.saves);

        // The fresh attempt packs by pointer strokes and completes.
        var plans = StrokePlanner.FromDump(SceneDump.ToJson(run.scene), firstPress: run.scene.clock.timeAsDouble + 0.1);
        foreach (var plan in plans) run.host.script.Add(new InputScript.Stroke(plan.from, plan.to, plan.at, plan.duration));
        // The plans carry times on the scene's clock but RunFor takes a duration, so the present
        // time is subtracted: with the last release at 9 s and the clock at 3 s it runs 7.1 s,
        // which leaves 1.1 s after the release for the state to change.
        run.host.RunFor(StrokePlanner.LastRelease(plans) - run.scene.clock.timeAsDouble + 1.1);
        Assert.Equal("dropBalls", p.state);
        p.closeCover();
        run.host.RunFor(0.3);
        Assert.Equal(1, p.tape!.state);
        p.boxWin();
        // The truck stage comes in only some time after boxWin, so the hand-over is given 1.6 s
        // before it is checked.
        run.host.RunFor(1.6);
        Assert.True(p.scene2.activeSelf, "the won box hands over to the truck stage");
        Assert.Equal("truck", p.state);
    }
}
