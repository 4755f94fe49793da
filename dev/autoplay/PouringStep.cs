using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Pours the balls: once the hand has slid in over the box, the bot presses its tube and keeps it held while it
/// steers the hand round and round over the box, until the hand has poured all it holds and withdraws; then lets go
/// and waits for the cover to close. A press that pours nothing (the hand was not ready) is let go and tried again.
/// </summary>
public sealed class PouringStep
{
    // The round the hand is steered on, about the box's centre: within the walls, so every ball falls inside.
    const float RoundX = 0.75f, RoundZ = 0.85f;
    const int PointsPerRound = 24;
    const double SecondsPerRound = 4.2;
    // Held for at most this long; the hand empties in about six and a half seconds.
    const double LongestPour = 14;

    readonly AutoPlayer bot;

    public PouringStep(AutoPlayer bot) { this.bot = bot; }

    public IEnumerable<Wait> Play(AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        var still = new Stages.Stillness();
        var came = bot.Until(() => HandIn(sight, still), 5);
        yield return came;
        if (came.timedOut) { outcome.failure = "the pouring hand did not come"; yield break; }
        yield return bot.For(0.3);

        for (int attempt = 0; attempt < 3; attempt++)
        {
            var pivot = sight.Find(Names.BallsPivot);
            var box = sight.Find(Names.Box);
            if (pivot == null || box == null) { outcome.failure = "the pouring hand is gone"; yield break; }
            var at = pivot.transform.position;
            // Over the hand's pouring point, where it takes presses: the tube itself stopped a little short of it and
            // joins it at the first move.
            var s = sight.ToScreen(at + new Vector3(0, 0.55f, 0));
            var press = new Vector2(s.X, s.Y);
            var centre = box.transform.position;
            bot.hands.Press(press).MoveTo(Pointer(sight, at, press, centre, 0), 0.6);
            int rounds = (int)Math.Ceiling(LongestPour / SecondsPerRound);
            for (int k = 1; k <= rounds * PointsPerRound; k++)
                bot.hands.MoveTo(Pointer(sight, at, press, centre, k), SecondsPerRound / PointsPerRound, eased: false);

            var started = bot.Until(() => sight.CountTagged(Tags.Ball) > 0, 0.8);
            yield return started;
            if (started.timedOut)
            {
                bot.hands.LetGo();
                yield return bot.Gesture();
                yield return bot.For(0.5);
                continue;
            }
            var emptied = bot.Until(() => Withdrawn(sight), LongestPour);
            yield return emptied;
            bot.hands.LetGo();
            yield return bot.Gesture();
            if (emptied.timedOut)
            {
                // Let go early: press again and pour on from where the count stopped.
                continue;
            }
            var closed = bot.Until(() => sight.progress > 0.5f, 3);
            yield return closed;
            if (closed.timedOut) outcome.failure = "the cover did not close after the pour";
            yield break;
        }
        outcome.failure = "the hand would not pour";
    }

    /// <summary>Point <paramref name="k"/> of the round, starting at its left, as the pointer that puts the hand there.</summary>
    static Vector2 Pointer(Sight sight, Vector3 hand, Vector2 press, Vector3 centre, int k)
    {
        double a = Math.PI + 2 * Math.PI * k / PointsPerRound;
        float x = centre.X + RoundX * (float)Math.Cos(a), z = centre.Z + RoundZ * (float)Math.Sin(a);
        // The hand keeps 200 pixels from the screen's edges: aim within them, so that it follows the round.
        var p = sight.PointerFor(hand, press, x, z);
        return Vector2.Clamp(p, new Vector2(201f), sight.screen - new Vector2(201f));
    }

    /// <summary>The hand has slid in over the box and stopped there: it waits to be pressed.</summary>
    static bool HandIn(Sight sight, Stages.Stillness still) =>
        sight.Find(Names.BallsPivot) is { } pivot && sight.Find(Names.HandRotatePivot) is { } hand && Across(pivot, hand) < 0.8f && still.Held(hand, 8, 0.001f);

    /// <summary>The hand has left its pouring point: it has poured all it holds and slides back out.</summary>
    static bool Withdrawn(Sight sight) =>
        sight.Find(Names.BallsPivot) is not { } pivot || sight.Find(Names.HandRotatePivot) is not { } hand || Across(pivot, hand) > 0.6f;

    static float Across(GameObject a, GameObject b)
    {
        var d = a.transform.position - b.transform.position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }
}
