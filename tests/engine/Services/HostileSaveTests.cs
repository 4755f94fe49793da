using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.ServiceTests;

/// <summary>
/// Save files as a hand, a foreign tool or someone else left them: numbers of the wrong kind, folders and links at the
/// names the store writes. Progress is never lost to them and nothing outside the data folder is ever written.
/// </summary>
public class HostileSaveTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly TempFolder outside = new();
    readonly MemoryLog log = new();
    public void Dispose() { dir.Dispose(); outside.Dispose(); }

    string Main => dir.File("prefs.json");
    FilePrefs Open() => new(dir.path, log);

    // The entry as the file holds it, what GetInt and GetFloat read, and the line (if any) the reading costs.
    public static TheoryData<string, int, float, string?> Numbers => new()
    {
        { "300", 300, 300f, null },
        { "300.0", 300, 300f, null },
        { "5e2", 500, 500f, null },
        { "3.0", 3, 3f, null },
        { "-0", 0, 0f, null },
        { "2147483647", int.MaxValue, 2147483647f, null },
        { "2147483648", int.MaxValue, 2147483648f, "\"coins\" is 2147483648, beyond a whole number's range; read as 2147483647" },
        { "-2147483649", int.MinValue, -2147483649f, "beyond a whole number's range; read as -2147483648" },
        { "1e308", int.MaxValue, float.MaxValue, "\"coins\" is 1e308, beyond" },
        { "-1e308", int.MinValue, float.MinValue, "\"coins\" is -1e308, beyond" },
        { "1e400", int.MaxValue, float.MaxValue, "\"coins\" is 1e400, beyond" },
        { "2.5", -9, 2.5f, "\"coins\" is 2.5, not a whole number; read as -9" },
    };

    [Theory, MemberData(nameof(Numbers))]
    public void ANumberOfTheWrongKind_ReadsAsTheNearestItCanBe_WithOneLineWhenItCannotBeUsedAsItIs(string stored, int asInt, float asFloat, string? told)
    {
        File.WriteAllText(Main, $"{{ \"coins\": {stored}, \"level\": 2 }}");
        var p = Open();

        Assert.Equal(asInt, p.GetInt("coins", -9));
        Assert.Equal(asInt, p.GetInt("coins", -9));
        Assert.Equal(asFloat, p.GetFloat("coins", -9f));
        if (told == null) Assert.Empty(log.Lines);
        else
        {
            // One line for the entry, however often and however it is read.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.level);
            Assert.Contains(told, line.message);
        }

        // What the game makes of it is what the next save keeps: nothing is lost to a reset.
        p.SetInt("coins", p.GetInt("coins", -9));
        p.Save();
        Assert.Equal(asInt, new FilePrefs(dir.path, new MemoryLog()).GetInt("coins", -9));
    }

    [Fact]
    public void AWindowSizeThatCannotBeUsed_IsShownAsItWasRead()
    {
        File.WriteAllText(Main, "{ \"window.width\": 1e308, \"window.height\": 960 }");
        var p = Open();
        var placement = WindowPrefs.Read(p, log, 1920, 1080, 540, 960);
        Assert.Equal(new WindowPlacement(540, 960, false), placement);
        Assert.Equal("window: the saved size 1e308x960 is larger than 8192x8192; the window opens at 540x960", Assert.Single(log.Messages));
    }

    // Something other than a file at each name the store writes. Each save must still go through, with a line for
    // what was moved out of its way, and the player's progress must survive.
    public static TheoryData<string> Names => new() { "prefs.json", "prefs.json.tmp", "prefs.json.bak", "prefs.json.corrupt" };

    [Theory, MemberData(nameof(Names))]
    public void AFolderAtANameTheStoreWrites_IsMovedAside_AndEverySaveGoesThrough(string name)
    {
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        p.Save();
        // For the main file's name, the backup holds the progress and the folder stands where the main file was.
        if (name == "prefs.json") File.Delete(Main);
        File.Delete(dir.File(name));
        Directory.CreateDirectory(Path.Combine(dir.File(name), "inside"));
        if (name == "prefs.json.corrupt") File.WriteAllText(Main, "{ damaged");

        var again = Open();
        Assert.Equal(9, again.GetInt("coins"));
        again.SetInt("coins", 10);
        again.Save();
        again.SetInt("coins", 11);
        again.Save();

        Assert.Equal(11, new FilePrefs(dir.path, new MemoryLog()).GetInt("coins"));
        Assert.True(Directory.Exists(Path.Combine(dir.File(name) + ".aside", "inside")), "the folder was kept, aside");
        Assert.Contains(log.Messages, m => m.Contains($"a folder stood at {dir.File(name)}; moved aside as {name}.aside"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("cannot write"));
    }

    // A link at each name, to a file outside the data folder that must never change.
    public static TheoryData<string, string> PlantedLinks
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (var name in new[] { "prefs.json.corrupt", "prefs.json.tmp", "prefs.json.bak" })
                foreach (var kind in new[] { "symbolic", "hard" }) cases.Add(name, kind);
            return cases;
        }
    }

    [Theory, MemberData(nameof(PlantedLinks))]
    public void ALinkPlantedAtANameTheStoreWrites_IsReplaced_NeverWrittenThrough(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var target = outside.File("target.txt");
        File.WriteAllText(target, "someone else's file");
        // A damaged main file and no good backup: the store copies the main file aside before it starts from it.
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        File.WriteAllText(Main, File.ReadAllText(Main).Replace("\"coins\": 9", "\"coins\": 8"));
        Link(dir.File(name), target, kind);

        var again = Open();
        Assert.Equal(8, again.GetInt("coins"));
        again.Save();
        again.SetInt("coins", 7);
        again.Save();

        Assert.Equal("someone else's file", File.ReadAllText(target));
        Assert.Equal(7, new FilePrefs(dir.path, new MemoryLog()).GetInt("coins"));
    }

    [Fact]
    public void AMainFileThatIsALink_IsMovedAsideAsALink_AndLaterDamageNeverWritesThroughIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The chain: a link at prefs.json to something unreadable is kept aside as prefs.json.corrupt (a move keeps
        // it a link), and a later damaged main file with no good backup is copied there.
        var target = outside.File("target.txt");
        File.WriteAllText(target, "someone else's file");
        var p = Open();
        p.SetInt("coins", 6);
        p.Save();
        p.Save();
        File.Delete(Main);
        File.CreateSymbolicLink(Main, target);

        var again = Open();
        Assert.Equal(6, again.GetInt("coins"));
        Assert.NotNull(new FileInfo(dir.File("prefs.json.corrupt")).LinkTarget);
        again.Save();
        File.WriteAllText(Main, File.ReadAllText(Main).Replace("\"coins\": 6", "\"coins\": 4"));
        File.WriteAllText(Main + ".bak", "{");

        Assert.Equal(4, Open().GetInt("coins"));

        Assert.Equal("someone else's file", File.ReadAllText(target));
        Assert.Contains("\"coins\": 4", File.ReadAllText(dir.File("prefs.json.corrupt")));
        Assert.Null(new FileInfo(dir.File("prefs.json.corrupt")).LinkTarget);
    }

    [Fact]
    public void AMainFileThatCannotBeKeptAside_IsNotSaidToBeKeptAside()
    {
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        p.Save();
        File.WriteAllText(Main, "{ damaged");
        // A folder at the name, and every name it could be moved aside to taken.
        Directory.CreateDirectory(dir.File("prefs.json.corrupt"));
        for (int n = 1; n <= 100; n++) Directory.CreateDirectory(dir.File("prefs.json.corrupt.aside" + (n == 1 ? "" : n.ToString())));

        Assert.Equal(9, Open().GetInt("coins"));

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("cannot keep", log.Messages.First());
        Assert.DoesNotContain("kept aside", log.Messages.Last());
        Assert.Contains("starting from prefs.json.bak", log.Messages.Last());
    }

    static void Link(string at, string target, string kind)
    {
        if (kind == "symbolic") File.CreateSymbolicLink(at, target);
        else System.Diagnostics.Process.Start("ln", new[] { target, at })!.WaitForExit();
        Assert.True(SafeWrites.InTheWay(at) != null, $"{at} is a {kind} link");
    }
}
