using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Parcel.Game.Content;
using Parcel.Game.Packing;

namespace Parcel.Game.Flow;

/// <summary>One item of a box-stage layout: its shape (1 to 7) and where it lies on the table.</summary>
public readonly record struct LevelItem(int shape, float x, float z, float turn);

/// <summary>One box of a truck-stage layout: its kind (1 to 4) and where it waits beside the truck.</summary>
public readonly record struct LevelBox(int kind, float x, float z);

/// <summary>
/// A coin on the truck stage's road, at x and z of the stage: picked up by the truck's front as it drives off, or,
/// for a magnet coin, floating at the height of the magnet on the cab's roof, which pulls it in. A big coin is worth 100.
/// </summary>
public readonly record struct LevelCoin(float x, float z, bool magnet, bool big);

/// <summary>An authored level: the box-stage items, the truck-stage boxes and the coins on the road.</summary>
public sealed record LevelLayout(string file, string name, IReadOnlyList<LevelItem> items, IReadOnlyList<LevelBox> boxes, IReadOnlyList<LevelCoin> coins);

/// <summary>
/// Reads the level files, resources/levels/levelNN.json. A level's number is its file's: a file that cannot be
/// read, names an unknown shape, puts an item out of the picture or has no items, or whose truck stage is left with no
/// box, keeps its place, and the next good layout plays in it, with one log line naming the file and the entry at
/// fault. A bad truck-stage entry costs only that entry, with a line of its own.
/// </summary>
public static partial class LevelFile
{
    /// <summary>Far more than any level needs (a level of twenty items is some 2 KB).</summary>
    public const int maxFileBytes = 1 << 20;
    /// <summary>The extra turn of an item, in degrees either way: every orientation, and no more.</summary>
    public const double maxTurn = 180;
    /// <summary>
    /// Where an item may lie: the strip of table in front of the box, between its front wall (z −1.8) and the bottom
    /// of the picture (z −4.8), and as far across (x ±2) as the camera shows it whole with a piece's width to spare;
    /// the window keeps its portrait shape, so every size shows the same. Beyond it an item would be drawn off the
    /// picture, where no finger can take it.
    /// </summary>
    public const double itemReachX = 2, itemNearestZ = -4.8, itemFarthestZ = -1.8;
    /// <summary>
    /// Where a truck box may wait, in the truck's frame: the bay behind the truck as the truck stage's camera shows it,
    /// from the platform's tail (z −2.8) to the bottom of the picture (z −6.6), and x within ±3.2.
    /// </summary>
    public const double boxReachX = 3.2, boxNearestZ = -6.6, boxFarthestZ = -2.8;
    /// <summary>How far from the road's middle, either way along x, a coin may lie.</summary>
    public const double truckStageReach = 20;
    /// <summary>Each box covers a cell of the truck's grid at least: more entries than cells cannot all be boxes.</summary>
    public const int maxBoxes = 5 * 5;
    /// <summary>The box stage's 5 × 4 grid: the items of a level cover at most its cells.</summary>
    public const int boxGridCells = ItemShapes.Columns * ItemShapes.Rows;
    /// <summary>The truck's 5 × 5 grid: the boxes of a level cover at most its cells.</summary>
    public const int truckGridCells = 5 * 5;
    /// <summary>
    /// The nearest a coin may lie ahead of the truck's centre along z: nearer, the truck's front would touch it
    /// before the truck moves. The farthest is where the road leaves the view for good.
    /// </summary>
    public const double coinNearest = 6, coinFarthest = 60;
    /// <summary>More coins than a level needs: the icons of a hundred normal coins take five seconds to fly in.</summary>
    public const int maxCoins = 40;

    [GeneratedRegex(@"^level(\d{2,3})\.json$")]
    private static partial Regex LevelName();

    /// <summary>The level number a file name gives (level07.json is 7); 0 when the name is not levelNN.json with NN from 01.</summary>
    public static int Number(string file)
    {
        var m = LevelName().Match(file);
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Level files in the order they are read: shorter names first, so that level06.json comes before level006.json
    /// and holds number 6. Paths are ordered by their file names.
    /// </summary>
    public static IEnumerable<string> ReadingOrder(IEnumerable<string> files) =>
        files.OrderBy(f => Path.GetFileName(f).Length).ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal);

