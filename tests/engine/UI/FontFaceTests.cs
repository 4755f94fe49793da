/*
 * Checks how font files are read and refused. Most tests build a font in memory with SyntheticFont
 * and hand the bytes to FontFace.Parse, which returns a face, or null with the reason in its out
 * parameter. Others go through the disk, with FontFace.Load for a missing path and LabelFonts.Use
 * for paths that are no ordinary file. Reasons are mostly matched by a fragment, so their wording
 * may change around it.
 */
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class FontFaceTests
{
    [Fact]
    public void AFace_ReadsItsMetrics_ItsCharacters_AndTheirAdvances()
    {
        // glyphs 1..4 for "AB关😀"; three long metrics, so glyph 4 takes the last advance (hmtx's short form)
        var recipe = SyntheticFont.For("AB关😀", 0, 600, 450, 1000) with { glyphCount = 6, unitsPerEm = 2048, ascent = 1900, descent = -500, capHeight = 1434, format12 = true };
        var face = FontFace.Parse(SyntheticFont.Build(recipe), "test.ttf", out var problem)!;

        Assert.Null(problem);
        Assert.Equal((2048, 1900, -500, 1434), (face.unitsPerEm, face.ascent, face.descent, face.capHeight));
        // The emoji lies above U+FFFF and does not fit in a char, so it is asked for by its code
        // point.
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { 'A', 'B', '关' }.Select(c => face.GlyphOf(c)).Append(face.GlyphOf(0x1F600)));
        Assert.False(face.Has('C'));
        // A negative code point counts as absent and must not throw.
        Assert.False(face.Has(-5));
        // Advances come back as fractions of the em: 600 of 2048 units is about 0.29. The recipe
        // lists them by glyph number, starting with 0 for glyph 0, so 'A', glyph 1, gets 600.
        Assert.Equal(600 / 2048f, face.Advance('A'));
        Assert.Equal(1000 / 2048f, face.Advance('关'));
        Assert.Equal(1000 / 2048f, face.Advance(0x1F600));
        // a character the face lacks moves the pen by the missing-glyph box's advance
        Assert.Equal(0f, face.Advance('C'));
    }

    [Fact]
    public void WithoutACapHeight_SevenTenthsOfTheEmServe()
    {
        var face = FontFace.Parse(SyntheticFont.Build(SyntheticFont.For("H") with { capHeight = null }), "old.ttf", out _)!;
        // The height is in font units: seven tenths of a 1000-unit em.
        Assert.Equal(700, face.capHeight);
    }

    [Fact]
    public void AGlyphPastTheFontsGlyphCount_IsTreatedAsMissing()
    {
        // With two glyphs only the numbers 0 and 1 exist, so the map's entry for 'B', glyph 9,
        // points at nothing. The face must still load and keep 'A'.
        var recipe = new SyntheticFont.Recipe { map = new() { ['A'] = 1, ['B'] = 9 }, advances = new[] { 0, 500 }, glyphCount = 2 };
        var face = FontFace.Parse(SyntheticFont.Build(recipe), "short.ttf", out _)!;
        Assert.True(face.Has('A'));
        Assert.False(face.Has('B'));
    }

    /// <summary>
    /// Each case is a name, a function that builds the bytes when the case runs, and a fragment of
    /// the expected reason. The last one cuts a font to 60 bytes, room for the 12-byte header and
    /// three 16-byte table records.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Unusable => new()
    {
        { "a collection", () => "ttcf\0\u0001\0\0\0\0\0\u0001\0\0\0\u0010"u8.ToArray(), "collection" },
        { "WOFF2", () => "wOF2\0\u0001\0\0\0\0\0\0"u8.ToArray(), "WOFF2" },
        { "text", () => "hello, world, this is no font"u8.ToArray(), "not a TrueType" },
        { "no character map", () => Without("cmap"), "'cmap'" },
        { "no advances", () => Without("hmtx"), "'hmtx'" },
        { "a table past the end", () => SyntheticFont.Build(SyntheticFont.For("A"))[..60], "past the end" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusableFile_IsRefusedWithTheReason(string what, Func<byte[]> bytes, string reason)
    {
        Assert.Null(FontFace.Parse(bytes(), what, out var problem));
        Assert.Contains(reason, problem);
    }

    // Composite glyphs by what each is drawn from; the face has glyphs 0 to 11.
    public static TheoryData<string, Dictionary<int, int[]>, string?> Composites => new()
    {
        { "sound parts", new() { [1] = new[] { 2, 3 }, [2] = new[] { 3 } }, null },
        { "one part used twice", new() { [1] = new[] { 3, 3 } }, null },
        { "a part past the glyph count", new() { [1] = new[] { 400 } }, null },
        { "eight deep", Chain(8), null },
        { "itself", new() { [1] = new[] { 1 } }, "composite glyph 1 is made of itself" },
        { "itself among others", new() { [2] = new[] { 3, 2 } }, "composite glyph 2 is made of itself" },
        { "each other", new() { [1] = new[] { 2 }, [2] = new[] { 1 } }, "composite glyphs 1 and 2 are made of each other" },
        { "a loop of three", new() { [4] = new[] { 5 }, [5] = new[] { 6 }, [6] = new[] { 4 } }, "made of each other" },
        { "nine deep", Chain(9), "nests more than 8 deep" },
    };

    // Glyph 1 drawn from glyph 2, drawn from 3, ...: n levels of composites over an empty glyph.
    static Dictionary<int, int[]> Chain(int n) => Enumerable.Range(1, n).ToDictionary(g => g, g => new[] { g + 1 });

    /// <summary>
    /// A null reason marks composites that must be accepted, including a part number past the glyph
    /// count. Every case runs on the plain font and again wrapped as WOFF, so the check has to hold
    /// for both containers.
    /// </summary>
    [Theory, MemberData(nameof(Composites))]
    public void CompositeGlyphs_ThatLoopOrNestTooDeep_AreRefusedBeforeAnyRendererSeesTheFace(string what, Dictionary<int, int[]> composites, string? reason)
    {
        // Twelve glyphs leave room for the longest chain: nine levels starting at glyph 1 end at
        // glyph 10.
        var font = SyntheticFont.Build(SyntheticFont.For("A") with { composites = composites, glyphCount = 12 });
        foreach (var bytes in new[] { font, SyntheticFont.ToWoff(font) })
        {
            var face = FontFace.Parse(bytes, what, out var problem);
            if (reason == null) Assert.True(face != null, problem);
            else
            {
                Assert.Null(face);
                Assert.Contains(reason, problem);
            }
        }
    }

    /// <summary>
    /// Opening a pipe to read can block until someone writes, and /dev/zero never ends, so a plain
    /// read of either would hang or fill memory.
    /// </summary>
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a folder")]
    public async Task AFaceFileThatIsNoFile_IsRefused_NeverWaitedOnOrReadWhole(string what)
    {
        // The cases need mkfifo and /dev/zero. On other systems the test returns here and counts
        // as passed with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new Parcel.Tests.Support.TempFolder();
        var path = dir.File("face.ttf");
        if (what == "a pipe") System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        else if (what == "a folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        var log = new MemoryLog();
        var fonts = new LabelFonts();

        // The call runs on another thread under a 20-second limit, so a blocked read ends in a
        // timeout failure and does not stall the test run.
        Assert.False(await Task.Run(() => fonts.Use(new[] { path }, log)).WaitAsync(TimeSpan.FromSeconds(20)));

        // Assert.Single also demands that the refusal is logged once, with no second message.
        Assert.StartsWith($"fonts: cannot use {path} (it is ", Assert.Single(log.Messages));
        Assert.Empty(fonts.faces);
    }

    [Fact]
    public void AMissingFile_SaysSo()
    {
        Assert.Null(FontFace.Load(Path.Combine(Path.GetTempPath(), "parcel-no-such-font.woff"), out var problem));
        Assert.Equal("missing", problem);
    }

    /// <summary>A face whose table <paramref name="tag"/> is renamed, so that a reader does not find it.</summary>
    static byte[] Without(string tag)
    {
        var font = SyntheticFont.Build(SyntheticFont.For("A"));
        // The table count is a big-endian 16-bit number at bytes 4 and 5, and its low byte is
        // enough for fewer than 256 tables. The records follow from byte 12, 16 bytes each with
        // the tag first, so the third tag is at 12 + 32 = 44.
        int n = font[5];
        for (int i = 0; i < n; i++)
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i)) == SyntheticFont.Tag(tag))
                SyntheticFont.W32(font, 12 + 16 * i, SyntheticFont.Tag("zzzz"));
        return font;
    }
}
