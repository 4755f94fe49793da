using System.Buffers.Binary;
using System.IO.Compression;

namespace Parcel.Engine.UI;

/// <summary>
/// WOFF 1.0 to TrueType: a WOFF file is a font's tables, each zlib-compressed unless that did not make it smaller,
/// behind a header of its own. Unpacking gives back the plain font (offset table, table records sorted by tag, each
/// table padded to four bytes) that a font loader reads. Anything that does not add up is refused with the reason.
/// </summary>
public static class Woff
{
    const uint Signature = 0x774F4646; // 'wOFF'
    const int HeaderSize = 44, EntrySize = 20;
    /// <summary>No label font comes near this; a file that claims more is refused before anything is unpacked.</summary>
    public const int MaxFontSize = 32 << 20;

    /// <summary>Whether the bytes start like a WOFF 1.0 file.</summary>
    public static bool IsWoff(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == Signature;

    /// <summary>The plain TrueType or OpenType font inside <paramref name="woff"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not WOFF 1.0, is truncated, or its tables do not unpack to their stated sizes.</exception>
    public static byte[] ToTrueType(ReadOnlySpan<byte> woff)
    {
        if (woff.Length < HeaderSize) throw new InvalidDataException("shorter than a WOFF header");
        if (!IsWoff(woff)) throw new InvalidDataException("not a WOFF file");
        uint flavor = U32(woff, 4);
        uint length = U32(woff, 8);
        int count = U16(woff, 12);
        if (length != woff.Length) throw new InvalidDataException($"the header says {length} bytes, the file has {woff.Length}");
        if (count == 0) throw new InvalidDataException("no tables");
        if (HeaderSize + (long)count * EntrySize > woff.Length) throw new InvalidDataException("the table directory runs past the end");

        var tables = new Entry[count];
        long total = 12 + 16L * count;
        for (int i = 0; i < count; i++)
        {
            var e = woff.Slice(HeaderSize + i * EntrySize, EntrySize);
            var t = new Entry(U32(e, 0), U32(e, 4), U32(e, 8), U32(e, 12), U32(e, 16));
            string name = TagName(t.tag);
            if (t.offset + (long)t.compressed > woff.Length) throw new InvalidDataException($"table '{name}' runs past the end");
            if (t.compressed > t.original) throw new InvalidDataException($"table '{name}' is larger packed than unpacked");
            total += Padded(t.original);
            if (total > MaxFontSize) throw new InvalidDataException($"the tables unpack to more than {MaxFontSize >> 20} MB");
            tables[i] = t;
        }

        // Records are sorted by tag, as a font's directory must be; a tag listed twice makes the font ambiguous.
        Array.Sort(tables, (a, b) => a.tag.CompareTo(b.tag));
        for (int i = 1; i < count; i++)
            if (tables[i].tag == tables[i - 1].tag) throw new InvalidDataException($"table '{TagName(tables[i].tag)}' is listed twice");

        var font = new byte[total];
        BinaryPrimitives.WriteUInt32BigEndian(font, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)count);
        int power = 1, log2 = 0;
        while (power * 2 <= count) { power *= 2; log2++; }
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(6), (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(8), (ushort)log2);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(10), (ushort)(count * 16 - power * 16));

        // Tables go in the order they lie in the WOFF file, as the format asks; the records stay sorted by tag.
        var order = Enumerable.Range(0, count).OrderBy(i => tables[i].offset).ToArray();
        long at = 12 + 16L * count;
        foreach (int i in order)
        {
            var t = tables[i];
            var record = font.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, t.tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], t.checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], t.original);
            var packed = woff.Slice((int)t.offset, (int)t.compressed);
            var into = font.AsSpan((int)at, (int)t.original);
            if (t.compressed == t.original) packed.CopyTo(into);
            else Inflate(packed, into, TagName(t.tag));
            at += Padded(t.original);
        }
        return font;
    }

    static void Inflate(ReadOnlySpan<byte> packed, Span<byte> into, string name)
    {
        try
        {
            using var source = new MemoryStream(packed.ToArray(), writable: false);
            using var z = new ZLibStream(source, CompressionMode.Decompress);
            int filled = 0;
            while (filled < into.Length)
            {
                int n = z.Read(into[filled..]);
                if (n == 0) throw new InvalidDataException($"table '{name}' unpacks to {filled} bytes, not {into.Length}");
                filled += n;
            }
            Span<byte> probe = stackalloc byte[1];
            if (z.Read(probe) != 0) throw new InvalidDataException($"table '{name}' unpacks to more than {into.Length} bytes");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("table '", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"table '{name}' is not valid zlib data ({e.Message})", e);
        }
        // zlib's refusals that are not plain corruption (a stream asking for a preset dictionary) come as its own
        // IOException; reading from memory raises no other.
        catch (IOException e)
        {
            throw new InvalidDataException($"table '{name}' is not valid zlib data ({e.Message})", e);
        }
    }

    readonly record struct Entry(uint tag, uint offset, uint compressed, uint original, uint checksum);

    static long Padded(uint n) => (n + 3L) & ~3L;

    static string TagName(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) }
            .Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
