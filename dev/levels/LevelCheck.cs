using Parcel.Game.Flow;

namespace Parcel.Dev.Levels;

/// <summary>
/// What a level file must be to be played: read without a complaint, named, with a packing and a balanced loading
/// order that the bot finds and the counters confirm, its pieces, boxes and coins where the player reaches and sees
/// them; and what a folder of them must be: numbered without gaps, harder along the list. The tests run these
/// checks on the shipped levels, and <c>parcel --check-levels</c> on any folder.
/// </summary>
public static class LevelCheck
{
    /// <summary>The fewest boxes a truck stage has: fewer make no balancing to speak of.</summary>
    public const int FewestBoxes = 3;

    /// <summary>One file's verdict: what is wrong with it (nothing when it passes), and its figures when it could be read.</summary>
    public sealed record FileVerdict(string file, int number, string name, LevelFigures? figures, List<string> problems)
    {
        public bool passed => problems.Count == 0;
    }

    /// <summary>A folder's verdict: each file's, what is wrong with the folder as a whole, and how the curve goes.</summary>
    public sealed record FolderVerdict(List<FileVerdict> files, List<string> problems, Curve.Verdict curve)
    {
        public bool passed => problems.Count == 0 && files.All(f => f.passed) && curve.problems.Count == 0;
    }

    /// <summary>The problems of a level as the loader read it, <paramref name="readLines"/> being what the loader said of it.</summary>
    public static List<string> Problems(LevelLayout level, IEnumerable<string> readLines) => Problems(level, LevelFigures.Of(level), readLines);

    /// <summary>The problems of a level whose figures the counters have given already, so that they do not count again.</summary>
    public static List<string> Problems(LevelLayout level, LevelFigures figures, IEnumerable<string> readLines)
    {
        var problems = readLines.ToList();
        if (level.name == Path.GetFileNameWithoutExtension(level.file)) problems.Add("the level has no name (an entry \"name\": \"...\")");
        var shapes = level.items.Select(i => i.shape).ToList();
        var kinds = level.boxes.Select(b => b.kind).ToList();

        bool botPacks = LevelSolvers.BotPacks(shapes), counted = figures.packings > 0;
        if (!botPacks && !counted) problems.Add("the pieces have no packing on the 5 × 4 grid");
        else if (botPacks != counted) problems.Add($"the solvers disagree on the packing: the bot {(botPacks ? "finds" : "finds none")}, the count {(counted ? "finds some" : "finds none")}");

        if (kinds.Count < FewestBoxes || kinds.Count > BayLayout.Slots)
            problems.Add($"the truck stage has {kinds.Count} boxes, not {FewestBoxes} to {BayLayout.Slots} (one to each slot of the bay)");
        bool botLoads = LevelSolvers.BotLoads(kinds), balanced = figures.balancedOrders > 0;
        if (!botLoads && !balanced) problems.Add($"the boxes have no loading order that keeps the halves within {Game.Truck.LoadingCounter.MaxDifference} of each other");
        else if (botLoads != balanced) problems.Add($"the solvers disagree on the loading: the bot {(botLoads ? "finds an order" : "finds none")}, the count {(balanced ? "finds some" : "finds none")}");

        problems.AddRange(TableLayout.Problems(level.items));
        problems.AddRange(BayLayout.Problems(level.boxes));
        problems.AddRange(RoadLayout.Problems(level.coins));
        return problems;
    }

    /// <summary>Checks one file as the game reads it.</summary>
    public static FileVerdict File(string path)
    {
        var file = Path.GetFileName(path);
        int number = LevelFile.Number(file);
        if (number < 1) return new FileVerdict(file, 0, "", null, new List<string> { "not named levelNN.json with NN from 01, so the game leaves it out" });
        var lines = new List<string>();
        LevelLayout? level = null;
        if (DataFile.TryRead(path, LevelFile.maxFileBytes, out var bytes, out var problem)) level = LevelFile.Parse(file, bytes, lines.Add);
        else lines.Add(problem);
        if (level == null) return new FileVerdict(file, number, "", null, lines.Select(Unprefixed).ToList());
        var figures = LevelFigures.Of(level);
        return new FileVerdict(file, number, level.name, figures, Problems(level, figures, lines.Select(Unprefixed)));
    }

    // "levels: level07.json: entry ..." says the file again; the verdict is under the file's name already.
    static string Unprefixed(string line)
    {
        var cut = line.IndexOf(".json: ", StringComparison.Ordinal);
        return line.StartsWith("levels: ", StringComparison.Ordinal) && cut > 0 ? line[(cut + ".json: ".Length)..] : line;
    }

    /// <summary>Checks every .json file of <paramref name="folder"/>, the numbering, and the curve of the good ones.</summary>
    public static FolderVerdict Folder(string folder)
    {
        var files = LevelFile.ReadingOrder(Directory.GetFiles(folder, "*.json"))
            .Select(File).OrderBy(v => v.number).ThenBy(v => v.file, StringComparer.Ordinal).ToList();
        var problems = new List<string>();
        var numbered = files.Where(f => f.number > 0).ToList();
        foreach (var twice in numbered.GroupBy(f => f.number).Where(g => g.Count() > 1))
            problems.Add($"level {twice.Key} has {twice.Count()} files ({string.Join(", ", twice.Select(f => f.file))}); the game plays the first");
        int last = numbered.Count == 0 ? 0 : numbered.Max(f => f.number);
        var missing = Enumerable.Range(1, last).Where(n => numbered.All(f => f.number != n)).ToList();
        if (missing.Count > 0) problems.Add($"no file for level{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing)}: the next good level plays in {(missing.Count > 1 ? "their places" : "its place")}");
        if (numbered.Count == 0) problems.Add("no level files (levelNN.json)");
        var curve = Curve.Judge(numbered.DistinctBy(f => f.number).Select(f => f.figures).ToList());
        return new FolderVerdict(files, problems, curve);
    }
}
