/*
 * Plays levels to a loss or a win and checks the texts, stars and badges that the HUD then shows.
 * Losses come from a tape run far off the seam or a truck loaded to one side; wins come from loads
 * that stay upright, with or without a lean. The levelScore object links the two: it collects the
 * box and truck results during a level, gives the reason for a loss and the number of stars, and
 * is reset by nextLevel. Tape results are forced by writing the tape's distances and then calling
 * checkStop, which must wait until the cover has closed.
 */
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>What the end-of-level panels tell the player: why a level was lost, and how well a won one went.</summary>
[Collection(GameCollection.Name)]
public class EndPanelTests
{
    static string Reason(GameRun run) => run.hud.failReason!.text;

    [Fact]
    public void ABadlyTapedBox_SaysTheTapeRanOffTheSeam_UnderTheLevelsFailLine()
    {
        // A loop level of 7 makes the number in the fail line recognisable.
        var run = new GameRun(p => p.SetInt("loopLevel", 7)).Started();
        run.player.closeCover();
        run.host.RunFor(1.3);
        // Two of the three units of tape lie beside the seam. That share of about 0.67 loses the
        // box, whereas 1.1 of 3 in a later test costs only a star.
        run.player.tape!.tapeDist = 3f;
        run.player.tape!.outsideDist = 2f;
        run.player.tape!.checkStop();
        run.host.RunFor(2);
        Assert.Equal("lose", global.gameStatus);
        Assert.Equal("关卡 7失败", run.failLabel);
        // Expected words come from the table the scene uses, so the check does not depend on which
        // language is active.
        var words = GameText.Of(run.scene).table;
        Assert.Equal(words.tapeOffSeam, Reason(run));
        Assert.Equal(words.tapeOffSeamTip, run.hud.failTip!.text);
    }

    [Theory]
    [InlineData(1, "left")]
    [InlineData(5, "right")]
    public void ATippedTruck_SaysWhichSideWasTooHeavy(int column, string side)
    {
        var run = new GameRun().Entered();
        // All three boxes go to one half: columns 1 for the left case, 4 and 5 for the right one.
        run.Load("Box3", column == 1 ? 1 : 4, 1);
        run.Load("Box2", column, 4);
        run.Load("Box1", column, 3);
        run.host.RunFor(1.6);
        Assert.Equal("lose", global.gameStatus);
        var words = GameText.Of(run.scene).table;
        Assert.Equal(side == "left" ? words.tooHeavyLeft : words.tooHeavyRight, Reason(run));
        Assert.Equal(words.tippedTip, run.hud.failTip!.text);
    }

    /// <summary>
    /// Loads the boxes in the order given and steps until the win, at most 600 steps. It throws if
    /// that never comes, since the panel checks would then fail for a misleading reason; the last
    /// half second lets the panel come up.
    /// </summary>
    static GameRun Won(GameRun run, params (string box, int x, int y)[] load)
    {
        foreach (var (box, x, y) in load) run.Load(box, x, y);
        if (!run.host.StepUntil(() => global.gameStatus == "win", 600)) throw new InvalidOperationException("the truck did not drive off");
        run.host.RunFor(0.5);
        return run;
    }

    /// <summary>
    /// Counts by colour, because stars that were not earned stay in the list.
    /// </summary>
    static int StarsShown(GameRun run) => run.hud.winStars.Count(s => s.color == ui.StarEarned);

    [Fact]
    public void AWellPlayedLevel_EarnsThreeStars_ShowsItsNumber_AndCountsTheRoadsCoinsAsTheyComeIn()
    {
        // The two heavier boxes stand on opposite sides with the small one between them, which
        // keeps the balance star; 31 is the level number the panel has to repeat.
        var run = Won(new GameRun(p => p.SetInt("loopLevel", 31)).Entered(), ("Box3", 1, 1), ("Box2", 5, 1), ("Box1", 3, 3));
        Assert.True(run.hud.transform.Find(Names.WinPanel)!.gameObject.activeSelf);
        Assert.Equal(GameText.Of(run.scene).table.Level(31), run.hud.winLevel!.text);
        Assert.Equal(3, StarsShown(run));
        Assert.Equal(UiIcon.Check, run.hud.tapeBadge!.transform.Find("Mark")!.gameObject.GetComponent<Image>()!.icon);
        // Level 1's road has three coins of 20; the truck drives over them under the panel.
        run.host.RunFor(4);
        Assert.Equal("+60", run.hud.winCoins!.text);
    }

