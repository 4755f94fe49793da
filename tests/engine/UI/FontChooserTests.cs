using System.Buffers.Binary;
using Parcel.Engine;
using Parcel.Engine.Raylib;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class FontChooserTests
{
    sealed class FixedSearch : IFontSearch
    {
        readonly FontCandidate[] list;
        public FixedSearch(params FontCandidate[] list) { this.list = list; }
        public IReadOnlyList<FontCandidate> Find() => list;
    }

    /// <summary>
    /// Throws as soon as Find is called, so the chooser itself has to catch the exception.
    /// </summary>
    sealed class FailingSearch : IFontSearch
    {
        public IReadOnlyList<FontCandidate> Find() => throw new IOException("fc-list crashed");
    }

    /// <summary>
    /// Takes the first .ttf that both parses and covers the ten digits, and gives null when none
    /// does. Files that Read refuses are skipped, and FirstOrDefault stops reading at the first
    /// match.
    /// </summary>
    internal static string? AnyInstalledLatinFont() =>
        new SystemFontSearch().Find().Select(c => c.path).FirstOrDefault(p => p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
            && FontFile.Read(p, out _) is { } f && f.HasAll(0, "0123456789".Select(ch => (int)ch)));

    [Fact]
    public void NoInstalledFont_MeansTheCarriedGlyphs_WithoutComplaint()
    {
        var log = new MemoryLog();
        var chooser = new FontChooser(new FixedSearch(), log);

        Assert.Null(chooser.Choose("关卡 12"));
        Assert.Null(chooser.Choose("250"));
        // An empty search is a normal state, not a failure, so nothing may be logged.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FailingSearch_IsLoggedOnce_AndFallsBack()
    {
        var log = new MemoryLog();
        var chooser = new FontChooser(new FailingSearch(), log);

        Assert.Null(chooser.Choose("关卡 12"));
        // A second, different text shows that the failure is remembered for the chooser and not
        // for one label.
        Assert.Null(chooser.Choose("失败"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void BrokenFontFile_IsLoggedOnce_AndPassedOver()
    {
        var dir = Directory.CreateTempSubdirectory("parcel-fonts");
        try
        {
            var junk = Path.Combine(dir.FullName, "Broken-Bold.ttf");
            File.WriteAllBytes(junk, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 });
            var missing = Path.Combine(dir.FullName, "Gone-Bold.ttf");
            var log = new MemoryLog();
            // One file exists but holds 14 meaningless bytes, the other does not exist. Both must
            // be passed over without an exception.
            var chooser = new FontChooser(new FixedSearch(new FontCandidate(junk, 0, "Broken Sans", "Bold"), new FontCandidate(missing, 0, "Gone Sans", "Bold")), log);

            Assert.Null(chooser.Choose("12"));
            Assert.Null(chooser.Choose("关卡"));
            // Two labels tried against two bad files could give four lines; two means one for each
            // file.
            Assert.Equal(2, log.Lines.Count);
            Assert.Contains(log.Messages, m => m.Contains("Broken-Bold.ttf"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void InstalledFont_IsChosenOnlyForTextItCovers()
    {
        var path = AnyInstalledLatinFont();
        if (path == null) return; // a machine without any font: the fallback tests above cover it
        var log = new MemoryLog();
        var chooser = new FontChooser(new FixedSearch(new FontCandidate(path, 0, "Some Sans", "Bold")), log);

        // Latin letters, a space and digits. The helper vouches only for the digits, so the font
        // found must also hold these letters.
        Assert.Equal(path, chooser.Choose("Restart 250")?.path);
        // a CJK character that a Latin-only font lacks sends the whole label to the carried glyphs
        if (!FontFile.Read(path, out _)!.HasAll(0, new[] { (int)'关' }))
            Assert.Null(chooser.Choose("关卡 12"));
    }

    [Fact]
    public void FaceCutOutOfACollection_IsAPlainFontWithTheSameCharacters()
    {
        var path = AnyInstalledLatinFont();
        if (path == null) return;
        var ttf = File.ReadAllBytes(path);
        var ttc = WrapInCollection(ttf);

        var collection = FontFile.Parse(ttc, out var problem);
        Assert.NotNull(collection);
        Assert.Null(problem);
        Assert.Equal(2, collection!.faceCount);
        Assert.True(collection.HasAll(1, "Level 12".Select(c => (int)c)));

        // The cut face must stand alone: it starts with the TrueType version number instead of
        // "ttcf", and parses as face 0 of its own file.
        var cut = collection.FaceBytes(1);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(cut));
        var plain = FontFile.Parse(cut, out _);
        Assert.NotNull(plain);
        Assert.True(plain!.HasAll(0, "Level 12".Select(c => (int)c)));
    }

    /// <summary>A two-face collection whose second face is the given font, its tables moved behind the header.</summary>
    internal static byte[] WrapInCollection(byte[] ttf)
    {
        // The table count sits at byte 4 of a font, and its directory takes 12 bytes plus 16 for
        // each table. With 10 tables dir is 172, header is 20 for two faces, and shift is 20 + 2 *
        // 172 = 364.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        int dir = 12 + 16 * tables;
        int header = 12 + 4 * 2;
        int shift = header + dir * 2;
        var ttc = new byte[shift + ttf.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), (uint)header);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), (uint)(header + dir));
        for (int face = 0; face < 2; face++)
        {
            int at = header + face * dir;
            // Both faces get a copy of the same directory, so they share one set of tables.
            ttf.AsSpan(0, dir).CopyTo(ttc.AsSpan(at));
            for (int i = 0; i < tables; i++)
            {
                // A record's offset field is its third group of four bytes. Offsets in a
                // collection count from the start of the whole file, so each must grow by shift.
                var rec = ttc.AsSpan(at + 12 + 16 * i + 8, 4);
                BinaryPrimitives.WriteUInt32BigEndian(rec, BinaryPrimitives.ReadUInt32BigEndian(rec) + (uint)shift);
            }
        }
        // The font goes in whole, old directory included. That way a single shift is right for
        // each table.
        ttf.CopyTo(ttc.AsSpan(shift));
        return ttc;
    }

    [Theory]
    [InlineData("DejaVu Sans", "Bold", "DejaVu Sans Mono", "Bold")]
    [InlineData("Noto Sans CJK SC", "Bold", "Noto Sans CJK SC", "Light")]
    [InlineData("Some Sans", "Bold", "Some Serif", "Bold")]
    [InlineData("Some Sans", "Bold", "Some Sans", "Bold Italic")]
    public void Ranking_PrefersBoldSans(string betterFamily, string betterStyle, string worseFamily, string worseStyle)
    {
        // The comparison is strict, so a tie between the two candidates fails too.
        Assert.True(FontChooser.Score(new FontCandidate("/a.ttf", 0, betterFamily, betterStyle))
            > FontChooser.Score(new FontCandidate("/b.ttf", 0, worseFamily, worseStyle)));
    }
}