    /// <summary>
    /// The layout of every level number from 1 to the highest file's, in order. A broken or missing number holds the
    /// next good layout after it (wrapping round to the first), so a saved level always loads its own file while it
    /// is good, and the loop keeps its length. No good file at all gives an empty list.
    /// </summary>
    public static List<LevelLayout> LoadFolder(string folder, Action<string> warn)
    {
        if (!Directory.Exists(folder))
        {
            warn($"levels: folder {folder} is missing; no level layouts");
            return new List<LevelLayout>();
        }
        var good = new SortedDictionary<int, LevelLayout>();
        var broken = new SortedDictionary<int, (string file, string problem)>();
        var files = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).OfType<string>();
        foreach (var file in ReadingOrder(files))
        {
            var path = Path.Combine(folder, file);
            int number = Number(file);
            if (number < 1) { warn($"levels: {file}: not named levelNN.json with NN from 01; left out"); continue; }
            if (good.TryGetValue(number, out var same) || broken.ContainsKey(number))
            {
                warn($"levels: {file}: level {number} has a file already ({same?.file ?? broken[number].file}); left out");
                continue;
            }
            LevelLayout? level = null;
            string problem;
            if (DataFile.TryRead(path, maxFileBytes, out var bytes, out var readProblem)) level = Read(file, bytes, warn, out problem);
            else problem = readProblem;
            if (level != null) good[number] = level;
            else broken[number] = (file, problem);
        }
        if (good.Count == 0)
        {
            foreach (var (_, (file, problem)) in broken) warn($"levels: {file}: {problem}; no good level to play in its place");
            return new List<LevelLayout>();
        }