    [Fact]
    public void ATruckLoadedToLeanTwelveDegrees_CostsTheBalanceStar()
    {
        // Two boxes on the left against the smallest on the right lean the truck without tipping
        // it, so the level is won but marked down.
        var run = Won(new GameRun().Entered(), ("Box3", 1, 1), ("Box2", 1, 4), ("Box1", 5, 5));
        Assert.Equal(2, StarsShown(run));
        Assert.Equal(UiIcon.Close, run.hud.balanceBadge!.transform.Find("Mark")!.gameObject.GetComponent<Image>()!.icon);
        // The tape badge must stay a check: a poor load may not spoil the other mark.
        Assert.Equal(UiIcon.Check, run.hud.tapeBadge!.transform.Find("Mark")!.gameObject.GetComponent<Image>()!.icon);
    }

    [Fact]
    public void ABoxFailedOnce_AndATruckTippedOnce_LeaveOneStar_TheNextLevelStartsAfresh()
    {
        var run = new GameRun().Started();
        var score = run.Get<levelScore>(Names.LevelScore);
        run.player.boxFail();
        run.host.RunFor(0.1);
        // Tells the score directly that the truck tipped, without loading one. Each kind of
        // failure takes one star: 3 - 1 - 1 = 1.
        score.truckTipped("left");
        Assert.Equal(1, score.stars);
        Assert.False(score.neatTape);
        Assert.False(score.steadyLoad);
        run.player.nextLevel();
        Assert.Equal(3, score.stars);
        Assert.Equal("", score.lossReason);
    }

    [Theory]
    [InlineData(0.55f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.1f, false)]
    public void ABoxWonWithAFifthOrMoreOfItsTapeBesideTheSeam_CostsTheTapeStar(float outside, bool neat)
    {
        // With 3 units of tape the limit is a fifth, 0.6: 0.55 is a share of about 0.18 and stays
        // neat, 0.6 is exactly 0.2 and already costs the star, 1.1 costs no more than that.
        var run = new GameRun().Started();
        var score = run.Get<levelScore>(Names.LevelScore);
        run.player.closeCover();
        run.host.RunFor(1.3);
        run.player.tape!.tapeDist = 3f;
        run.player.tape!.outsideDist = outside;
        run.player.tape!.checkStop();
        // Reaching the truck stage proves the box was won, so a missing star is a markdown and not
        // a loss.
        Assert.Equal("truck", run.player.state);
        Assert.Equal(neat, score.neatTape);
        Assert.Equal(neat ? 3 : 2, score.stars);
    }

    [Theory]
    [InlineData("tape")]
    [InlineData("left")]
    [InlineData("right")]
    public void EveryReasonAndItsTip_FitTheirRoomsOnTheCard_InEitherLanguage(string reason)
    {
        foreach (var lang in GameText.Languages) ReasonFits(reason, lang);
    }

    static void ReasonFits(string reason, string lang)
    {
        var run = new GameRun().Started();
        GameText.Of(run.scene).UseForThisRun(lang);
        var score = run.Get<levelScore>(Names.LevelScore);
        // Any reason but the tape is passed on as the side that was too heavy.
        if (reason == "tape") score.boxFailed(); else score.truckTipped(reason);
        run.hud.showLose();
        run.host.RunFor(0.5);
        foreach (var t in new[] { run.hud.failReason!, run.hud.failTip! })
        {
            // An empty text would fit any room, so it has to be ruled out before the width is
            // compared.
            Assert.NotEqual("", t.text);
            var room = t.GetComponent<RectTransform>()!.rect;
            Assert.True(t.preferredWidth <= room.width, $"\"{t.text}\" is {t.preferredWidth:0} wide in a room of {room.width:0}");
        }
    }
}
