/*
 * Follows the help hands of the packing, pour, tape and truck stages: when each appears, what it
 * points at, and that a press sends it away. Tests jump between stages by setting the player's or
 * truck's counters and stepping the host, then read the hand's activeSelf and the drag ends of its
 * packingHint. Two waits shape the timing: a short one while a stage's tool moves in, and about
 * five seconds without a press before a hand returns. Further tests measure cost, requiring one
 * picture size for the hand and no allocations while it waits.
 */
using System.Numerics;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Truck;
using Xunit;

namespace Parcel.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public class PackingHintTests
{
    [Fact]
    public void TheHand_ShowsUntilTheFirstPress_AndAgainAfterARestart()
    {
        var run = new GameRun().Started();
        var hand = run.scene.Find(Names.Step1Controls)!.transform.Find("Hand")!.gameObject;
        Assert.True(hand.activeSelf);
        run.host.pointer = new System.Numerics.Vector2(270, 100);
        // The press and the release each get a step of their own; set and cleared within one step,
        // the press would never be seen.
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
        Assert.False(hand.activeSelf);
        // Closing the cover leaves the packing step, so the restart has a later stage to come back
        // from.
        run.player.closeCover();
        run.host.Step();
        run.player.restart();
        run.host.Step();
        Assert.True(hand.activeSelf);
    }

    [Fact]
    public void TheHand_IsHidden_OutsideThePackingStep()
    {
        var run = new GameRun().Started();
        var hand = run.scene.Find(Names.Step1Controls)!.transform.Find("Hand")!.gameObject;
        // The state is written directly, so no press takes place and only the stage can be what
        // hides the hand.
        run.player.state = StageState.truck;
        run.host.Step();
        Assert.False(hand.activeSelf);
    }

    /// <summary>
    /// Looks below the named help object and finds the hand while it is inactive too, which the
    /// callers rely on when they check that it is hidden.
    /// </summary>
    static GameObject HandOf(GameRun run, string help) => run.scene.Find(help)!.transform.Find("Hand")!.gameObject;

    /// <summary>
    /// One full press at a fixed point, one step down and one step up. It hides a showing hand and
    /// restarts the wait for its return.
    /// </summary>
    static void Tap(GameRun run)
    {
        run.host.pointer = new System.Numerics.Vector2(270, 100);
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
    }

