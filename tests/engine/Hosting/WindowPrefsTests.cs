/*
 * Checks how WindowPrefs turns stored entries into a window size, a full-screen switch and a frame
 * cap, and how it writes them back. Most tests fill a MemoryPrefs, call Read or ReadFpsCap, then
 * compare both the result and the log, because a rejected entry must fall back to a default and
 * also be reported. Fit is tested alone and through Read, and one test goes through real files
 * with FilePrefs.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

public class WindowPrefsTests
{
    const int ScreenW = 1920, ScreenH = 1080;

    // A stored entry: an integer, or a float as a hand-edited or foreign file may hold.
    public sealed record Entry(string key, double value, bool isFloat = false)
    {
        /// <summary>
        /// A fraction survives only through SetFloat: 540.5 marked as a float stays 540.5, while
        /// the integer path would cut it to 540 and hide the case being tested.
        /// </summary>
        public void Put(IPrefs p) { if (isFloat) p.SetFloat(key, (float)value); else p.SetInt(key, (int)value); }
        public override string ToString() => $"{key}={value}{(isFloat ? "f" : "")}";
    }

    static Entry W(double v, bool f = false) => new(WindowPrefs.widthKey, v, f);
    static Entry H(double v, bool f = false) => new(WindowPrefs.heightKey, v, f);
    static Entry Full(double v, bool f = false) => new(WindowPrefs.fullscreenKey, v, f);

    // On a 1920 x 1080 screen the 540 x 960 default fits as it is.
    public static TheoryData<Entry[], int, int, bool, string?> Cases => new()
    {
        { new Entry[0], 540, 960, false, null },
        { new[] { W(720), H(1000) }, 720, 1000, false, null },
        { new[] { W(720), H(1000), Full(1) }, 720, 1000, true, null },
        { new[] { W(720), H(1000), Full(0) }, 720, 1000, false, null },
        { new[] { W(240), H(240) }, 240, 240, false, null },
        { new[] { W(ScreenW), H(ScreenH) }, ScreenW, ScreenH, false, null },
        { new[] { Full(1) }, 540, 960, true, null },
        // Bad sizes: the default, with a line naming what was stored and why it is not used.
        { new[] { W(4000), H(960) }, 540, 960, false, "4000x960 is larger than the screen (1920x1080)" },
        { new[] { W(540), H(1081) }, 540, 960, false, "540x1081 is larger than the screen" },
        { new[] { W(100), H(960) }, 540, 960, false, "100x960 is smaller than 240x240" },
        { new[] { W(0), H(0) }, 540, 960, false, "0x0 is smaller than 240x240" },
        { new[] { W(-540), H(960) }, 540, 960, false, "-540x960 is smaller" },
        { new[] { W(540.5, true), H(960) }, 540, 960, false, "540.5x960 is not two whole numbers" },
        { new[] { W(540) }, 540, 960, false, "540xmissing is not two whole numbers" },
        { new[] { H(960) }, 540, 960, false, "missingx960 is not two whole numbers" },
        // A bad switch costs only the switch; a bad size only the size.
        { new[] { W(720), H(1000), Full(2) }, 720, 1000, false, "\"window.fullscreen\" is 2, not 0 or 1" },
        { new[] { W(720), H(1000), Full(1, true) }, 720, 1000, true, null },
        { new[] { W(720.0, true), H(1000.0, true) }, 720, 1000, false, null },
        { new[] { W(9000), H(9000), Full(1) }, 540, 960, true, "9000x9000 is larger than 8192x8192" },
    };

    /// <summary>
    /// Size and switch are judged apart, so 9000x9000 with the switch at 1 gives the default size,
    /// still full screen. That size also exceeds the 1920x1080 screen, yet the expected line names
    /// 8192x8192, so the fixed bounds are checked before the screen. Whole numbers stored as floats
    /// count as sound.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void StoredPlacement_IsUsedWhenSound_ElseTheDefaultWithOneLine(Entry[] stored, int width, int height, bool fullscreen, string? told)
    {
        var prefs = new MemoryPrefs();
        foreach (var e in stored) e.Put(prefs);
        var log = new MemoryLog();
        var placement = WindowPrefs.Read(prefs, log, ScreenW, ScreenH, 540, 960);
        Assert.Equal(new WindowPlacement(width, height, fullscreen), placement);
        // Sound or absent entries must leave the log empty; otherwise exactly one line is allowed,
        // and it must contain the expected fragment.
        if (told == null) Assert.Empty(log.Lines);
        else Assert.Contains(told, Assert.Single(log.Lines).message);
        // Reading never writes: the player's entries stay as they were until the player changes the window.
        Assert.Equal(0, prefs.saves);
    }

    public static TheoryData<int, int, int, int, int, int> Fits => new()
    {
        // Size, screen (0: not known), what opens.
        { 540, 960, 1920, 1080, 540, 960 },
        { 540, 960, 1366, 768, 432, 768 },
        { 540, 960, 800, 600, 337, 600 },
        { 540, 960, 0, 0, 540, 960 },
        { 2000, 960, 1000, 0, 1000, 480 },
        // A screen smaller than a sane window still gets a window it can be dragged from.
        { 540, 960, 200, 200, 240, 240 },
    };

    /// <summary>
    /// One scale serves both sides, and fractions are dropped: on 800x600 the factor is 600/960 =
    /// 0.625, so 540 becomes 337.5 and then 337. A screen side of 0 sets no limit, so 2000x960 on
    /// 1000x0 is halved by its width alone. On 200x200 scaling gives about 112x200, and each side
    /// is then raised to 240, which gives up the shape.
    /// </summary>
    [Theory, MemberData(nameof(Fits))]
    public void TheDefault_ShrinksToTheScreen_KeepingItsShape(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), WindowPrefs.Fit(w, h, sw, sh));
        // With nothing stored, Read has to pass its default through the same fitting.
        Assert.Equal(new WindowPlacement(fw, fh, false), WindowPrefs.Read(new MemoryPrefs(), new MemoryLog(), sw, sh, w, h));
    }

    /// <summary>
    /// The stored height of 1900 exceeds 768, so the first read opens the default scaled by 768/960
    /// = 0.8, which is 432x768. The entries must survive that read, because the second one, on a
    /// screen 2040 high, expects 1080x1900 again.
    /// </summary>
    [Fact]
    public void AStoredSizeThatNoLongerFitsThisScreen_OpensTheFittedDefault_AndIsKeptForALargerOne()
    {
        var prefs = new MemoryPrefs();
        WindowPrefs.Write(prefs, new WindowPlacement(1080, 1900, false));
        var log = new MemoryLog();
        Assert.Equal(new WindowPlacement(432, 768, false), WindowPrefs.Read(prefs, log, 1366, 768, 540, 960));
        Assert.Contains("1080x1900 is larger than the screen (1366x768); the window opens at 432x768", Assert.Single(log.Lines).message);
        Assert.Equal(new WindowPlacement(1080, 1900, false), WindowPrefs.Read(prefs, new MemoryLog(), 2560, 1440 + 600, 540, 960));
    }

    /// <summary>
    /// The second FilePrefs receives nothing from the first but the folder, so what it returns must
    /// have been written there. The level entry shows that writing the placement keeps unrelated
    /// entries.
    /// </summary>
    [Fact]
    public void Written_ReachesTheFile_AndTheNextStartReadsItBack_BesideTheOtherEntries()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var first = new FilePrefs(dir.path, log);
        first.SetInt("level", 4);
        WindowPrefs.Write(first, new WindowPlacement(720, 1000, true));

        var next = new FilePrefs(dir.path, log);
        Assert.Equal(new WindowPlacement(720, 1000, true), WindowPrefs.Read(next, log, ScreenW, ScreenH, 540, 960));
        Assert.Equal(4, next.GetInt("level"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Out-of-range sides are clamped on writing, not refused: 10 becomes 240 and 20000 becomes
    /// 8192. The three entries go out with a single save.
    /// </summary>
    [Fact]
    public void Write_KeepsTheSidesWithinSaneBounds()
    {
        var prefs = new MemoryPrefs();
        WindowPrefs.Write(prefs, new WindowPlacement(10, 20000, false));
        Assert.Equal((240, 8192, 0), (prefs.GetInt(WindowPrefs.widthKey), prefs.GetInt(WindowPrefs.heightKey), prefs.GetInt(WindowPrefs.fullscreenKey)));
        Assert.Equal(1, prefs.saves);
    }

    /// <summary>
    /// No entry and a stored 0 both mean no cap and are not reported. Rejected values give 0 as
    /// well, so only the log line tells them apart.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(30.0, 30, false)]
    [InlineData(0.0, 0, false)]
    [InlineData(5.0, 0, true)]       // below the lowest cap: a mistake, not a slide show
    [InlineData(2000.0, 0, true)]
    [InlineData(29.5, 0, true)]      // not a whole number
    public void TheStoredFrameCap_IsUsedWhenSound_ElseNoCapWithOneLine(double? stored, int cap, bool told)
    {
        var prefs = new MemoryPrefs();
        // Whole values are stored as integers and 29.5 as a float; null matches neither pattern,
        // which leaves the entry absent.
        if (stored is double v && v == Math.Floor(v)) prefs.SetInt(WindowPrefs.fpsCapKey, (int)v);
        else if (stored is double f) prefs.SetFloat(WindowPrefs.fpsCapKey, (float)f);
        var log = new MemoryLog();
        Assert.Equal(cap, WindowPrefs.ReadFpsCap(prefs, log));
        Assert.Equal(told, log.Contains(WindowPrefs.fpsCapKey));
    }

    /// <summary>
    /// Writing 0 removes the entry instead of storing a zero, hence the check on the key and not on
    /// the cap read back.
    /// </summary>
    [Fact]
    public void ACapAskedFor_IsKept_AndZeroTakesItOff()
    {
        var prefs = new MemoryPrefs();
        WindowPrefs.WriteFpsCap(prefs, 48);
        Assert.Equal(48, WindowPrefs.ReadFpsCap(prefs, new MemoryLog()));
        WindowPrefs.WriteFpsCap(prefs, 0);
        Assert.False(prefs.HasKey(WindowPrefs.fpsCapKey));
    }
}
