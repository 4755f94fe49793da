using System.Numerics;
using Parcel.Game.Truck;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// Loads the truck: the boxes in the bay, told apart by their names, get cells and an order from the solver in which
/// the weight on one half never passes the other's by more than 4; each is carried high over its cell and let go,
/// and the next waits until the platform has settled into its new tilt. Loaded lopsided on purpose, the heaviest
/// boxes go on one half until the truck tips. The stage is won when the win panel comes, lost when the lose panel does.
/// </summary>
public sealed class LoadingStep
{
    /// <summary>The world height a carried box is lifted to, where it picks its cell from.</summary>
    const float CarryHeight = 4.85f;

    readonly AutoPlayer bot;
    readonly bool lopsided;

    /// <param name="bot">The player bot whose pointer this step moves.</param>
    /// <param name="lopsided">Load one half only, so that the truck tips over.</param>
    public LoadingStep(AutoPlayer bot, bool lopsided)
    {
        this.bot = bot;
        this.lopsided = lopsided;
    }

    public IEnumerable<Wait> Play(AutoPlayer.Outcome outcome)
    {
        var sight = bot.sight;
        var still = new Stages.Stillness();
        var ready = bot.Until(() =>
        {
            if (!sight.Shown(Names.TruckStage) || Stages.Covered(sight)) { still.Reset(); return false; }
            var boxes = Boxes(sight);
            return boxes.Count > 0 && still.Held(boxes, 12);
        }, 10);
        yield return ready;
        if (ready.timedOut) { outcome.failure = "the truck stage's boxes did not come"; yield break; }
        yield return bot.For(0.4);

        var bay = Boxes(sight);
        var types = bay.Select(b => TruckBoxKinds.TypeFromName(b.name)).ToList();
        var steps = (lopsided ? TruckLoadSolver.Lopsided(types) : null) ?? TruckLoadSolver.Solve(types);
        if (steps == null) { outcome.failure = "the truck's boxes have no load that keeps it upright"; yield break; }

        foreach (var step in steps)
        {
            var box = bay[step.index];
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var cells = sight.Cells(Names.TruckGrid);
                var at = box.transform.position;
                var s = sight.ToScreen(at);
                var press = new Vector2(s.X, s.Y);
                var aim = Aim(cells, step.x, step.y);
                var to = sight.PointerFor(at, press, aim.X, aim.Z);
                bot.hands.Drag(press, to, PackingStep.Seconds(press, to) + 0.1, settle: 0.15);
                yield return bot.Gesture();
                // Steered onto its cell for three quarters of a second after the release; its weight counts after half.
                yield return bot.For(0.8);
                bool landed = Lies(box, sight.Cells(Names.TruckGrid), step);
                if (landed && step == steps[^1]) break;
                // The platform eases into its new tilt before the next box is aimed.
                var corners = new[] { sight.Find(Names.TruckGrid)?.transform.Find("R1C1")?.gameObject, sight.Find(Names.TruckGrid)?.transform.Find("R5C5")?.gameObject };
                var settling = new Stages.Stillness();
                yield return bot.Until(() => Tipping(sight) || corners.All(c => c != null) && settling.Held(corners!, 10, 0.001f), 3);
                if (Tipping(sight) || landed) break;
                bot.Say($"the truck box {box.name} did not land on its cell ({step.x}, {step.y}): it is at {box.transform.position}, the cell at {cells.GetValueOrDefault((step.x, step.y))}; carrying it again");
            }
            if (Tipping(sight)) break;
        }

        var end = bot.Until(() => sight.HudShown(Names.WinPanel) || sight.HudShown(Names.LosePanel), 8);
        yield return end;
        if (end.timedOut) { outcome.failure = "the loaded truck neither drove off nor tipped over"; yield break; }
        if (sight.HudShown(Names.WinPanel)) outcome.won = true;
        else outcome.lost = true;
    }

    static List<GameObject> Boxes(Sight sight) =>
        sight.Tagged(Tags.Item, Names.TruckStage).Where(b => TruckBoxKinds.TypeFromName(b.name) != 0).ToList();

    /// <summary>The truck has rolled over on its side.</summary>
    static bool Tipping(Sight sight)
    {
        var truck = sight.Find(Names.Truck);
        if (truck == null) return false;
        var up = Vector3.Transform(Vector3.UnitY, truck.transform.rotation);
        return up.Y < MathF.Cos(10f * MathF.PI / 180f);
    }

    /// <summary>The box came down on its anchor cell (near its x and z).</summary>
    static bool Lies(GameObject box, Dictionary<(int, int), Vector3> cells, TruckLoadSolver.Step step)
    {
        if (!cells.TryGetValue((step.x, step.y), out var cell)) return false;
        var p = box.transform.position;
        return MathF.Abs(p.X - cell.X) < 0.35f && MathF.Abs(p.Z - cell.Z) < 0.35f;
    }

    /// <summary>
    /// Where over cell (column, row) to carry a box: straight above it, since a carried box takes the cell under it,
    /// however the platform leans.
    /// </summary>
    static Vector3 Aim(Dictionary<(int, int), Vector3> cells, int column, int row)
    {
        var cell = cells[(column, row)];
        return new Vector3(cell.X, CarryHeight, cell.Z);
    }
}