    [Fact]
    public void AtThePour_TheHandShowsThePressOnceThePouringHandIsIn_AndGoesAtTheFirstPress()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, Names.Step1Controls);
        Tap(run);
        Assert.False(hand.activeSelf);
        // Claiming that all items are inside makes the next step enter the pour without dragging
        // any piece.
        run.player.itemsInside = run.player.itemsAmount;
        run.host.Step();
        Assert.Equal("dropBalls", run.player.state);
        Assert.False(hand.activeSelf);
        // The hand is due about half a second into the pour: still hidden after 0.45 s, showing
        // 0.1 s later.
        run.host.RunFor(0.45);
        Assert.False(hand.activeSelf);
        run.host.RunFor(0.1);
        Assert.True(hand.activeSelf);
        // The packing drag and the pour share one hand object, so the clip tells which help is
        // being given.
        Assert.True(run.scene.Find(Names.Step1Controls)!.GetComponent<Animation>()!.IsPlaying("pourHint"));
        Assert.False(HandOf(run, Names.TapeHelp).activeSelf);
        Tap(run);
        Assert.False(hand.activeSelf);
        // A second is longer than the delay at the start of the pour but well short of the idle
        // wait, so a hand seen here would have ignored the press.
        run.host.RunFor(1);
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void AtTheTape_TheOtherHelpShowsTheDragAlongTheSeamOnceTheDispenserIsIn_AndGoesAtTheFirstPress()
    {
        var run = new GameRun().Started();
        var tapeHand = HandOf(run, Names.TapeHelp);
        Assert.False(tapeHand.activeSelf);
        run.player.closeCover();
        run.host.Step();
        Assert.False(tapeHand.activeSelf);
        // State 2 of the tape is when the dispenser is ready to be pulled; the step after it lets
        // the hint react to that state.
        Assert.True(run.host.StepUntil(() => run.player.tape!.state == 2, 120));
        run.host.Step();
        Assert.True(tapeHand.activeSelf);
        Assert.True(run.scene.Find(Names.TapeHelp)!.GetComponent<Animation>()!.IsPlaying("tapeHint"));
        Tap(run);
        Assert.False(tapeHand.activeSelf);
        // A restart and the next taping show it again.
        run.player.restart();
        run.host.RunFor(0.1);
        run.player.closeCover();
        Assert.True(run.host.StepUntil(() => run.player.tape!.state == 2, 120));
        run.host.Step();
        Assert.True(tapeHand.activeSelf);
    }

    /// <summary>
    /// Turns a world point into canvas units measured from the centre. The viewport runs from 0 to
    /// 1, so 0.5 gives 0, and 0.75 on a canvas 1000 wide gives 750 - 500 = 250.
    /// </summary>
    static Vector2 CanvasPoint(GameRun run, Vector3 world)
    {
        var v = run.scene.mainCamera!.WorldToViewportPoint(world);
        var size = run.scene.Find(Names.Canvas)!.GetComponent<Canvas>()!.size;
        return new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
    }

    [Fact]
    public void APieceLeftOnTheTable_BringsTheHandBackAfterFiveSecondsWithoutAPress_ShowingThatPiecesDrag()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, Names.Step1Controls);
        var hint = run.scene.Find(Names.Step1Controls)!.GetComponent<packingHint>()!;
        Tap(run);
        Assert.False(hand.activeSelf);
        // Together with the 0.3 s below this brackets the idle wait: nothing at 4.8 s, the hand at
        // 5.1 s.
        run.host.RunFor(4.8);
        Assert.False(hand.activeSelf);
        run.host.RunFor(0.3);
        Assert.True(hand.activeSelf);
        // From the piece nearest the box (level 1's middle one) to the box.
        var piece = run.scene.FindGameObjectsWithTag(Tags.Item).First(o => o.name == "Item2");
        Assert.True(Vector2.Distance(CanvasPoint(run, piece.transform.position), hint.dragFrom) < 1f);
        Assert.True(Vector2.Distance(CanvasPoint(run, run.scene.Find(Names.Grid)!.transform.position), hint.dragTo) < 1f);
        // It plays the drag: the hand travels from the piece towards the box.
        var at = hand.GetComponent<RectTransform>()!.anchoredPosition;
        // Half a second must bring the hand at least 50 units closer to its goal, so a hand that
        // merely trembles in place does not pass.
        run.host.RunFor(0.5);
        var later = hand.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.True(Vector2.Distance(later, hint.dragTo) < Vector2.Distance(at, hint.dragTo) - 50, $"the hand does not move towards the box: {at} then {later}");
        Tap(run);
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void PressingNowAndThen_KeepsTheHandAway()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, Names.Step1Controls);
        // The four rounds last 16 s in all, far beyond the wait of five, but no single pause
        // reaches it. This shows that each press restarts the wait.
        for (int i = 0; i < 4; i++)
        {
            Tap(run);
            run.host.RunFor(4);
            Assert.False(hand.activeSelf);
        }
    }

    [Fact]
    public void AHandNotPressedAndADispenserNotPulled_BringTheirHandsBack()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, Names.Step1Controls);
        run.player.itemsInside = run.player.itemsAmount;
        // 0.7 s is past the half second after which the pour's hand first appears.
        run.host.RunFor(0.7);
        Assert.True(hand.activeSelf);
        Tap(run);
        run.host.RunFor(5.1);
        Assert.True(hand.activeSelf);
        Assert.True(run.scene.Find(Names.Step1Controls)!.GetComponent<Animation>()!.IsPlaying("pourHint"));

        // The tape has its own help object and hand, so the first showing and the return after a
        // wait are checked again there.
        run.player.closeCover();
        var tapeHand = HandOf(run, Names.TapeHelp);
        Assert.True(run.host.StepUntil(() => run.player.tape!.state == 2, 120));
        run.host.Step();
        Tap(run);
        Assert.False(tapeHand.activeSelf);
        run.host.RunFor(5.1);
        Assert.True(tapeHand.activeSelf);
    }

    /// <summary>The sizes of the pictures the canvas asks for the help hands in, in canvas units.</summary>
    sealed class HandPictures : ICanvasPainter
    {
        /// <summary>
        /// Distinct picture sizes; the set keeps one entry per size, so its count is the number of
        /// pictures the window would have to make.
        /// </summary>
        public readonly HashSet<float> sides = new();
        public int drawn;
        public void FillRoundedRect(in Matrix3x2 m, Rect r, float radius, Color color) { }
        public void FillCircle(in Matrix3x2 m, Vector2 c, float radius, Color color) { }
        public void FillConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> corners, Color color) { }
        public void StrokePolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> points, float width, Color color) { }
        public void DrawText(in Matrix3x2 m, Rect rect, TextRun run) { }
        public void DrawIcon(in Matrix3x2 m, Rect r, UiIcon icon, Color main, Color detail, float alpha, float pictureScale = 0f)
        {
            // Other icons and a fully transparent hand are left out, so drawn counts just the
            // frames in which the hand can be seen.
            if (icon != UiIcon.Hand || alpha <= 0) return;
            // The root of the determinant is the matrix's mean scale, whatever its rotation:
            // doubling both axes gives a determinant of 4 and a scale of 2.
            float side = MathF.Min(r.width, r.height) * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            // A positive pictureScale converts the drawn side to the picture's own, so 90 drawn
            // with 0.5 counts as 45. Rounding to a tenth keeps float noise from counting as a new
            // size.
            sides.Add(MathF.Round(pictureScale > 0 ? side * pictureScale : side, 1));
            drawn++;
        }
    }

    /// <summary>
    /// A help hand presses, carries and lets go for as long as the player waits, its size changing all the while;
    /// through two turns of the drawn drag and of the pour's clip it asks for one picture of itself, so the window
    /// makes that one once and draws every frame of the hand from it.
    /// </summary>
    [Fact]
    public void AHelpHand_AsksForOnePictureOfItself_ThroughTurnsOfItsPress()
    {
        var run = new GameRun().Started();
        var canvas = run.scene.Find(Names.Canvas)!.GetComponent<Canvas>()!;
        // Each call uses a fresh painter, so the drag and the pour are judged separately and may
        // differ in size from each other.
        void Turns(string what)
        {
            var painter = new HandPictures();
            for (int f = 0; f < 300; f++)
            {
                run.host.Step();
                canvas.Paint(painter, run.scene.screenSize);
            }
            // Without this a hand that was hardly ever drawn would pass the size check by default.
            Assert.True(painter.drawn > 200, $"{what}: the hand was drawn in only {painter.drawn} of 300 frames");
            Assert.True(painter.sides.Count == 1, $"{what}: the hand asked for pictures {painter.sides.Count} sizes across ({string.Join(", ", painter.sides)})");
        }
        Turns("the drag into the box");
        Tap(run);
        run.player.itemsInside = run.player.itemsAmount;
        run.host.RunFor(0.6);
        Assert.True(run.scene.Find(Names.Step1Controls)!.GetComponent<Animation>()!.IsPlaying("pourHint"), "the pour's help is not playing");
        Turns("the pour");
    }

    /// <summary>
    /// A drawn drag looks up where the pieces lie twice a second while it shows, for as long as the player waits:
    /// the frames of the box stage with the hand showing allocate nothing, so a player who hesitates costs the
    /// collector nothing.
    /// </summary>
    [Fact]
    public void AShownDrag_AimedAgainTwiceASecond_AllocatesNothing()
    {
        var run = new GameRun().Started();
        var hand = HandOf(run, Names.Step1Controls);
        // The first second takes the one-time allocations of start-up, leaving only the steady
        // state to be measured.
        run.host.RunFor(1);
        Assert.True(hand.activeSelf, "the help hand is not showing");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Three seconds cover about six new aims at two a second.
        run.host.RunFor(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The hand must still be showing, or the measured frames would not have included the
        // aiming.
        Assert.True(hand.activeSelf, "the help hand went away by itself");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 3 s of the hand showing");
    }

    /// <summary>The truck's hand asks for the next move as often: with a box aboard and three in the bay, the answer allocates nothing.</summary>
    [Fact]
    public void TheTrucksNextMove_AllocatesNothing()
    {
        var run = new GameRun().Entered();
        run.Load("Box3", 1, 1);
        run.host.RunFor(1);
        // The caller owns this list and passes it to each call. The first answer, outside the
        // measurement, lets it grow to the size it needs.
        var boxes = new List<GameObject>();
        Assert.True(LoadHint.Next(run.truck(), boxes, out var from, out var to));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) LoadHint.Next(run.truck(), boxes, out from, out to);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated by 20 answers");
        // Box3 on the left makes the right half the lighter one, so the answer must be column 5,
        // row 1; this also shows that the measured calls did real work.
        Assert.True(Vector3.Distance(to, run.truckGrid().getSectorPos(5, 1)) < 1e-3f, $"the next box goes to {to}, not the right half's first cell");
    }

    [Fact]
    public void TheFirstTruckStageOfARun_ShowsTheLoadAtOnce_FromABoxInTheBayToACellOfTheTruck_LaterOnesOnlyAfterAWait()
    {
        var run = new GameRun().Entered();
        var hand = HandOf(run, Names.TruckHelp);
        var hint = run.scene.Find(Names.TruckHelp)!.GetComponent<packingHint>()!;
        run.host.Step();
        Assert.True(hand.activeSelf);
        // The heaviest box first, onto the middle of the lighter half: level 1's Box3 (2) onto the left, column 1.
        Assert.True(Vector2.Distance(CanvasPoint(run, run.Box("Box3").transform.position), hint.dragFrom) < 1f);
        Assert.True(Vector2.Distance(CanvasPoint(run, run.truckGrid().getSectorPos(1, 1)), hint.dragTo) < 1f);
        // Only the truck's help may show at this stage; the packing hand stays away.
        Assert.False(HandOf(run, Names.Step1Controls).activeSelf);
        Tap(run);
        Assert.False(hand.activeSelf);
        run.Load("Box3", 1, 1);
        run.host.RunFor(4);
        Assert.True(hand.activeSelf);
        // Now the left half is heavier: Box2 goes to the right.
        Assert.True(Vector2.Distance(CanvasPoint(run, run.truckGrid().getSectorPos(5, 1)), hint.dragTo) < 1f);

        // The next level's truck stage waits for the player before it helps.
        var t = run.truck();
        // Full counts and equal weights finish the stage as a balanced load without placing the
        // remaining boxes.
        t.itemsInside = t.itemsAmount;
        t.weightLeft = t.weightRight = 0;
        run.host.RunFor(2.3);
        run.hud.next();
        run.host.RunFor(0.3);
        // Brings the same run into its second truck stage, where the immediate help of the first
        // one no longer applies.
        run.Entered();
        run.host.RunFor(1);
        Assert.False(hand.activeSelf);
        // With the second before it this makes 5.5 s without a press, past the idle wait.
        run.host.RunFor(4.5);
        Assert.True(hand.activeSelf);
    }
}
