using System.Buffers.Binary;
using System.IO.Compression;

namespace Parcel.Tests.Engine.UI;

/// <summary>
/// Small fonts made in memory for the font tests: just the tables a label layout reads (cmap, head, hhea, hmtx,
/// maxp, OS/2), no outlines; and a WOFF packer for them, its tables compressed where that makes them smaller.
/// </summary>
static class SyntheticFont
{
    public sealed record Recipe
    {
        /// <summary>Codepoint to glyph; glyph 0 is the missing-glyph box.</summary>
        public Dictionary<int, int> map { get; init; } = new();
        /// <summary>Advance per glyph, in font units; glyphs past the list take the last one (hmtx's short form).</summary>
        public int[] advances { get; init; } = { 500 };
        /// <summary>The font's glyph count (maxp); 0: just enough for the map and the advances.</summary>
        public int glyphCount { get; init; } = 0;
        public int unitsPerEm { get; init; } = 1000;
        public int ascent { get; init; } = 800;
        public int descent { get; init; } = -200;
        public int? capHeight { get; init; } = 700;
        /// <summary>Adds a full-range format 12 subtable beside the format 4 one (needed for codepoints past U+FFFF).</summary>
        public bool format12 { get; init; }
        /// <summary>Glyphs drawn from other glyphs, by number: adds outline tables (glyf, loca) in which every other glyph is empty.</summary>
        public Dictionary<int, int[]>? composites { get; init; }
    }

    /// <summary>A face mapping the characters of <paramref name="text"/> to glyphs 1, 2, ... with the given advances.</summary>
    public static Recipe For(string text, params int[] advances)
    {
        // Glyphs are numbered by first appearance, and a repeated character keeps its first
        // number: "AAB" gives A 1 and B 2. Advances are indexed by glyph, so the first one passed
        // belongs to glyph 0, not to the first character. Runes are used so that a surrogate pair
        // counts as one character.
        var map = new Dictionary<int, int>();
        foreach (var r in text.EnumerateRunes())
            if (!map.ContainsKey(r.Value)) map[r.Value] = map.Count + 1;
        return new Recipe { map = map, advances = advances.Length > 0 ? advances : new[] { 500 } };
    }

