/*
 * Tests how LevelFile turns level JSON into layouts, what it rejects and which log lines that
 * costs. Parse takes a file name, the text or bytes, and a callback for lines, and returns null
 * when the file is left out; small helpers wrap the entry under test in an otherwise good file.
 * The two halves of a file follow different rules: a bad item rejects the whole file, while a bad
 * box or coin costs only itself as long as one box remains. The folder tests go through LoadFolder
 * and LevelLibrary.Build, where a slot without a good file borrows another layout. PackingSolver
 * then shows that each shipped level can be packed.
 */
using System.Text;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Packing;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Flow;

public class LevelFileTests
{

    /// <summary>
    /// Has no turn and still loads, so the tests built on it also rely on turn being optional.
    /// </summary>
    const string Good = "{ \"shape\": \"Item2\", \"x\": 0, \"z\": -2 }";
    /// <summary>
    /// Added by the helpers to files that are about something else, because a file without a
    /// loadable box is rejected for that reason alone.
    /// </summary>
    const string Box = "{ \"kind\": \"Box1\", \"x\": 0, \"z\": -4 }";
    /// <summary>
    /// Entries are raw JSON, so a caller can pass a list, null or a bare string where an object
    /// belongs.
    /// </summary>
    static string Items(params string[] entries) => "{ \"items\": [ " + string.Join(", ", entries) + " ], \"truck\": { \"boxes\": [ " + Box + " ] } }";
    static string Many(int count, string entry) => Items(Enumerable.Repeat(entry, count).ToArray());

