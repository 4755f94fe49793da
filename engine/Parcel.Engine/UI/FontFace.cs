using System.Buffers.Binary;
using Parcel.Engine.Services;

namespace Parcel.Engine.UI;

/// <summary>
/// One face of the label fonts, read from a .woff, .ttf or .otf file: the plain font that a renderer loads, and as
/// much of its tables as laying out a label needs without one: which characters it has (cmap formats 4 and 12),
/// each glyph's advance (hmtx) and the line's metrics (head, hhea, OS/2). A file that cannot serve is refused with
/// the reason, never half-read.
/// </summary>
public sealed class FontFace
{
    readonly Func<int, int> glyphOf;
    readonly byte[] advances;
    readonly int advanceCount, glyphCount;

    /// <summary>The file's name, for log lines.</summary>
    public string name { get; }
    /// <summary>The face as a plain TrueType or OpenType font (a WOFF file unpacked).</summary>
    public byte[] trueType { get; }
    public int unitsPerEm { get; }
    /// <summary>The line's top above the baseline and its bottom (negative) below it, in font units (hhea).</summary>
    public int ascent { get; }
    public int descent { get; }
    /// <summary>The height of capital letters in font units (OS/2; 0.7 em where the font does not say).</summary>
    public int capHeight { get; }

    FontFace(string name, byte[] trueType, Func<int, int> glyphOf, byte[] advances, int advanceCount, int glyphCount,
        int unitsPerEm, int ascent, int descent, int capHeight)
    {
        this.name = name;
        this.trueType = trueType;
        this.glyphOf = glyphOf;
        this.advances = advances;
        this.advanceCount = advanceCount;
        this.glyphCount = glyphCount;
        this.unitsPerEm = unitsPerEm;
        this.ascent = ascent;
        this.descent = descent;
        this.capHeight = capHeight;
    }

    /// <summary>Reads a face from a file; null, with the reason, when the file is missing, unreadable or not a usable font.</summary>
    public static FontFace? Load(string path, out string? problem)
    {
        // Only a regular file of a font's size: a pipe or a link to a device named like a face is never waited on.
        if (!DataFile.TryReadBytes(path, Woff.MaxFontSize, out var bytes, out var why))
        {
            problem = why == "it is missing" ? "missing" : why;
            return null;
        }
        return Parse(bytes, Path.GetFileName(path), out problem);
    }

    /// <summary>Reads a face from the bytes of a .woff, .ttf or .otf file.</summary>
    public static FontFace? Parse(byte[] bytes, string name, out string? problem)
    {
        problem = null;
        try
        {
            var font = Woff.IsWoff(bytes) ? Woff.ToTrueType(bytes) : bytes;
            return Read(font, name);
        }
        catch (InvalidDataException e) { problem = e.Message; }
        catch (ArgumentOutOfRangeException) { problem = "truncated"; }
        return null;
    }

    /// <summary>The glyph of <paramref name="codepoint"/>; 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphOf(int codepoint)
    {
        int g = glyphOf(codepoint);
        return g > 0 && g < glyphCount ? g : 0;
    }

