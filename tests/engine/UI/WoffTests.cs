/*
 * Checks that Woff.ToTrueType restores a packed font exactly and refuses damaged files with
 * InvalidDataException, and that FontFace.Parse reports such files instead of throwing.
 * SyntheticFont builds one font in memory, shared by the tests, and packs it anew for each use.
 * The refusal cases spoil one header or directory field, the file's length or a table's data,
 * using the byte helpers at the end of the class. A random test then covers mixed damage.
 */
using System.Buffers.Binary;
using CsCheck;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class WoffTests
{
    // Odd table lengths (cmap, OS/2 vary with the map) exercise the four-byte padding on both sides.
    static readonly byte[] Font = SyntheticFont.Build(SyntheticFont.For("关卡 0123456789失败ABC", 600, 480, 520, 910) with { format12 = true });

    [Fact]
    public void Unpacking_GivesBackTheFontByteForByte_WithCompressedAndStoredTables()
    {
        // hhea is kept uncompressed, as a packer does when zlib would not make a table smaller.
        var woff = SyntheticFont.ToWoff(Font, "hhea");
        // Shows that compression took place: with six tables, WOFF's header and directory take 44
        // + 120 = 164 bytes against 12 + 96 = 108 in the plain font.
        Assert.True(woff.Length < Font.Length);

        Assert.Equal(Font, Woff.ToTrueType(woff));
    }

    [Fact]
    public void AFaceReadFromWoff_MapsAndMeasuresLikeTheFontItCameFrom()
    {
        var plain = FontFace.Parse(Font, "plain.ttf", out _)!;
        var packed = FontFace.Parse(SyntheticFont.ToWoff(Font), "packed.woff", out var problem);

        Assert.Null(problem);
        Assert.Equal(Font, packed!.trueType);
        // Z is not in the font, so the missing-glyph case is compared too.
        foreach (var c in "关卡 1失ABZ")
        {
            Assert.Equal(plain.GlyphOf(c), packed.GlyphOf(c));
            Assert.Equal(plain.Advance(c), packed.Advance(c));
        }
    }

    /// <summary>A valid file spoilt one way, and what the refusal must say.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Spoilt => new()
    {
        { "not WOFF", w => Set32(w, 0, 0x00010000), "not a WOFF" },
        { "WOFF header cut short", w => w[..30], "shorter than a WOFF header" },
        { "file cut short", w => w[..(w.Length - 9)], "the header says" },
        { "no tables", w => Set16(w, 12, 0), "no tables" },
        { "directory past the end", w => Set16(w, 12, 4000), "directory runs past the end" },
        { "table past the end", w => Set32(w, 44 + 4, (uint)w.Length - 2), "runs past the end" },
        { "packed larger than unpacked", w => Set32(w, 44 + 12, 3), "larger packed than unpacked" },
        { "zlib data corrupted", w => Garble(w, First(w, stored: false)), "not valid zlib data" },
        // zlib answers a stream that wants a preset dictionary with an error of its own, not as corrupt data
        { "zlib asks for a dictionary", w => Set16(w, (int)U32(w, First(w, stored: false) + 4), 0x78BB), "not valid zlib data" },
        { "unpacks short", w => Set32(w, First(w, stored: false) + 12, U32(w, First(w, stored: false) + 12) + 40), "unpacks to" },
        { "unpacks long", w => Set32(w, First(w, stored: false) + 12, U32(w, First(w, stored: false) + 12) - 1), "unpacks to more than" },
        { "a tag listed twice", w => Set32(w, 44 + 20, U32(w, 44)), "listed twice" },
        { "claims a huge table", w => Set32(w, First(w, stored: false) + 12, Woff.MaxFontSize + 1u), "more than" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ASpoiltFile_IsRefusedWithTheReason_AndTheFaceLoaderReportsIt(string what, Func<byte[], byte[]> spoil, string reason)
    {
        // Packed afresh for each case, because most of the spoilers write into the array they are
        // given.
        var bad = spoil(SyntheticFont.ToWoff(Font));

        var e = Assert.Throws<InvalidDataException>(() => Woff.ToTrueType(bad));
        Assert.Contains(reason, e.Message);
        Assert.Null(FontFace.Parse(bad, what + ".woff", out var problem));
        // When IsWoff does not recognise the bytes, only the null face is required, not the
        // wording of the problem.
        if (Woff.IsWoff(bad)) Assert.Contains(reason, problem);
    }

    [Fact]
    public void NoDamageToAFile_EverEscapesAsAnythingButARefusal()
    {
        var woff = SyntheticFont.ToWoff(Font, "hhea");
        // Each edit is a position, a new byte and a length to cut to; only the first edit's length
        // is used.
        var damage = Gen.Select(Gen.Int[0, woff.Length - 1], Gen.Byte, Gen.Int[1, woff.Length]);
        damage.Array[1, 6].Sample(edits =>
        {
            var bad = (byte[])woff.Clone();
            foreach (var (at, value, _) in edits) bad[at] = value;
            // Cut after the edits, since their positions range over the full file.
            bad = bad[..edits[0].Item3];
            try { Woff.ToTrueType(bad); }
            catch (InvalidDataException) { }
            // Outside the try on purpose: the face loader must not throw even
            // InvalidDataException.
            FontFace.Parse(bad, "damaged.woff", out _);
        }, iter: 3000);
    }

    /// <summary>
    /// Returns the offset of the first directory record whose table is stored or compressed as
    /// asked. Equal packed and unpacked lengths, at +8 and +12, mark a stored table.
    /// </summary>
    static int First(byte[] w, bool stored)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(w.AsSpan(12));
        for (int i = 0; i < n; i++)
        {
            int rec = 44 + 20 * i;
            if ((U32(w, rec + 8) == U32(w, rec + 12)) == stored) return rec;
        }
        throw new InvalidOperationException("no such table");
    }

    static byte[] Garble(byte[] w, int rec)
    {
        int at = (int)U32(w, rec + 4);
        // Starts at 2 to leave the two-byte zlib header intact, so the damage falls on the
        // compressed data behind it.
        for (int i = 2; i < 8; i++) w[at + i] ^= 0x5A;
        return w;
    }

    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
    /// <summary>
    /// The setters change the array in place and return it, so a case can be a single expression.
    /// </summary>
    static byte[] Set32(byte[] b, int at, uint v) { SyntheticFont.W32(b, at, v); return b; }
    static byte[] Set16(byte[] b, int at, int v) { SyntheticFont.W16(b, at, v); return b; }
}
