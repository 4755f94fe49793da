using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Tapes the closed box: once the dispenser has slid in and stands still behind the box, the bot drags it in one
/// steady pull along the seam, which runs midway between the two zones beside it, to past the front of the box. Played
/// badly it first pulls the dispenser over one flap and tapes down the middle of that, off the seam. The box is won
/// when the truck stage comes, lost when the lose panel does.
/// </summary>
public sealed class TapingStep
{
    /// <summary>How far past the front row of cells the pull ends: beyond the box's front edge.</summary>
    const float PastFront = 1.1f;
    /// <summary>How far off the seam the bad pull runs: the middle of a flap.</summary>
    const float OffSeam = 0.66f;
    const double PullSeconds = 1.8;

    readonly AutoPlayer bot;
    readonly bool badly;

    public TapingStep(AutoPlayer bot, bool badly)
    {
        this.bot = bot;
        this.badly = badly;
    }

    public IEnumerable<Wait> Play(AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        var still = new Stages.Stillness();
        var came = bot.Until(() => sight.Find(Names.TapeDispenser) is { } d && sight.OnScreen(d.transform.position) && still.Held(d, 15), 5);
        yield return came;
        if (came.timedOut) { outcome.failure = "the tape dispenser did not come"; yield break; }
        yield return bot.For(0.25);

        var dispenser = sight.Find(Names.TapeDispenser)!;
        var at = dispenser.transform.position;
        var s = sight.ToScreen(at);
        var press = new Vector2(s.X, s.Y);
        float seam = SeamX(sight), end = FrontZ(sight) - PastFront;
        if (badly)
        {
            float flap = seam + OffSeam;
            var over = sight.PointerFor(at, press, flap, at.Z);
            bot.hands.Press(press).MoveTo(over, 0.5).Hold(0.15)
                .MoveTo(sight.PointerFor(at, press, flap, end), PullSeconds).Hold(0.1).Lift();
        }
        else
        {
            bot.hands.Drag(press, sight.PointerFor(at, press, seam, end), PullSeconds, settle: 0.1);
        }
        yield return bot.Gesture();

        // The verdict comes half a second after the release; a won box fades over to the truck a second later.
        var judged = bot.Until(() => sight.Shown(Names.TruckStage) || sight.HudShown(Names.LosePanel), 6);
        yield return judged;
        if (judged.timedOut) { outcome.failure = "the taping brought no verdict"; yield break; }
        if (sight.Shown(Names.TruckStage)) outcome.won = true;
        else outcome.lost = true;
    }

    /// <summary>The seam's world x: midway between the two zones beside it, else the box's middle.</summary>
    static float SeamX(Sight sight)
    {
        var sides = sight.Tagged(Tags.TapeSideTrigger, Names.BoxStage);
        if (sides.Count >= 2) return sides.Average(o => o.transform.position.X);
        return sight.Find(Names.Box)?.transform.position.X ?? 0f;
    }

    /// <summary>The world z of the front row of the box's cells (the row nearest the camera).</summary>
    static float FrontZ(Sight sight)
    {
        var cells = sight.Cells(Names.Grid);
        return cells.Count > 0 ? cells.Values.Min(c => c.Z) : -1f;
    }
}
