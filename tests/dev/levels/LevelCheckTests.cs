/*
 * Runs the level checks at three depths: on the shipped files, on layouts and folders broken on
 * purpose, and on invented figures for the difficulty curve. The broken layouts start from Good,
 * the parsed level 1, and replace one part through WithItems, WithBoxes or WithCoins. The curve
 * tests skip the files altogether: Rising builds a sequence that passes, and a test then spoils
 * one entry or one ten. List indexes start at 0 and level numbers at 1, so index 24 is reported as
 * level 25.
 */
using Parcel.Dev.Levels;
using Parcel.Game.Flow;
using Parcel.Tests.Game;
using Xunit;

namespace Parcel.Tests.Dev.Levels;

/// <summary>
/// The checks every level file must pass, run on the shipped levels as <c>parcel --check-levels</c> runs them, and
/// what they catch in a level that breaks one rule.
/// </summary>
public class LevelCheckTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void EveryShippedLevel_PassesEveryCheck(string file)
    {
        var verdict = LevelCheck.File(Path.Combine(ShippedLevels.Folder, file));
        Assert.True(verdict.passed, $"{file}: {string.Join("; ", verdict.problems)}");
        // A pass alone would not show that the figures were worked out, so both counts must be
        // above zero as well.
        Assert.True(verdict.figures!.Value.packings > 0 && verdict.figures.Value.balancedOrders > 0);
    }

    [Fact]
    public void TheShippedFolder_IsNumberedWithoutGaps_AndGrowsHarderTenByTen()
    {
        var verdict = LevelCheck.Folder(ShippedLevels.Folder);
        Assert.Empty(verdict.problems);
        Assert.Equal(ShippedLevels.Count, verdict.files.Count);
        Assert.True(verdict.curve.judged);
        Assert.True(verdict.curve.problems.Count == 0, verdict.curve.ToString());
        Assert.True(verdict.passed);
        // The first ten teach and the last ten test: the last ten's box stages are far harder, their loads trickier.
        var (first, last) = (verdict.curve.tens[0], verdict.curve.tens[^1]);
        // Figures, further down, builds a score of d from 10 to the power d, so 3 more stands for
        // a figure over a thousand times larger.
        Assert.True(last.box > first.box + 3, verdict.curve.ToString());
        Assert.True(last.share < first.share - 0.25, verdict.curve.ToString());
    }

    [Fact]
    public void TheFirstTen_BringInOneIdeaAtATime()
    {
        var levels = ShippedLevels.Load();
        var shapesSeen = new HashSet<int>();
        for (int n = 1; n <= 10; n++)
        {
            var level = levels[n - 1];
            // ToList fixes the result before the next line adds these shapes to shapesSeen. Left
            // lazy, the query would run again for the count and find nothing new.
            var fresh = level.items.Select(i => i.shape).Distinct().Where(s => !shapesSeen.Contains(s)).ToList();
            shapesSeen.UnionWith(fresh);
            // At level 1 there are no earlier levels and All is true on an empty sequence, so a
            // heavy box there would count as new.
            bool heavyFirst = level.boxes.Any(b => b.kind == 4) && levels.Take(n - 1).All(l => l.boxes.All(b => b.kind != 4));
            bool magnetFirst = level.coins.Any(c => c.magnet) && levels.Take(n - 1).All(l => l.coins.All(c => !c.magnet));
            // Earlier levels are not consulted here, so each level with a piece turned by more
            // than 90 uses up its one idea on it.
            bool turnedFirst = level.items.Any(i => Math.Abs(i.turn) > 90);
            // Level 1 brings the pieces themselves (the three straight ones); each later one at most one new thing.
            int ideas = (n == 1 ? 1 : fresh.Count) + (heavyFirst ? 1 : 0) + (magnetFirst ? 1 : 0) + (turnedFirst ? 1 : 0);
            Assert.True(ideas <= 1, $"level {n} brings in {ideas} new things: shapes {string.Join(",", fresh)}{(heavyFirst ? ", the heavy box" : "")}{(magnetFirst ? ", the magnet coin" : "")}{(turnedFirst ? ", pieces lying turned round" : "")}");
        }
        // Bringing in nothing would also satisfy the limit above, so these lines make sure that
        // seven shapes, the heavy box and the magnet coin do appear within the ten.
        Assert.Equal(7, shapesSeen.Count);
        Assert.Contains(levels.Take(10), l => l.boxes.Any(b => b.kind == 4));
        Assert.Contains(levels.Take(10), l => l.coins.Any(c => c.magnet));
    }

    /// <summary>
    /// Reads the file anew on each call. Parse's error lines are discarded, so if level 1 stopped
    /// parsing, the tests built on it would fail on a null layout instead of a message.
    /// </summary>
    static LevelLayout Good() => LevelFile.Parse("level01.json", File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level01.json")), _ => { })!;

    static LevelLayout WithItems(params LevelItem[] items) => Good() with { items = items };
    static LevelLayout WithBoxes(params LevelBox[] boxes) => Good() with { boxes = boxes };
    static LevelLayout WithCoins(params LevelCoin[] coins) => Good() with { coins = coins };

    /// <summary>
    /// Each row holds a label for the failure message, a layout and a piece of the expected line.
    /// All but the changed part must stay valid. The two coins on one spot, for example, are 0.3
    /// and 0.2 apart on the axes, about 0.36 in all and under the 0.8 limit, yet both are within
    /// reach of the truck.
    /// </summary>
    public static TheoryData<string, LevelLayout, string> Broken() => new()
    {
        { "no name", Good() with { name = "level01" }, "has no name" },
        { "seven bars", WithItems(Enumerable.Range(0, 7).Select(i => new LevelItem(3, -1.6f + (i % 2) * 1.9f, -2.3f - (i / 2) * 0.8f, 0)).ToArray()), "no packing" },
        { "two pieces on one spot", WithItems(new LevelItem(3, -1, -2.3f, 0), new LevelItem(2, -0.5f, -2.3f, 0)), "overlap" },
        { "a bar reaching off the side", WithItems(new LevelItem(3, -1, -2.3f, 0), new LevelItem(3, 1.9f, -3.3f, 0)), "items[1] (Item3 at x 1.9, z -3.3) reaches out" },
        { "a piece the game would not load", WithItems(new LevelItem(3, -1, -2.3f, 0), new LevelItem(1, 0, -4.85f, 0)), "items[1] (Item1 at x 0, z -4.85) lies where the game does not load an item" },
        { "a piece turned into the box", WithItems(new LevelItem(4, 0, -2.3f, 180)), "reaches out" },
        { "two boxes", WithBoxes(new LevelBox(1, -2.6f, -4.1f), new LevelBox(2, 0.87f, -4.1f)), "has 2 boxes" },
        { "five squares", WithBoxes(Enumerable.Range(0, 5).Select(i => new LevelBox(4, BayLayout.SlotX[i % 4] - 0.4f, BayLayout.RowZ[i / 4] + 0.4f)).ToArray()), "no loading order" },
        { "a box on the road", WithBoxes(new LevelBox(1, -2.6f, -4.1f), new LevelBox(1, 0.87f, -4.1f), new LevelBox(2, 0, 1f)), "truck.boxes[2] (Box2 at x 0, z 1) does not stand inside the bay" },
        { "two boxes on one slot", WithBoxes(new LevelBox(1, -2.6f, -4.1f), new LevelBox(2, -2.5f, -4.2f), new LevelBox(1, 2.6f, -4.1f)), "truck.boxes[0] and truck.boxes[1] stand closer" },
        { "no coins", WithCoins(), "no coins" },
        { "a coin beside the road", WithCoins(new LevelCoin(2.5f, 8, false, false)), "beyond the truck's front's reach" },
        { "a magnet coin far ahead", WithCoins(new LevelCoin(1.5f, 15, true, false)), "not from 6 to 11" },
        { "a coin far ahead", WithCoins(new LevelCoin(0, 25, false, false)), "not from 6 to 20" },
        { "two coins on one spot", WithCoins(new LevelCoin(0, 8, false, false), new LevelCoin(0.3f, 8.2f, false, true)), "closer than 0.8" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ALevelThatBreaksOneRule_FailsWithALineSayingWhich(string what, LevelLayout level, string problem)
    {
        var problems = LevelCheck.Problems(level, Array.Empty<string>());
        // Exactly one problem is allowed, so a new row that trips a second rule by accident fails
        // here even if the expected line is present.
        Assert.True(problems.Count == 1 && problems[0].Contains(problem), $"{what}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void AFolder_WithABrokenFile_AGapAndAStrayFile_FailsOnEach_AndTheGoodFilesStillPass()
    {
        using var dir = new Support.TempFolder();
        File.Copy(Path.Combine(ShippedLevels.Folder, "level01.json"), dir.File("level01.json"));
        // The truck and coins are missing too, but the test expects a single line for this file,
        // the one about the unknown shape.
        File.WriteAllText(dir.File("level02.json"), "{ \"name\": \"Broken\", \"items\": [ { \"shape\": \"Item9\", \"x\": 0, \"z\": -2 } ] }");
        File.Copy(Path.Combine(ShippedLevels.Folder, "level03.json"), dir.File("level04.json"));
        File.Copy(Path.Combine(ShippedLevels.Folder, "level05.json"), dir.File("level5.json"));

        var verdict = LevelCheck.Folder(dir.path);

        Assert.False(verdict.passed);
        // The misnamed file comes first and the numbered ones follow in order, which the indexes
        // into verdict.files below rely on.
        Assert.Equal(new[] { "level5.json", "level01.json", "level02.json", "level04.json" }, verdict.files.Select(f => f.file));
        Assert.Equal(new[] { false, true, false, true }, verdict.files.Select(f => f.passed));
        Assert.Contains("items[0].shape is \"Item9\"", Assert.Single(verdict.files[2].problems));
        Assert.Contains("levelNN.json", Assert.Single(verdict.files[0].problems));
        // The broken level02.json still holds its number, so with 1, 2 and 4 present only 3 is
        // reported as a gap.
        Assert.Contains("no file for level 3", Assert.Single(verdict.problems));
        Assert.False(verdict.curve.judged);
    }

    // Figures of a level whose box stage scores d and whose load keeps the given share of its orders balanced.
    static LevelFigures Figures(double d, double share) =>
        new(5, 12, 1, Math.Pow(10, d), 5, 9, 1000, (long)Math.Round(share * 1000), 0, 100);

    /// <summary>
    /// Each level is 0.15 harder and 0.015 less balanced than the last. Against the level ten
    /// before, that is 1.5 more in box score and 0.15 less in share, so the untouched sequence
    /// breaks no rule.
    /// </summary>
    static List<LevelFigures?> Rising(int count) =>
        Enumerable.Range(0, count).Select(i => (LevelFigures?)Figures(0.2 + i * 0.15, 0.9 - i * 0.015)).ToList();

    [Fact]
    public void TheCurve_RisesWithinItsTolerance_AndSaysWhereItFalls()
    {
        Assert.Empty(Curve.Judge(Rising(40)).problems);

        // A level may be easier than the one ten before it by up to the tolerance, and no more.
        var dip = Rising(40);
        // Level 25 is compared with level 15. This puts it 0.01 inside the tolerance, and the next
        // change puts it 0.01 outside, which pins the limit from both sides. Its share is kept so
        // that only the box rule is tested.
        dip[24] = Figures(dip[14]!.Value.boxDifficulty - Curve.BoxTolerance + 0.01, dip[24]!.Value.balancedShare);
        Assert.Empty(Curve.Judge(dip).problems);
        dip[24] = Figures(dip[14]!.Value.boxDifficulty - Curve.BoxTolerance - 0.01, dip[24]!.Value.balancedShare);
        Assert.Contains("level 25's box stage", Assert.Single(Curve.Judge(dip).problems));

        var lenient = Rising(40);
        lenient[31] = Figures(lenient[31]!.Value.boxDifficulty, lenient[21]!.Value.balancedShare + Curve.ShareTolerance + 0.02);
        Assert.Contains("level 32's truck load", Assert.Single(Curve.Judge(lenient).problems));

        // A whole ten no harder than the one before.
        var flat = Rising(40);
        // Copying the scores of levels 21-30 leaves each level equal to the one ten before, which
        // the tolerance permits, so only the comparison of averages can object.
        for (int i = 30; i < 40; i++) flat[i] = Figures(flat[i - 10]!.Value.boxDifficulty, flat[i]!.Value.balancedShare);
        Assert.Contains("levels 31-40 are no harder on average", Assert.Single(Curve.Judge(flat).problems));

        // Nineteen levels do not make two full tens, so there is nothing to compare and no
        // judgement is given.
        Assert.False(Curve.Judge(Rising(19)).judged);
        var unread = Rising(20);
        unread[3] = null;
        Assert.Contains("level 4 cannot be read", Assert.Single(Curve.Judge(unread).problems));
    }
}
