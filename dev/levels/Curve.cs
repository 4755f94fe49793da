using System.Globalization;

namespace Parcel.Dev.Levels;

/// <summary>
/// Whether the levels grow harder along the list, ten by ten. The first ten teach, one idea each, so within a ten a
/// level may be easier than the one before it; what must hold is this:
/// - each ten's box stages are harder on average than the ten before's, and no level's box stage is easier than the
///   one ten places before it by more than <see cref="BoxTolerance"/> (0.5 in log10: the odds of a random drop
///   packing the box about three times better);
/// - each ten's truck loads keep a smaller share of balanced orders on average than the ten before's, and no level's
///   share is greater than the one ten places before it by more than <see cref="ShareTolerance"/>.
/// A list of fewer than two tens is not judged.
/// </summary>
public static class Curve
{
    public const int Ten = 10;
    public const double BoxTolerance = 0.5, ShareTolerance = 0.15;

    /// <summary>The means of each whole ten, and what breaks the rise; <c>judged</c> is false for a list too short to judge.</summary>
    public sealed record Verdict(bool judged, List<(double box, double share)> tens, List<string> problems)
    {
        public override string ToString()
        {
            if (!judged) return "curve: not judged (fewer than two tens of levels)";
            var means = string.Join("; ", tens.Select((t, i) => $"levels {i * Ten + 1}-{(i + 1) * Ten}: box {F(t.box)}, balanced {F(t.share)}"));
            return problems.Count == 0 ? $"curve: rises ({means})" : $"curve: FAILS: {string.Join("; ", problems)} ({means})";
        }
    }

    public static Verdict Judge(IReadOnlyList<LevelFigures?> levels)
    {
        var problems = new List<string>();
        var tens = new List<(double, double)>();
        if (levels.Count < 2 * Ten) return new Verdict(false, tens, problems);
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] == null) problems.Add($"level {i + 1} cannot be read, so the curve cannot be judged there");
        if (problems.Count > 0) return new Verdict(true, tens, problems);
        var figures = levels.Select(l => l!.Value).ToList();
        for (int t = 0; (t + 1) * Ten <= figures.Count; t++)
        {
            var ten = figures.Skip(t * Ten).Take(Ten).ToList();
            tens.Add((ten.Average(f => f.boxDifficulty), ten.Average(f => f.balancedShare)));
        }
        for (int t = 1; t < tens.Count; t++)
        {
            if (!(tens[t].Item1 > tens[t - 1].Item1))
                problems.Add($"the box stages of levels {t * Ten + 1}-{(t + 1) * Ten} are no harder on average than those of the ten before ({F(tens[t].Item1)} after {F(tens[t - 1].Item1)})");
            if (!(tens[t].Item2 < tens[t - 1].Item2))
                problems.Add($"the truck loads of levels {t * Ten + 1}-{(t + 1) * Ten} keep no smaller share of balanced orders on average than the ten before ({F(tens[t].Item2)} after {F(tens[t - 1].Item2)})");
        }
        for (int n = Ten; n < figures.Count; n++)
        {
            var (now, before) = (figures[n], figures[n - Ten]);
            if (now.boxDifficulty < before.boxDifficulty - BoxTolerance)
                problems.Add($"level {n + 1}'s box stage ({F(now.boxDifficulty)}) is easier than level {n + 1 - Ten}'s ({F(before.boxDifficulty)}) by more than {F(BoxTolerance)}");
            if (now.balancedShare > before.balancedShare + ShareTolerance)
                problems.Add($"level {n + 1}'s truck load keeps more of its orders balanced ({F(now.balancedShare)}) than level {n + 1 - Ten}'s ({F(before.balancedShare)}) by more than {F(ShareTolerance)}");
        }
        return new Verdict(true, tens, problems);
    }

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