    public bool Has(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>How far the pen moves after <paramref name="codepoint"/>, in ems.</summary>
    public float Advance(int codepoint)
    {
        int g = Math.Min(GlyphOf(codepoint), advanceCount - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(advances.AsSpan(4 * g)) / (float)unitsPerEm;
    }

    static FontFace Read(byte[] font, string name)
    {
        if (font.Length < 12) throw new InvalidDataException("too short for a font");
        uint version = U32(font, 0);
        if (version == 0x74746366) throw new InvalidDataException("a font collection; name one face's file");
        if (version == 0x774F4632) throw new InvalidDataException("WOFF2, which this game does not read; use the .woff file");
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not a TrueType or OpenType font");
        int count = U16(font, 4);
        var tables = new Dictionary<uint, (int at, int length)>();
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(font, rec), at = U32(font, rec + 8), length = U32(font, rec + 12);
            if (at + (long)length > font.Length) throw new InvalidDataException($"table {i} runs past the end");
            tables[tag] = ((int)at, (int)length);
        }
        (int at, int length) Table(uint tag, string tagName, int atLeast) =>
            tables.TryGetValue(tag, out var t) && t.length >= atLeast ? t : throw new InvalidDataException($"no usable '{tagName}' table");

        var head = Table(0x68656164, "head", 54);
        int unitsPerEm = U16(font, head.at + 18);
        if (unitsPerEm is < 16 or > 16384) throw new InvalidDataException($"units per em {unitsPerEm} out of range");
        var hhea = Table(0x68686561, "hhea", 36);
        int ascent = (short)U16(font, hhea.at + 4), descent = (short)U16(font, hhea.at + 6);
        if (ascent - descent <= 0) throw new InvalidDataException("the line has no height");
        int advanceCount = U16(font, hhea.at + 34);
        var hmtx = Table(0x686D7478, "hmtx", 4);
        if (advanceCount == 0 || 4 * advanceCount > hmtx.length) throw new InvalidDataException("the advances do not fit their table");
        var maxp = Table(0x6D617870, "maxp", 6);
        int glyphCount = U16(font, maxp.at + 4);
        var cmap = Table(0x636D6170, "cmap", 4);
        var glyphOf = CharMap(font.AsSpan(cmap.at, cmap.length)) ?? throw new InvalidDataException("no Unicode character map");

        if (tables.TryGetValue(0x676C7966, out var glyf) && tables.TryGetValue(0x6C6F6361, out var loca))
            CheckComposites(font, glyf, loca, glyphCount, (short)U16(font, head.at + 50));

        int capHeight = unitsPerEm * 7 / 10;
        if (tables.TryGetValue(0x4F532F32, out var os2) && os2.length >= 90 && U16(font, os2.at) >= 2)
        {
            int said = (short)U16(font, os2.at + 88);
            if (said > 0 && said <= ascent) capHeight = said;
        }
        return new FontFace(name, font, glyphOf, font.AsSpan(hmtx.at, 4 * advanceCount).ToArray(), advanceCount, glyphCount,
            unitsPerEm, ascent, descent, capHeight);
    }

    /// <summary>Composite glyphs nest at most this deep (fonts use two or three); deeper is taken for a loop.</summary>
    public const int MaxCompositeDepth = 8;

    /// <summary>
    /// A composite glyph is drawn by drawing the glyphs it names, which may be composites again: a glyph that names
    /// itself, two that name each other, or nesting past <see cref="MaxCompositeDepth"/> would send a renderer's
    /// font loader round for ever or through its stack. Every glyph is followed down before the face is handed on.
    /// </summary>
    static void CheckComposites(byte[] font, (int at, int length) glyf, (int at, int length) loca, int glyphCount, int locaFormat)
    {
        int entry = locaFormat == 0 ? 2 : 4;
        int count = Math.Min(glyphCount, loca.length / entry - 1);
        if (count <= 0) return;
        long Offset(int g) => locaFormat == 0 ? 2L * U16(font, loca.at + 2 * g) : U32(font, loca.at + 4 * g);
        // Each glyph's components, read once; null for a simple or empty glyph.
        var components = new List<int>?[count];
        for (int g = 0; g < count; g++)
        {
            long start = Offset(g), end = Offset(g + 1);
            if (end - start < 10 || end > glyf.length) continue;
            int at = glyf.at + (int)start, stop = glyf.at + (int)end;
            if ((short)U16(font, at) >= 0) continue;
            var list = new List<int>();
            at += 10;
            int flags;
            do
            {
                if (at + 4 > stop) throw new InvalidDataException($"composite glyph {g} is cut short");
                flags = U16(font, at);
                list.Add(U16(font, at + 2));
                at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
                at += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
            } while ((flags & 0x0020) != 0);
            components[g] = list;
        }
        // Depth-first, each glyph finished once with how deep its components nest: 0 not seen, 1 on the path being
        // followed, 2 done.
        var state = new byte[count];
        var height = new int[count];
        int Follow(int g, int from)
        {
            if (g >= count || components[g] == null) return 0;
            if (state[g] == 2) return height[g];
            if (state[g] == 1)
                throw new InvalidDataException(g == from ? $"composite glyph {g} is made of itself"
                    : $"composite glyphs {Math.Min(g, from)} and {Math.Max(g, from)} are made of each other");
            state[g] = 1;
            int deepest = 0;
            foreach (int part in components[g]!) deepest = Math.Max(deepest, Follow(part, g));
            if (deepest + 1 > MaxCompositeDepth) throw new InvalidDataException($"composite glyph {g} nests more than {MaxCompositeDepth} deep");
            state[g] = 2;
            return height[g] = deepest + 1;
        }
        for (int g = 0; g < count; g++) Follow(g, g);
    }

    /// <summary>The best Unicode subtable: full-range format 12 before basic-plane format 4.</summary>
    static Func<int, int>? CharMap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + 8 * i;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            long sub = U32(cmap, rec + 4);
            if (sub + 8 > cmap.Length) continue;
            int format = U16(cmap, (int)sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = (int)sub; }
        }
        if (best < 0) return null;
        bool twelve = U16(cmap, best) == 12;
        long length = twelve ? U32(cmap, best + 4) : U16(cmap, best + 2);
        var table = cmap.Slice(best, (int)Math.Min(length, cmap.Length - best)).ToArray();
        return twelve ? Format12(table) : Format4(table);
    }

    static Func<int, int> Format4(byte[] d)
    {
        int segX2 = U16(d, 6);
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        if (ranges + segX2 > d.Length) throw new InvalidDataException("the character map is truncated");
        return c =>
        {
            if (c is < 0 or > 0xFFFF) return 0;
            for (int i = 0; i < segX2 / 2; i++)
            {
                int end = U16(d, ends + 2 * i);
                if (c > end) continue;
                int start = U16(d, starts + 2 * i);
                if (c < start) return 0;
                int delta = (short)U16(d, deltas + 2 * i);
                int rangeAt = ranges + 2 * i;
                int range = U16(d, rangeAt);
                if (range == 0) return (c + delta) & 0xFFFF;
                int glyphAt = rangeAt + range + 2 * (c - start);
                if (glyphAt + 1 >= d.Length) return 0;
                int glyph = U16(d, glyphAt);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        };
    }

    static Func<int, int> Format12(byte[] d)
    {
        long groups = Math.Min(U32(d, 12), (d.Length - 16) / 12);
        return c =>
        {
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) >> 1;
                int g = 16 + 12 * (int)mid;
                uint start = U32(d, g), end = U32(d, g + 4);
                if ((uint)c < start) hi = mid - 1;
                else if ((uint)c > end) lo = mid + 1;
                else
                {
                    long glyph = U32(d, g + 8) + ((uint)c - start);
                    return glyph > int.MaxValue ? 0 : (int)glyph;
                }
            }
            return 0;
        };
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