        int last = Math.Max(good.Keys.Max(), broken.Count > 0 ? broken.Keys.Max() : 0);
        var slots = new LevelLayout[last];
        // From the top down, so that each number finds the next good layout after it already known.
        var next = good[good.Keys.Min()];
        int gapEnd = 0;
        for (int n = last; n >= 1; n--)
        {
            if (good.TryGetValue(n, out var level))
            {
                FlushGap(n + 1, gapEnd, next, warn);
                gapEnd = 0;
                next = slots[n - 1] = level;
                continue;
            }
            slots[n - 1] = next;
            if (broken.TryGetValue(n, out var b))
            {
                FlushGap(n + 1, gapEnd, next, warn);
                gapEnd = 0;
                warn($"levels: {b.file}: {b.problem}; level {n} plays {next.file} instead");
            }
            else if (gapEnd == 0) gapEnd = n;
        }
        FlushGap(1, gapEnd, next, warn);
        return slots.ToList();
    }

    // One line for a run of numbers that have no file.
    static void FlushGap(int from, int to, LevelLayout next, Action<string> warn)
    {
        if (to < from) return;
        warn(from == to
            ? $"levels: no level{from:00}.json; level {from} plays {next.file} instead"
            : $"levels: no level{from:00}.json to level{to:00}.json; levels {from} to {to} play {next.file} instead");
    }

    /// <summary>Parses one level file; null, after one log line naming the entry at fault, when it cannot be played.</summary>
    public static LevelLayout? Parse(string file, string json, Action<string> warn) => Parse(file, Encoding.UTF8.GetBytes(json), warn);

    /// <inheritdoc cref="Parse(string, string, Action{string})"/>
    public static LevelLayout? Parse(string file, ReadOnlySpan<byte> utf8, Action<string> warn)
    {
        var level = Read(file, utf8, warn, out var problem);
        if (level == null) warn($"levels: {file}: {problem}; left out");
        return level;
    }

    // The layout, or null and what costs the file. A bad truck-stage entry is told to warn and only leaves that
    // entry out.
    static LevelLayout? Read(string file, ReadOnlySpan<byte> utf8, Action<string> warn, out string problem)
    {
        LevelFileModel? model;
        try { model = JsonSerializer.Deserialize(utf8, LevelFileJson.Default.LevelFileModel); }
        catch (JsonException e) { problem = DataFile.Describe(e); return null; }
        catch (InvalidOperationException) { problem = "it is not UTF-8 text"; return null; }
        if (model == null) { problem = "the file is not an object { ... }"; return null; }
        if (model.items is not { Count: > 0 } entries) { problem = "entry \"items\" is missing or empty: a level needs at least one item"; return null; }

        var items = new List<LevelItem>(entries.Count);
        int cells = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var where = $"items[{i}]";
            var it = entries[i];
            if (it == null) { problem = $"entry {where} is not an object {{ ... }}"; return null; }
            int shape = it.shape != null ? ItemShapes.TypeFromName(it.shape) : 0;
            if (shape == 0) { problem = $"entry {where}.shape {Shown(it.shape)}, not one of Item1 to Item7"; return null; }
            if ((problem = Within(where, "x", it.x, itemReachX, "out of the picture or out of reach")) != "" ||
                (problem = Between(where, "z", it.z, itemNearestZ, itemFarthestZ, "out of the picture or out of reach")) != "" ||
                (it.turn != null && (problem = Within(where, "turn", it.turn, maxTurn, "more than a half turn in degrees")) != "")) return null;
            cells += ItemShapes.Offsets(shape).Length;
            if (cells > boxGridCells)
            {
                problem = $"entry {where}: the items cover {cells} cells or more, more than the {boxGridCells} of the 5 × 4 grid";
                return null;
            }
            items.Add(new LevelItem(shape, (float)it.x!.Value, (float)it.z!.Value, (float)(it.turn ?? 0)));
        }
        problem = "";
        var name = ReadName(file, model.name, warn);
        var (boxes, coins) = ReadTruck(file, model.truck, warn, out problem);
        // A truck stage with nothing to load can never be won: the level would be stuck there.
        if (boxes.Count == 0) return null;
        return new LevelLayout(file, name, items, boxes, coins);
    }

    /// <summary>The most characters of a level's name that are kept: a name is a few words.</summary>
    public const int maxNameLength = 40;

    // The level's name, or, when the file has none, its file name without ".json". A name that is not a text, or is
    // empty, is told to warn and gives way to the file name; a long one is cut. Neither costs the level.
    static string ReadName(string file, JsonElement? entry, Action<string> warn)
    {
        var fallback = Path.GetFileNameWithoutExtension(file);
        if (entry is not JsonElement e || e.ValueKind == JsonValueKind.Null) return fallback;
        if (e.ValueKind != JsonValueKind.String)
        {
            warn($"levels: {file}: entry name is not a text; the level is called {fallback}");
            return fallback;
        }
        var name = e.GetString()!.Trim();
        if (name.Length == 0 || name.Any(char.IsControl))
        {
            warn($"levels: {file}: entry name is empty or holds control characters; the level is called {fallback}");
            return fallback;
        }
        if (name.Length > maxNameLength)
        {
            warn($"levels: {file}: entry name is longer than {maxNameLength} characters; cut to that");
            // Never between the two halves of a character outside the basic plane.
            int cut = char.IsHighSurrogate(name[maxNameLength - 1]) ? maxNameLength - 1 : maxNameLength;
            name = name[..cut].TrimEnd();
        }
        return name;
    }

    // The truck stage's boxes and coins, read entry by entry: a bad entry costs only itself, with a line of its own,
    // and keys the loader does not know are passed over. No box left at all is what breaks the file (in problem).
    static (List<LevelBox> boxes, List<LevelCoin> coins) ReadTruck(string file, JsonElement? truck, Action<string> warn, out string problem)
    {
        var boxes = new List<LevelBox>();
        var coins = new List<LevelCoin>();
        problem = "";
        if (truck is not JsonElement element || element.ValueKind == JsonValueKind.Null)
        {
            problem = "entry \"truck\" is missing: a level needs boxes for its truck stage";
            return (boxes, coins);
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "entry truck is not an object { ... }: a level needs boxes for its truck stage";
            return (boxes, coins);
        }
        List<JsonElement>? boxEntries = null;
        foreach (var entry in element.EnumerateObject())
        {
            bool isBoxes = entry.NameEquals("boxes");
            if (!isBoxes && !entry.NameEquals("coins")) continue;
            if (entry.Value.ValueKind != JsonValueKind.Array)
            {
                if (isBoxes)
                {
                    boxEntries = null;
                    problem = "entry truck.boxes is not a list [ ... ]: a level needs boxes for its truck stage";
                }
                else warn($"levels: {file}: entry truck.coins is not a list [ ... ]; the road has no coins");
                continue;
            }
            if (isBoxes) boxEntries = entry.Value.EnumerateArray().ToList();
            else ReadCoins(file, entry.Value.EnumerateArray().ToList(), coins, warn);
        }
        if (boxEntries == null)
        {
            if (problem == "") problem = "entry truck.boxes is missing: a level needs boxes for its truck stage";
            return (boxes, coins);
        }
        int cells = 0;
        for (int i = 0; i < boxEntries.Count; i++)
        {
            var where = $"truck.boxes[{i}]";
            // Counted by entry, good or bad, so that a list of thousands costs one line, not thousands.
            if (i == maxBoxes)
            {
                warn($"levels: {file}: entry {where}: more than {maxBoxes} boxes, one for each cell of the 5 × 5 truck grid; it and the later entries are left out");
                break;
            }
            LevelBoxModel? box;
            try { box = boxEntries[i].Deserialize(LevelFileJson.Default.LevelBoxModel); }
            catch (JsonException e)
            {
                warn($"levels: {file}: {DataFile.Describe(e, where)}; left out");
                continue;
            }
            string bad;
            int kind = box?.kind is { Length: 4 } k && k.StartsWith(Names.TruckBoxPrefix, StringComparison.Ordinal) && k[3] is >= '1' and <= '4' ? k[3] - '0' : 0;
            if (box == null) bad = $"entry {where} is not an object {{ ... }}";
            else if (kind == 0) bad = $"entry {where}.kind {Shown(box.kind)}, not one of Box1 to Box4";
            else if ((bad = Within(where, "x", box.x, boxReachX, "out of the picture or out of reach")) == "")
                bad = Between(where, "z", box.z, boxNearestZ, boxFarthestZ, "out of the picture or out of reach");
            if (bad != "") { warn($"levels: {file}: {bad}; left out"); continue; }
            cells += kind <= 2 ? 1 : 4;
            if (cells > truckGridCells)
            {
                warn($"levels: {file}: entry {where}: the boxes cover {cells} cells or more, more than the {truckGridCells} of the 5 × 5 truck grid; it and the later boxes are left out");
                break;
            }
            boxes.Add(new LevelBox(kind, (float)box!.x!.Value, (float)box.z!.Value));
        }
        if (boxes.Count == 0) problem = "the truck stage has no box that can be loaded";
        return (boxes, coins);
    }

    static void ReadCoins(string file, List<JsonElement> entries, List<LevelCoin> coins, Action<string> warn)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var where = $"truck.coins[{i}]";
            // Counted by entry, good or bad, so that a list of thousands costs one line, not thousands.
            if (i == maxCoins)
            {
                warn($"levels: {file}: entry {where}: more than {maxCoins} coins; it and the later entries are left out");
                return;
            }
            LevelCoinModel? coin;
            try { coin = entries[i].Deserialize(LevelFileJson.Default.LevelCoinModel); }
            catch (JsonException e)
            {
                warn($"levels: {file}: {DataFile.Describe(e, where)}; left out");
                continue;
            }
            string problem;
            if (coin == null) problem = $"entry {where} is not an object {{ ... }}";
            else if ((problem = Within(where, "x", coin.x, truckStageReach, "too far from the road")) == "")
                problem = Between(where, "z", coin.z, coinNearest, coinFarthest, "not on the road ahead of the truck");
            if (problem != "") { warn($"levels: {file}: {problem}; left out"); continue; }
            coins.Add(new LevelCoin((float)coin!.x!.Value, (float)coin.z!.Value, coin.magnet ?? false, coin.big ?? false));
        }
    }

    // "" when the value is there and within ±limit; else what is wrong with it.
    static string Within(string where, string field, double? value, double limit, string beyond)
    {
        if (value is not double v) return $"entry {where}.{field} is missing: a number";
        if (!(Math.Abs(v) <= limit))
            return $"entry {where}.{field} is {v.ToString("G6", CultureInfo.InvariantCulture)}, {beyond} (from {-limit} to {limit})";
        return "";
    }

    // "" when the value is there and from lo to hi; else what is wrong with it.
    static string Between(string where, string field, double? value, double lo, double hi, string beyond)
    {
        if (value is not double v) return $"entry {where}.{field} is missing: a number";
        if (!(v >= lo && v <= hi))
            return $"entry {where}.{field} is {v.ToString("G6", CultureInfo.InvariantCulture)}, {beyond} (from {lo} to {hi})";
        return "";
    }

    static string Shown(string? name) => name == null ? "is missing" : $"is \"{name}\"";
}