    /// <summary>
    /// Each row is a whole file and a fragment its single line must contain. The index named is
    /// that of the entry which tips the total: one-cell items pass 20 cells at index 20, while
    /// three-cell ones do so at index 6, since 7 × 3 = 21. The row with 2000 items must stop there
    /// too, as a second line would fail the test.
    /// </summary>
    public static TheoryData<string, string> BrokenLevels => new()
    {
        { Items("{ \"shape\": \"Item9\", \"x\": 0, \"z\": 0 }"), "items[0].shape" },
        { Items("{ \"x\": 0, \"z\": 0 }"), "items[0].shape" },
        { "{ \"items\": [] }", "\"items\"" },
        { "{ \"name\": \"no items\" }", "\"items\"" },
        { "{ \"items\": { } }", "entry items is not a list" },
        { Items(Good, "{ \"shape\": \"Item3\", \"x\": \"far\", \"z\": 0 }"), "items[1].x is not a number" },
        { Items("{ \"shape\": \"Item3\", \"z\": 0 }"), "items[0].x is missing" },
        // Entries that are not objects once stopped the game at frame 0.
        { Items("[1, 2]"), "items[0] is not an object" },
        { Items(Good, "null"), "items[1] is not an object" },
        { Items("\"Item1\""), "items[0] is not an object" },
        // Numbers that once ended as NaN positions: beyond float range, or so far off that the physics overflows.
        { Items("{ \"shape\": \"Item1\", \"x\": 0, \"z\": -2, \"turn\": 1e39 }"), "items[0].turn" },
        { Items("{ \"shape\": \"Item1\", \"x\": 3.4e38, \"z\": -2 }"), "items[0].x" },
        { Items("{ \"shape\": \"Item1\", \"x\": 0, \"z\": -3.4e38 }"), "items[0].z" },
        { Items("{ \"shape\": \"Item1\", \"x\": 1e400, \"z\": -2 }"), "items[0].x" },
        // Out of the picture, where no finger can take it, or turned more than half round.
        { Items("{ \"shape\": \"Item1\", \"x\": 2.01, \"z\": -2 }"), "items[0].x is 2.01, out of the picture or out of reach (from -2 to 2)" },
        { Items("{ \"shape\": \"Item1\", \"x\": -7, \"z\": -2 }"), "items[0].x is -7, out of the picture" },
        { Items("{ \"shape\": \"Item1\", \"x\": 0, \"z\": -4.81 }"), "items[0].z is -4.81, out of the picture or out of reach (from -4.8 to -1.8)" },
        { Items("{ \"shape\": \"Item1\", \"x\": 0, \"z\": 8 }"), "items[0].z is 8, out of the picture" },
        { Items("{ \"shape\": \"Item1\", \"x\": 0, \"z\": -2, \"turn\": 180.5 }"), "items[0].turn" },
        // More cells than the 5 × 4 grid: the level could never be packed, and thousands of items cost seconds.
        { Many(21, "{ \"shape\": \"Item1\", \"x\": 0, \"z\": -2 }"), "items[20]: the items cover 21 cells" },
        { Many(2000, "{ \"shape\": \"Item1\", \"x\": 0, \"z\": -2 }"), "items[20]" },
        { Many(7, "{ \"shape\": \"Item3\", \"x\": 0, \"z\": -2 }"), "items[6]: the items cover 21 cells" },
        { "{ \"items\": [ { \"shape\": ", "not valid JSON" },
        { "[ 1 ]", "the file is not an object" },
        { "null", "the file is not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevel_IsLeftOut_WithOneLineNamingFileAndEntry(string json, string entry)
    {
        var lines = new List<string>();
        Assert.Null(LevelFile.Parse("level07.json", json, lines.Add));
        // Fails on no line as well as on two, and hands back the one it found for the checks
        // below.
        var line = Assert.Single(lines);
        Assert.Contains("level07.json", line);
        Assert.Contains(entry, line);
    }

    /// <summary>
    /// Both limits belong to the allowed range. The two rows take opposite corners, so together
    /// they touch each end of x, z and turn.
    /// </summary>
    [Theory]
    [InlineData(2, -1.8f, 180)]
    [InlineData(-2, -4.8f, -180)]
    public void TheEdgesOfThePictureAndAHalfTurn_AreStillAccepted(float x, float z, float turn)
    {
        var json = Items($"{{ \"shape\": \"Item1\", \"x\": {x}, \"z\": {z}, \"turn\": {turn} }}");
        // The callback fails the test as soon as Parse reports anything, so a value that loads but
        // costs a line does not pass.
        var level = LevelFile.Parse("level01.json", json, _ => Assert.Fail("no line expected"))!;
        Assert.Equal(new LevelItem(1, x, z, turn), level.items.Single());
    }

    [Fact]
    public void TwentyCells_FillTheGridAndLoad()
    {
        // 20 × 1 cell is exactly the limit; the row with 21 of the same item above is rejected.
        var level = LevelFile.Parse("level01.json", Many(20, "{ \"shape\": \"Item1\", \"x\": 0, \"z\": -2 }"), _ => Assert.Fail("no line expected"));
        Assert.Equal(20, level!.items.Count);
    }

    /// <summary>
    /// The truck value goes in as raw JSON, which lets a test pass null, a number or a list in its
    /// place.
    /// </summary>
    static string WithTruck(string truck) => "{ \"items\": [ " + Good + " ], \"truck\": " + truck + " }";
    static string Boxes(params string[] entries) => WithTruck("{ \"boxes\": [ " + string.Join(", ", entries) + " ] }");

    /// <summary>
    /// The number in each row is how many boxes still load. Indexes in the messages are positions
    /// in the file, not among the loaded boxes. A Box4 covers four cells, so six make 24 of the 25
    /// and load, and the seventh would make 28. With 2000 one-cell boxes, indexes 0 to 24 load and
    /// index 25 gives one line for all that follow.
    /// </summary>
    public static TheoryData<string, string, int> BrokenTruckEntries => new()
    {
        { Boxes("[1, 2]", Box), "truck.boxes[0] is not an object", 1 },
        { Boxes(Box, "null"), "truck.boxes[1] is not an object", 1 },
        { Boxes("\"Box1\"", Box), "truck.boxes[0] is not an object", 1 },
        { Boxes(Box, "{ \"kind\": \"Box7\", \"x\": 0, \"z\": -4 }", Box), "truck.boxes[1].kind is \"Box7\"", 2 },
        { Boxes("{ \"kind\": 1, \"x\": 0, \"z\": -4 }", Box), "truck.boxes[0].kind is not a text", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"z\": -4 }", Box), "truck.boxes[0].x is missing", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"x\": 3.4e38, \"z\": -4 }", Box), "truck.boxes[0].x", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"x\": 0, \"z\": 1e39 }", Box), "truck.boxes[0].z", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"x\": 0, \"z\": \"near\" }", Box), "truck.boxes[0].z is not a number", 1 },
        // Out of the truck stage's picture: x past 3.2, or z off the bay behind the truck.
        { Boxes("{ \"kind\": \"Box2\", \"x\": 20, \"z\": -4 }", Box), "truck.boxes[0].x is 20, out of the picture or out of reach (from -3.2 to 3.2)", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"x\": 0, \"z\": -20 }", Box), "truck.boxes[0].z is -20, out of the picture or out of reach (from -6.6 to -2.8)", 1 },
        { Boxes("{ \"kind\": \"Box2\", \"x\": 0, \"z\": 1 }", Box), "truck.boxes[0].z is 1", 1 },
        // Seven 2 × 2 boxes need 28 cells of the 25: the first six load.
        { Boxes(Enumerable.Repeat("{ \"kind\": \"Box4\", \"x\": 0, \"z\": -4 }", 7).ToArray()), "truck.boxes[6]: the boxes cover 28 cells", 6 },
        { Boxes(Enumerable.Repeat(Box, 2000).ToArray()), "truck.boxes[25]: more than 25 boxes", 25 },
        // A bad coin list, or a key the game does not know, costs no box.
        { WithTruck("{ \"boxes\": [ " + Box + " ], \"coins\": { \"x\": 1 } }"), "entry truck.coins is not a list", 1 },
        { WithTruck("{ \"coins\": null, \"boxes\": [ " + Box + " ] }"), "entry truck.coins is not a list", 1 },
    };

    // A truck stage left with no box can never be won: the whole file is broken, and its slot plays the next good layout.
    public static TheoryData<string, string> TruckStagesWithNoBox => new()
    {
        { "{ \"items\": [ " + Good + " ] }", "entry \"truck\" is missing" },
        { WithTruck("null"), "entry \"truck\" is missing" },
        { WithTruck("5"), "entry truck is not an object" },
        { WithTruck("[ " + Box + " ]"), "entry truck is not an object" },
        { WithTruck("{ }"), "entry truck.boxes is missing" },
        { WithTruck("{ \"Boxes\": [ " + Box + " ] }"), "entry truck.boxes is missing" },
        { WithTruck("{ \"boxes\": { } }"), "entry truck.boxes is not a list" },
        { Boxes(), "the truck stage has no box that can be loaded" },
    };

    /// <summary>
    /// One cause gives one line: a truck that is null or missing is reported as such, without a
    /// second line saying that no box could be loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(TruckStagesWithNoBox))]
    public void ATruckStageWithNoBox_BreaksTheFile_WithOneLine(string json, string entry)
    {
        var lines = new List<string>();
        Assert.Null(LevelFile.Parse("level04.json", json, lines.Add));
        var line = Assert.Single(lines);
        Assert.Contains(entry, line);
        Assert.EndsWith("; left out", line);
    }

    [Fact]
    public void ATruckStageWhoseEveryBoxIsBad_BreaksTheFile_AfterALineForEachBox()
    {
        var lines = new List<string>();
        Assert.Null(LevelFile.Parse("level04.json", Boxes("7", "{ \"kind\": \"Box9\", \"x\": 0, \"z\": -4 }"), lines.Add));
        // One line for the entry 7, one for the unknown kind, and a last one that drops the file:
        // 2 + 1.
        Assert.Equal(3, lines.Count);
        Assert.Contains("the truck stage has no box that can be loaded", lines[2]);
    }

    /// <summary>
    /// The cap counts entries read, not entries loaded; counting only loaded ones would let a long
    /// run of bad entries write a line each.
    /// </summary>
    [Theory]
    [InlineData("boxes", 25)]
    [InlineData("coins", 40)]
    public void TheCap_CountsEveryEntry_SoFiftyThousandBadOnesAreNotFiftyThousandLines(string list, int cap)
    {
        var bad = Enumerable.Repeat("7", 50_000);
        // The good entry goes first, at index 0. For boxes it also keeps the file from being
        // dropped. Indexes 1 to 24 are then bad and give 24 lines, and index 25 meets the cap with
        // one more, which makes 25; for coins it is 39 + 1 = 40.
        var json = list == "boxes" ? Boxes(bad.Prepend(Box).ToArray()) : Coins(bad.Prepend(Coin).ToArray());
        var lines = new List<string>();
        var level = LevelFile.Parse("level04.json", json, lines.Add)!;
        // The cast gives both branches one type, since boxes and coins have different element
        // types.
        Assert.Single(list == "boxes" ? level.boxes.Cast<object>() : level.coins.Cast<object>());
        // A line for each bad entry under the cap, then one for all the rest.
        Assert.Equal(cap, lines.Count);
        Assert.Contains($"truck.{list}[{cap}]: more than {cap} {list}", lines[^1]);
    }

    [Fact]
    public void KeysTheGameDoesNotKnow_UnderTruck_CostNothing()
    {
        // The "boxes" inside "notes" must not be taken for the truck's own list: only keys
        // directly under truck count. Key names are matched by case, which is why "Boxes" is a
        // missing list in the rows above.
        var json = WithTruck("{ \"notes\": { \"boxes\": 5 }, \"boxes\": [ " + Box + " ], \"coins\": [ { \"x\": 0, \"z\": 8 } ], \"weights\": [1, \"two\"] }");
        var level = LevelFile.Parse("level02.json", json, _ => Assert.Fail("no line expected"))!;
        Assert.Single(level.boxes);
        Assert.Single(level.coins);
    }

    [Theory]
    [MemberData(nameof(BrokenTruckEntries))]
    public void ABadTruckEntry_CostsOnlyThatEntry_WithOneLineNamingFileAndEntry(string json, string entry, int boxesLoaded)
    {
        var lines = new List<string>();
        var level = LevelFile.Parse("level04.json", json, lines.Add);
        Assert.NotNull(level);
        // The item half of the file has to come through untouched, whatever the truck half lost.
        Assert.Single(level!.items);
        Assert.Equal(boxesLoaded, level.boxes.Count);
        var line = Assert.Single(lines);
        Assert.Contains("level04.json", line);
        Assert.Contains(entry, line);
    }

    [Fact]
    public void TruckBoxes_AreReadByKindAndPlace()
    {
        // These places lie on the limits of the truck stage, apart from x -2.5, and the unknown
        // key "note" costs neither the box nor a line.
        var json = Boxes("{ \"kind\": \"Box3\", \"x\": -2.5, \"z\": -2.8 }", "{ \"kind\": \"Box1\", \"x\": 3.2, \"z\": -6.6, \"note\": \"kept simple\" }");
        var level = LevelFile.Parse("level02.json", json, _ => Assert.Fail("no line expected"))!;
        // Whole entries are compared with new ones, so this relies on LevelBox comparing by value,
        // and it also holds the boxes to the order of the file.
        Assert.Equal(new[] { new LevelBox(3, -2.5f, -2.8f), new LevelBox(1, 3.2f, -6.6f) }, level.boxes);
    }

    const string Coin = "{ \"x\": 0, \"z\": 8 }";
    /// <summary>
    /// One good box is always present, so a bad coin is the only thing that can cost a line.
    /// </summary>
    static string Coins(params string[] entries) => WithTruck("{ \"boxes\": [ " + Box + " ], \"coins\": [ " + string.Join(", ", entries) + " ] }");

    /// <summary>
    /// The number in each row is how many coins still load. The places lie just past the limits:
    /// 5.9 where 6 is the nearest z, 60.5 where 60 is the farthest, and x 21 where 20 still loads.
    /// A flag that is not true or false costs the whole coin instead of being read as false. Of 45
    /// coins, indexes 0 to 39 load and index 40 gives the one line for the rest. A list that is no
    /// list leaves the level with no coins, but it still loads.
    /// </summary>
    public static TheoryData<string, string, int> BrokenCoinEntries => new()
    {
        { Coins("7", Coin), "truck.coins[0] is not an object", 1 },
        { Coins(Coin, "{ \"z\": 8 }"), "truck.coins[1].x is missing", 1 },
        { Coins("{ \"x\": 0 }", Coin), "truck.coins[0].z is missing", 1 },
        { Coins("{ \"x\": 21, \"z\": 8 }", Coin), "truck.coins[0].x is 21, too far from the road", 1 },
        // Under the truck's front at the start, or past where the road leaves the view.
        { Coins("{ \"x\": 0, \"z\": 5.9 }", Coin), "truck.coins[0].z is 5.9, not on the road ahead of the truck", 1 },
        { Coins("{ \"x\": 0, \"z\": -4 }", Coin), "truck.coins[0].z is -4", 1 },
        { Coins(Coin, "{ \"x\": 0, \"z\": 60.5 }"), "truck.coins[1].z is 60.5", 1 },
        { Coins("{ \"x\": 0, \"z\": 8, \"big\": \"yes\" }", Coin), "truck.coins[0].big", 1 },
        { Coins("{ \"x\": 0, \"z\": 8, \"magnet\": 1 }", Coin), "truck.coins[0].magnet", 1 },
        { Coins(Enumerable.Repeat(Coin, 45).ToArray()), "truck.coins[40]: more than 40 coins", 40 },
        { WithTruck("{ \"boxes\": [ " + Box + " ], \"coins\": 3 }"), "entry truck.coins is not a list", 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenCoinEntries))]
    public void ABadCoinEntry_CostsOnlyThatCoin_WithOneLineNamingFileAndEntry(string json, string entry, int coinsLoaded)
    {
        var lines = new List<string>();
        var level = LevelFile.Parse("level05.json", json, lines.Add);
        Assert.NotNull(level);
        Assert.Equal(coinsLoaded, level!.coins.Count);
        // Coins are optional, so even losing all of them must leave the box and the level in
        // place.
        Assert.Single(level.boxes);
        var line = Assert.Single(lines);
        Assert.Contains("level05.json", line);
        Assert.Contains(entry, line);
    }

    [Fact]
    public void TruckCoins_AreReadByPlaceAndKind_TheNearestAndFarthestAccepted()
    {
        // Covers the nearest z, the farthest z and the largest x, all inclusive. Flags left out
        // read as false.
        var json = Coins("{ \"x\": -1.5, \"z\": 6 }", "{ \"x\": 20, \"z\": 60, \"magnet\": true }", "{ \"x\": 0, \"z\": 12, \"big\": true, \"magnet\": false }");
        var level = LevelFile.Parse("level02.json", json, _ => Assert.Fail("no line expected"))!;
        // LevelCoin takes magnet before big; the second and third coins set one flag each, so
        // swapping the two would fail here.
        Assert.Equal(new[] { new LevelCoin(-1.5f, 6, false, false), new LevelCoin(20, 60, true, false), new LevelCoin(0, 12, false, true) }, level.coins);
        Assert.Single(level.boxes);
        // A level without coins has none.
        Assert.Empty(LevelFile.Parse("level03.json", Boxes(Box), _ => { })!.coins);
    }

    /// <summary>
    /// The name entry must bring its own trailing comma, or be empty, for the result to be valid
    /// JSON.
    /// </summary>
    static string Named(string nameEntry) => "{ " + nameEntry + "\"items\": [ " + Good + " ], \"truck\": { \"boxes\": [ " + Box + " ] } }";

    /// <summary>
    /// Each row is the name entry, the name expected and a fragment of the line, where null means
    /// that no line may appear. Blanks around a name are trimmed silently. In the last row the 39
    /// letters are followed by a character of two UTF-16 halves, at positions 40 and 41; a cut at
    /// 40 would split it, so only the 39 letters stay.
    /// </summary>
    public static TheoryData<string, string, string?> Names => new()
    {
        // Older files have no name: the level is called after its file, and nothing is said.
        { "", "level07", null },
        { "\"name\": null, ", "level07", null },
        { "\"name\": \"  Side by side \", ", "Side by side", null },
        // A name that is no text, or is empty, or holds a line break, gives way to the file's name, with a line.
        { "\"name\": 5, ", "level07", "entry name is not a text" },
        { "\"name\": [\"a\"], ", "level07", "entry name is not a text" },
        { "\"name\": \"   \", ", "level07", "entry name is empty" },
        { "\"name\": \"Two\\nlines\", ", "level07", "control characters" },
        // A long one is cut to forty characters, never between the halves of a character beyond the basic plane.
        { $"\"name\": \"{new string('a', 50)}\", ", new string('a', 40), "longer than 40" },
        { $"\"name\": \"{new string('a', 39)}\\ud83d\\udce6 box\", ", new string('a', 39), "longer than 40" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ALevelsName_IsOptional_AndABadOneCostsOnlyTheName(string nameEntry, string name, string? line)
    {
        var lines = new List<string>();
        var level = LevelFile.Parse("level07.json", Named(nameEntry), lines.Add);
        Assert.NotNull(level);
        Assert.Equal(name, level!.name);
        Assert.Single(level.items);
        if (line == null) Assert.Empty(lines);
        else Assert.Contains(line, Assert.Single(lines));
    }

    /// <summary>
    /// Lets a test write level files by name into a temporary folder. Disposing it disposes the
    /// folder underneath, so tests declare it with using.
    /// </summary>
    sealed class LevelFolder : IDisposable
    {
        readonly TempFolder dir = new();
        public string path => dir.path;
        public void Write(string name, string text) => File.WriteAllText(dir.File(name), text);
        public void Dispose() => dir.Dispose();
    }

    /// <summary>
    /// The shape number marks the layout, so a test can tell from the loaded item which file a slot
    /// got.
    /// </summary>
    static string OneItem(string shape) => Items($"{{ \"shape\": \"{shape}\", \"x\": 1, \"z\": -2 }}");

    [Fact]
    public void EveryFileKeepsItsNumber_ABrokenOrMissingOnePlaysTheNextGoodLayout_WithOneLineEach()
    {
        using var folder = new LevelFolder();
        folder.Write("level01.json", OneItem("Item1"));
        folder.Write("level02.json", "not json");
        folder.Write("level04.json", OneItem("Item4"));
        folder.Write("level05.json", Items("[1, 2]"));
        folder.Write("notes.json", "{}");
        var lines = new List<string>();

        // The list has one entry for each number up to the highest file, five here, so a saved
        // level number still points at its own slot.
        var levels = LevelFile.LoadFolder(folder.path, lines.Add);

        // level03.json is missing; level05.json, the last, is broken and wraps round to the first good one.
        Assert.Equal(new[] { "level01.json", "level04.json", "level04.json", "level04.json", "level01.json" }, levels.Select(l => l.file));
        // Index 3 is level 4; its shape shows that the content came from level04.json, not just
        // the file name.
        Assert.Equal(4, levels[3].items.Single().shape);
        // One line each for the broken level 2, the missing level 3, the broken level 5 and the
        // stray notes.json.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("level02.json") && l.Contains("not valid JSON") && l.Contains("level 2 plays level04.json"));
        Assert.Contains(lines, l => l.Contains("no level03.json") && l.Contains("level 3 plays level04.json"));
        // The reason for dropping the file and the layout played instead stand in the same line,
        // which keeps it to one line per file.
        Assert.Contains(lines, l => l.Contains("level05.json") && l.Contains("items[0]") && l.Contains("level 5 plays level01.json"));
        Assert.Contains(lines, l => l.Contains("notes.json") && l.Contains("levelNN.json"));
    }

    [Fact]
    public void AGapOfSeveralNumbers_IsOneLine_AndASecondFileForANumberIsLeftOut()
    {
        using var folder = new LevelFolder();
        folder.Write("level02.json", OneItem("Item2"));
        // Both this name and level06.json give the number 6. The second is the one played, and the
        // line about the clash names both files.
        folder.Write("level006.json", OneItem("Item3"));
        folder.Write("level06.json", OneItem("Item1"));
        var lines = new List<string>();

        var levels = LevelFile.LoadFolder(folder.path, lines.Add);

        // Six slots from two good files: slot 1 borrows forward from level 2, and slots 3 to 5
        // borrow from level 6.
        Assert.Equal(new[] { "level02.json", "level02.json", "level06.json", "level06.json", "level06.json", "level06.json" }, levels.Select(l => l.file));
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("no level01.json") && l.Contains("level 1 plays level02.json"));
        Assert.Contains(lines, l => l.Contains("no level03.json to level05.json") && l.Contains("levels 3 to 5 play level06.json"));
        Assert.Contains(lines, l => l.Contains("level06.json") && l.Contains("level006.json") && l.Contains("left out"));
    }

    [Fact]
    public void NoGoodFile_GivesNoLayouts_AndALinePerFile()
    {
        using var folder = new LevelFolder();
        folder.Write("level01.json", "{");
        folder.Write("level02.json", "");
        var lines = new List<string>();
        // With no good layout to borrow, the list is empty rather than five or two slots of null,
        // so a caller has to allow for a count of 0.
        Assert.Empty(LevelFile.LoadFolder(folder.path, lines.Add));
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("level02.json") && l.Contains("empty"));
    }

    [Fact]
    public void ABrokenLevelsTemplates_AreTheNextGoodOnes_SoASavedLevelLoadsItsOwnFile()
    {
        using var resources = new TempFolder();
        var levels = Path.Combine(resources.path, "levels");
        Directory.CreateDirectory(levels);
        // Build reads the "levels" folder under the resources folder, so the shipped files are
        // copied into that shape and only the copy of level 2 is spoiled.
        foreach (var f in Directory.GetFiles(ShippedLevels.Folder)) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(levels, "level02.json"), Items("[1, 2]"));
        var log = new MemoryLog();

        var (box, truck) = LevelLibrary.Build(new PlatformServices { log = log, resourcesFolder = resources.path });

        Assert.Equal(ShippedLevels.Count, box.Length);
        Assert.Equal(ShippedLevels.Count, truck.Length);
        Assert.Equal("Level level03", box[1].name);
        // The borrowed slot holds the very same template as level 3, not a second one built from
        // the same file.
        Assert.Same(box[2], box[1]);
        Assert.Equal($"Level level{ShippedLevels.Count}", box[ShippedLevels.Count - 1].name);
        Assert.Contains("level 2 plays level03.json", Assert.Single(log.Messages));
    }

    [Fact]
    public void ShippedLevels_AreAllThereAndAllSound()
    {
        var lines = new List<string>();
        var levels = LevelFile.LoadFolder(ShippedLevels.Folder, lines.Add);
        Assert.Empty(lines);
        Assert.Equal(ShippedLevels.Count, levels.Count);
        // A slot that borrowed its layout would repeat another one and lower the distinct count,
        // so this shows that each number has a layout of its own.
        Assert.Equal(levels.Count, levels.Distinct().Count());
        Assert.Equal(3, levels[0].items.Count);
        // The fullest shipped level covers exactly the 20 cells of the grid. This and the three
        // items of level 1 change with the shipped files.
        Assert.Equal(20, levels.Max(l => l.items.Sum(i => ItemShapes.Offsets(i.shape).Length)));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void EveryShippedLevel_HasAPackingOnTheFiveByFourGrid(string file)
    {
        var level = LevelFile.Parse(file, File.ReadAllText(Path.Combine(ShippedLevels.Folder, file)), _ => { })!;
        // Solve gets only the shape numbers and returns null when they cannot be packed; where the
        // items start on the table plays no part.
        Assert.NotNull(PackingSolver.Solve(level.items.Select(i => i.shape).ToArray()));
    }

    /// <summary>
    /// Backs up the test above: a solver that never returned null would pass every shipped level.
    /// </summary>
    [Fact]
    public void Solver_RejectsAnImpossiblePacking()
    {
        // Seven three-cell bars need 21 cells; four bars with four pairs fill the 20 exactly.
        Assert.Null(PackingSolver.Solve(new[] { 3, 3, 3, 3, 3, 3, 3 }));
        Assert.NotNull(PackingSolver.Solve(new[] { 3, 2, 3, 2, 3, 2, 3, 2 }));
    }

    [Fact]
    public void Bytes_ThatAreNotUtf8_LeaveTheFileOut()
    {
        var bytes = Encoding.UTF8.GetBytes(Items("{ \"shape\": \"ItemX\", \"x\": 0, \"z\": 0 }"));
        // The byte 0xFF cannot occur in UTF-8. It replaces the X inside the shape's text, so the
        // brackets and quotes stay intact and the encoding alone is damaged. The bytes go to Parse
        // directly, as a string could not carry them.
        bytes[Array.IndexOf(bytes, (byte)'X')] = 0xFF;
        var lines = new List<string>();
        Assert.Null(LevelFile.Parse("level03.json", bytes, lines.Add));
        Assert.Contains("level03.json", Assert.Single(lines));
    }
}
