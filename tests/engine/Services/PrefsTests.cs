using System.Text.Json;
using Parcel.Engine;
using Parcel.Tests.Support;
using Xunit;

// Not "Parcel.Tests.Engine.Services": a namespace of that name would hide the engine's Services class from every test
// under Parcel.Tests.Engine.
namespace Parcel.Tests.Engine.ServiceTests;

public class PrefsTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly MemoryLog log = new();
    public void Dispose() => dir.Dispose();

    FilePrefs Open() => new(dir.path, log);
    string Main => dir.File("prefs.json");

    static void Fill(IPrefs p)
    {
        p.SetInt("level", 7);
        p.SetInt("loopLevel", 23);
        p.SetInt("coins", -40);
        p.SetInt("big", int.MaxValue);
        p.SetFloat("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", 80f);
        p.SetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE", 0.1f);
        p.SetFloat("tiny", 1e-7f);
    }

    static void AssertFilled(IPrefs p)
    {
        Assert.Equal(7, p.GetInt("level"));
        Assert.Equal(23, p.GetInt("loopLevel"));
        Assert.Equal(-40, p.GetInt("coins"));
        Assert.Equal(int.MaxValue, p.GetInt("big"));
        Assert.Equal(80f, p.GetFloat("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE"));
        Assert.Equal(0.1f, p.GetFloat("QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE"));
        Assert.Equal(1e-7f, p.GetFloat("tiny"));
    }

    [Fact]
    public void Flush_ThenAFreshLoad_GivesTheSameValues_IntsAndFloatsApart()
    {
        var p = Open();
        Fill(p);
        p.Save();
        var again = Open();
        AssertFilled(again);
        // A float that holds a whole number stays a float; an int reads as a float too.
        Assert.Equal(-1, again.GetInt("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", -1));
        Assert.Equal(7f, again.GetFloat("level"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void File_IsOneJsonObjectOfKeysToNumbers()
    {
        var p = Open();
        Fill(p);
        p.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(Main));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.All(doc.RootElement.EnumerateObject(), e => Assert.Equal(JsonValueKind.Number, e.Value.ValueKind));
        Assert.Equal(7, doc.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Defaults_ArePerCall_AndUnsavedChangesStayInMemoryOnly()
    {
        var p = Open();
        Assert.Equal(1, p.GetInt("level", 1));
        Assert.Equal(100f, p.GetFloat("vol", 100f));
        p.SetInt("level", 3);
        Assert.True(p.HasKey("level"));
        Assert.False(Open().HasKey("level"));
        p.DeleteKey("level");
        Assert.Equal(5, p.GetInt("level", 5));
    }

    [Fact]
    public void Flush_KeepsThePreviousFileAsTheBackup()
    {
        var p = Open();
        p.SetInt("coins", 1);
        p.Save();
        p.SetInt("coins", 2);
        p.Save();
        Assert.Contains("\"coins\": 1", File.ReadAllText(Main + ".bak"));
        Assert.Contains("\"coins\": 2", File.ReadAllText(Main));
    }

    [Theory]
    [InlineData("{\"coins\": 5, \"level\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": \"five\"}")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    public void CorruptMainFile_StartsFromTheBackup_IsKeptAside_AndLoggedInOneLine(string corrupt)
    {
        var p = Open();
        p.SetInt("coins", 9);
        p.Save();
        p.Save();
        File.WriteAllText(Main, corrupt);

        var loaded = Open();

        Assert.Equal(9, loaded.GetInt("coins"));
        Assert.Equal(corrupt, File.ReadAllText(Main + ".corrupt"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("prefs.json", line.message);
        Assert.Contains("prefs.json.bak", line.message);
        Assert.DoesNotContain("\n", line.message);
    }

    [Fact]
    public void CorruptMainFile_WithNoBackup_StartsEmpty_AndTheNextFlushWritesAGoodFile()
    {
        File.WriteAllText(Main, "{oops");
        var p = Open();
        Assert.False(p.HasKey("coins"));
        Assert.Contains("starting empty", Assert.Single(log.Lines).message);
        p.SetInt("coins", 4);
        p.Save();
        Assert.Equal(4, Open().GetInt("coins"));
        Assert.Equal("{oops", File.ReadAllText(Main + ".corrupt"));
    }

    [Fact]
    public void MainAndBackupBothUnreadable_StartsEmpty_KeepingTheMainAside()
    {
        File.WriteAllText(Main, "{");
        File.WriteAllText(Main + ".bak", "[");
        var p = Open();
        Assert.False(p.HasKey("coins"));
        Assert.Equal("{", File.ReadAllText(Main + ".corrupt"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("starting empty", log.Lines[0].message);
        Assert.Contains("backup", log.Lines[1].message);
    }

    [Fact]
    public void MissingMainFile_LoadsTheBackup()
    {
        var p = Open();
        p.SetInt("level", 3);
        p.Save();
        p.Save();
        File.Delete(Main);
        Assert.Equal(3, Open().GetInt("level"));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("backup-made")]
    public void ProcessDyingInTheMiddleOfAFlush_LeavesAReadableStore(string step)
    {
        var p = Open();
        Fill(p);
        p.Save();
        p.SetInt("level", 8);
        p.flushStep = s => { if (s == step) throw new ProcessDied(); };

        Assert.Throws<ProcessDied>(() => p.Save());

        var after = Open();
        AssertFilled(after);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FailedWrite_IsLogged_AndTheLastGoodFileSurvives()
    {
        var p = Open();
        p.SetInt("coins", 12);
        p.Save();
        // A folder where the temporary file should go makes the write fail, even for root.
        Directory.CreateDirectory(Main + ".tmp");
        p.SetInt("coins", 13);

        p.Save();

        Assert.Contains("cannot write", Assert.Single(log.Lines).message);
        Assert.Equal(12, new FilePrefs(dir.path, new MemoryLog()).GetInt("coins"));
    }

    [Fact]
    public void MemoryPrefs_TellsIntsAndFloatsApartLikeTheFileStore()
    {
        var p = new MemoryPrefs();
        Fill(p);
        AssertFilled(p);
        Assert.Equal(-1, p.GetInt("QV.MASTER_VOLUME_KEY_PREFERENCE_CODE", -1));
        p.Save();
        Assert.Equal(1, p.saves);
    }

    sealed class ProcessDied : Exception { }
}
