using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Packs the box: the items on the table, told apart by their names, get anchor cells from the level's solution,
/// and each is carried from where it lies to the point over its cell, one stroke each, largest first. An item that
/// did not come to rest on its cell is carried again; packing is done when the progress bar moves on and the hand
/// comes in.
/// </summary>
public sealed class PackingStep
{
    /// <summary>How near its cell's centre an item's pivot must rest, in world units across the floor.</summary>
    const float OnCell = 0.15f;
    const int Rounds = 3;

    readonly AutoPlayer bot;

    public PackingStep(AutoPlayer bot) { this.bot = bot; }

    public IEnumerable<Wait> Play(AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        var items = sight.Tagged(Tags.Item, Names.BoxStage).Where(i => ItemShapes.TypeFromName(i.name) != 0).ToList();
        var cells = sight.Cells(Names.Grid);
        var solution = PackingSolver.Solve(items.Select(i => ItemShapes.TypeFromName(i.name)).ToArray());
        if (solution == null) { outcome.failure = "the level's items have no packing"; yield break; }
        var plan = new List<(GameObject item, Vector3 cell)>();
        var free = items.ToList();
        foreach (var (type, x, y) in solution)
        {
            var item = free.First(i => ItemShapes.TypeFromName(i.name) == type);
            free.Remove(item);
            plan.Add((item, cells[(x, y)]));
        }

        for (int round = 0; round < Rounds; round++)
        {
            foreach (var (item, cell) in plan)
            {
                if (round > 0 && Rests(item, cell)) continue;
                // Pressed on the middle of its top over its pivot, the piece is lifted just over the rim with that
                // point kept under the finger.
                var at = item.transform.position;
                float top = Top(item);
                var s = sight.ToScreen(at + new Vector3(0, top, 0));
                var press = new Vector2(s.X, s.Y);
                if (s.Z <= 0 || !sight.OnScreen(press)) continue;
                var aim = sight.ToScreen(new Vector3(cell.X, Parcel.Game.Packing.item.CarryHeight + top, cell.Z));
                var to = new Vector2(aim.X, aim.Y);
                bot.hands.Press(press).MoveTo(to, Seconds(press, to));
                yield return bot.Gesture();
                // Then the finger brings it the last bit over its cell by sight, and lets go.
                for (int frame = 0; frame < 30 && !Over(item, cell, 0.02f); frame++)
                {
                    var p = item.transform.position;
                    float h = p.Y + top;
                    var want = sight.ToScreen(new Vector3(cell.X, h, cell.Z));
                    var now = sight.ToScreen(new Vector3(p.X, h, p.Z));
                    bot.hands.Nudge(bot.hands.pointer + 0.8f * new Vector2(want.X - now.X, want.Y - now.Y));
                    yield return bot.For(0);
                }
                bot.hands.Hold(0.15).Lift();
                yield return bot.Gesture();
                // Between pieces, the moment a person takes to look for the next one.
                yield return bot.For(0.35);
            }
            // Completion comes a second after the last release, if every item lies inside and none on the rim.
            var packed = bot.Until(() => sight.progress > 0.3f, 2.5);
            yield return packed;
            if (!packed.timedOut) yield break;
            bot.Say($"packing did not complete (round {round + 1}); carrying the items off their cells again");
        }
        outcome.failure = "packing did not complete";
    }

    /// <summary>The height of the piece's top over its pivot, from its solid colliders.</summary>
    static float Top(GameObject item)
    {
        float top = 0f;
        foreach (var c in item.GetComponents<BoxCollider>())
            if (!c.isTrigger) top = MathF.Max(top, c.center.Y + c.size.Y / 2);
        return top > 0f ? top : 0.4f;
    }

    static bool Over(GameObject item, Vector3 cell, float within)
    {
        var p = item.transform.position;
        return MathF.Abs(p.X - cell.X) < within && MathF.Abs(p.Z - cell.Z) < within;
    }

    static bool Rests(GameObject item, Vector3 cell)
    {
        var p = item.transform.position;
        return MathF.Abs(p.X - cell.X) < OnCell && MathF.Abs(p.Z - cell.Z) < OnCell && p.Y < cell.Y + 0.3f;
    }

    /// <summary>A carry takes longer the further it goes, as a hand's would.</summary>
    public static double Seconds(Vector2 from, Vector2 to) => Math.Clamp(0.45 + Vector2.Distance(from, to) / 900.0, 0.55, 1.2);
}