    public static byte[] Build(Recipe s)
    {
        int glyphs = s.glyphCount > 0 ? s.glyphCount : Math.Max(s.advances.Length, s.map.Values.DefaultIfEmpty(0).Max() + 1);
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(s),
            ["head"] = Head(s),
            ["hhea"] = Hhea(s),
            ["hmtx"] = Hmtx(s, glyphs),
            ["maxp"] = Maxp(glyphs),
        };
        if (s.capHeight is int cap) tables["OS/2"] = Os2(cap);
        if (s.composites != null) (tables["glyf"], tables["loca"]) = Outlines(s.composites, glyphs);
        return Assemble(0x00010000, tables);
    }

    /// <summary>An sfnt from its tables: records sorted by tag, tables in that order, each padded to four bytes.</summary>
    public static byte[] Assemble(uint flavor, SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        // A 12-byte header, 16 bytes per directory record, then the tables, each rounded up to a
        // multiple of four: 54 bytes take 56.
        int size = 12 + 16 * n + tables.Values.Sum(t => (t.Length + 3) & ~3);
        var font = new byte[size];
        W32(font, 0, flavor);
        W16(font, 4, n);
        int power = 1, log2 = 0;
        // Finds the largest power of two not above the table count, for the header's binary search
        // fields. Six tables give power 4 and log2 2, so the fields are 64, 2 and 96 - 64 = 32.
        while (power * 2 <= n) { power *= 2; log2++; }
        W16(font, 6, power * 16); W16(font, 8, log2); W16(font, 10, n * 16 - power * 16);
        int at = 12 + 16 * n, i = 0;
        foreach (var (tag, data) in tables)
        {
            int rec = 12 + 16 * i++;
            W32(font, rec, Tag(tag));
            W32(font, rec + 4, Checksum(data));
            W32(font, rec + 8, (uint)at);
            // The record holds the true length while the offset moves on by the padded one, so a
            // reader never takes padding for table data.
            W32(font, rec + 12, (uint)data.Length);
            data.CopyTo(font, at);
            at += (data.Length + 3) & ~3;
        }
        return font;
    }

    /// <summary>
    /// The font as WOFF 1.0: tables in directory order, each compressed unless that is no smaller or its tag is in
    /// <paramref name="stored"/>.
    /// </summary>
    public static byte[] ToWoff(byte[] sfnt, params string[] stored)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        var entries = new List<(uint tag, uint checksum, byte[] original, byte[] packed)>();
        for (int i = 0; i < n; i++)
        {
            var rec = sfnt.AsSpan(12 + 16 * i);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            var original = sfnt.AsSpan(offset, length).ToArray();
            var packed = Deflate(original);
            // WOFF marks a stored table by equal packed and original lengths, so a compressed
            // result of the same length must be dropped too, or it would be read as plain data.
            if (packed.Length >= original.Length || stored.Contains(TagText(tag))) packed = original;
            entries.Add((tag, checksum, original, packed));
        }
        int size = 44 + 20 * n + entries.Sum(e => (e.packed.Length + 3) & ~3);
        var woff = new byte[size];
        W32(woff, 0, 0x774F4646);
        W32(woff, 4, BinaryPrimitives.ReadUInt32BigEndian(sfnt));
        W32(woff, 8, (uint)size);
        W16(woff, 12, n);
        W32(woff, 16, (uint)sfnt.Length);
        W16(woff, 20, 1);
        int at = 44 + 20 * n;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            int rec = 44 + 20 * i;
            W32(woff, rec, e.tag);
            W32(woff, rec + 4, (uint)at);
            W32(woff, rec + 8, (uint)e.packed.Length);
            W32(woff, rec + 12, (uint)e.original.Length);
            W32(woff, rec + 16, e.checksum);
            e.packed.CopyTo(woff, at);
            at += (e.packed.Length + 3) & ~3;
        }
        return woff;
    }

    /// <summary>
    /// The inner using ends before the bytes are taken, because the zlib stream writes its last
    /// block and checksum only when it is disposed.
    /// </summary>
    public static byte[] Deflate(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    static byte[] Cmap(Recipe s)
    {
        // The 16-bit subtable can hold only codepoints up to U+FFFF, and its segments must be in
        // ascending order for lookups.
        var bmp = s.map.Where(kv => kv.Key <= 0xFFFF).OrderBy(kv => kv.Key).ToList();
        // One segment per character (start = end, the glyph by delta), then the closing 0xFFFF segment.
        int segs = bmp.Count + 1;
        var f4 = new byte[16 + 8 * segs];
        W16(f4, 0, 4); W16(f4, 2, f4.Length); W16(f4, 6, segs * 2);
        // Four arrays of two bytes per segment follow a 14-byte head, with two spare bytes after
        // the ends. Two characters make three segments: ends at 14, starts at 22, deltas at 28,
        // ranges at 34, 40 bytes in all.
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int c = i < bmp.Count ? bmp[i].Key : 0xFFFF;
            int g = i < bmp.Count ? bmp[i].Value : 0;
            W16(f4, ends + 2 * i, c);
            W16(f4, starts + 2 * i, c);
            // A reader adds the delta to the character modulo 65536. For A (65) as glyph 1 the
            // delta is 65472, and 65 + 65472 wraps to 1. In the closing segment 0xFFFF + 1 wraps
            // to glyph 0.
            W16(f4, deltas + 2 * i, i < bmp.Count ? (g - c) & 0xFFFF : 1);
            W16(f4, ranges + 2 * i, 0);
        }
        var subtables = new List<(int platform, int encoding, byte[] data)> { (3, 1, f4) };
        if (s.format12)
        {
            // The low codepoints are repeated here, since a reader that picks this subtable need
            // not look at the other one. Each group covers a single character.
            var all = s.map.OrderBy(kv => kv.Key).ToList();
            var f12 = new byte[16 + 12 * all.Count];
            W16(f12, 0, 12); W32(f12, 4, (uint)f12.Length); W32(f12, 12, (uint)all.Count);
            for (int i = 0; i < all.Count; i++)
            {
                W32(f12, 16 + 12 * i, (uint)all[i].Key);
                W32(f12, 20 + 12 * i, (uint)all[i].Key);
                W32(f12, 24 + 12 * i, (uint)all[i].Value);
            }
            subtables.Add((3, 10, f12));
        }
        int header = 4 + 8 * subtables.Count;
        var cmap = new byte[header + subtables.Sum(t => t.data.Length)];
        W16(cmap, 2, subtables.Count);
        int at = header;
        for (int i = 0; i < subtables.Count; i++)
        {
            W16(cmap, 4 + 8 * i, subtables[i].platform);
            W16(cmap, 6 + 8 * i, subtables[i].encoding);
            // Offsets count from the start of the cmap table, so the first subtable lies at 12
            // when alone and at 20 when there are two.
            W32(cmap, 8 + 8 * i, (uint)at);
            subtables[i].data.CopyTo(cmap, at);
            at += subtables[i].data.Length;
        }
        return cmap;
    }

    // A composite glyph: no contours, an empty box, then each component by glyph number with byte offsets of 0. loca
    // in its short form (offsets halved), as the head table's index format 0 says.
    static (byte[] glyf, byte[] loca) Outlines(Dictionary<int, int[]> composites, int glyphs)
    {
        var glyf = new List<byte>();
        var loca = new byte[2 * (glyphs + 1)];
        for (int g = 0; g < glyphs; g++)
        {
            W16(loca, 2 * g, glyf.Count / 2);
            if (!composites.TryGetValue(g, out var parts)) continue;
            var data = new byte[10 + 6 * parts.Length];
            W16(data, 0, 0xFFFF);
            for (int i = 0; i < parts.Length; i++)
            {
                W16(data, 10 + 6 * i, i < parts.Length - 1 ? 0x0020 : 0);
                W16(data, 12 + 6 * i, parts[i]);
            }
            glyf.AddRange(data);
        }
        W16(loca, 2 * glyphs, glyf.Count / 2);
        return (glyf.ToArray(), loca);
    }

    static byte[] Head(Recipe s)
    {
        var t = new byte[54];
        W32(t, 0, 0x00010000);
        W32(t, 12, 0x5F0F3CF5);
        W16(t, 18, s.unitsPerEm);
        return t;
    }

    static byte[] Hhea(Recipe s)
    {
        var t = new byte[36];
        W32(t, 0, 0x00010000);
        // Masking turns a signed value into its 16-bit two's complement form: a descent of -200 is
        // stored as 65336.
        W16(t, 4, s.ascent & 0xFFFF);
        W16(t, 6, s.descent & 0xFFFF);
        // This count tells a reader how many full entries hmtx holds, so it must come from the
        // same list that Hmtx writes.
        W16(t, 34, s.advances.Length);
        return t;
    }

    static byte[] Hmtx(Recipe s, int glyphs)
    {
        // Full entries take four bytes, advance and side bearing; the remaining glyphs take two
        // for the bearing and reuse the last advance. One advance and four glyphs make 4 + 6 = 10
        // bytes.
        int full = s.advances.Length;
        var t = new byte[4 * full + 2 * (glyphs - full)];
        for (int i = 0; i < full; i++) W16(t, 4 * i, s.advances[i]);
        return t;
    }

    static byte[] Maxp(int glyphs)
    {
        var t = new byte[6];
        W32(t, 0, 0x00005000);
        W16(t, 4, glyphs);
        return t;
    }

    static byte[] Os2(int capHeight)
    {
        var t = new byte[96];
        // Version 2 is the first OS/2 layout with a cap height field, which lies at offset 88.
        W16(t, 0, 2);
        W16(t, 88, capHeight);
        return t;
    }

    /// <summary>
    /// Needs at least four ASCII characters, as the first four bytes are read as one big-endian
    /// number.
    /// </summary>
    public static uint Tag(string tag) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
    static string TagText(uint tag) => System.Text.Encoding.ASCII.GetString(BitConverter.GetBytes(BinaryPrimitives.ReverseEndianness(tag)));

    static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            // Bytes missing at the end count as zero, matching the padding in the file. The bytes
            // 1 2 3 4 5 give 0x01020304 + 0x05000000 = 0x06020304.
            for (int k = 0; k < 4; k++) word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum += word;
        }
        return sum;
    }

    public static void W16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
    public static void W32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
}
