using System.Buffers.Binary;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Just enough of TrueType/OpenType to choose a font: the faces of a file (one, or several in a .ttc collection),
/// whether a face maps a character to a glyph (cmap formats 4 and 12), and a face cut out of a collection as a
/// plain font that raylib can load.
/// </summary>
public sealed class FontFile
{
    // The whole file is only held while the faces' character maps are copied out; a chooser may look at hundreds
    // of installed fonts and keeps just these small maps.
    byte[] data;
    readonly int[] faceOffsets;
    readonly Func<int, bool>?[] charMaps;
    string? sourcePath;

    FontFile(byte[] data, int[] faceOffsets)
    {
        this.data = data;
        this.faceOffsets = faceOffsets;
        charMaps = new Func<int, bool>?[faceOffsets.Length];
        for (int i = 0; i < faceOffsets.Length; i++) charMaps[i] = CharMap(i);
    }

    public int faceCount => faceOffsets.Length;

    /// <summary>Reads a font file; null (with the reason) when it is unreadable or not a font.</summary>
    public static FontFile? Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        var f = Parse(bytes, out problem);
        if (f != null)
        {
            f.sourcePath = path;
            f.data = Array.Empty<byte>();
        }
        return f;
    }

    public static FontFile? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            if (bytes.Length < 12) { problem = "too short"; return null; }
            uint tag = U32(bytes, 0);
            if (tag == 0x74746366) // 'ttcf'
            {
                int n = (int)U32(bytes, 8);
                if (n <= 0 || n > 1000 || 12 + 4 * n > bytes.Length) { problem = "bad collection header"; return null; }
                var offs = new int[n];
                for (int i = 0; i < n; i++) offs[i] = (int)U32(bytes, 12 + 4 * i);
                return new FontFile(bytes, offs);
            }
            if (tag is 0x00010000 or 0x4F54544F or 0x74727565) return new FontFile(bytes, new[] { 0 }); // 1.0, 'OTTO', 'true'
            problem = "not a TrueType or OpenType font";
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            problem = "truncated";
            return null;
        }
    }

    /// <summary>Whether the face maps every codepoint to a real glyph.</summary>
    public bool HasAll(int face, IEnumerable<int> codepoints)
    {
        if (face < 0 || face >= charMaps.Length) return false;
        var cmap = charMaps[face];
        if (cmap == null) return false;
        try
        {
            foreach (var c in codepoints)
                if (!cmap(c)) return false;
            return true;
        }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>
    /// The face as a standalone font: the face's offset table and table records moved to the start of a copy of the
    /// file. Table offsets in a collection count from the start of the file, so the tables need not move.
    /// </summary>
    public byte[] FaceBytes(int face)
    {
        var data = this.data.Length > 0 || sourcePath == null ? this.data : File.ReadAllBytes(sourcePath);
        if (faceOffsets.Length == 1 && faceOffsets[0] == 0) return data;
        int at = faceOffsets[face];
        int tables = U16(data, at + 4);
        int headerLength = 12 + 16 * tables;
        var copy = (byte[])data.Clone();
        Buffer.BlockCopy(data, at, copy, 0, headerLength);
        return copy;
    }

    Func<int, bool>? CharMap(int face)
    {
        if (face < 0 || face >= faceOffsets.Length) return null;
        try
        {
            int at = faceOffsets[face];
            int tables = U16(data, at + 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = at + 12 + 16 * i;
                if (U32(data, rec) == 0x636D6170) { cmap = (int)U32(data, rec + 8); break; } // 'cmap'
            }
            if (cmap < 0) return null;
            int count = U16(data, cmap + 2);
            int best = -1, bestRank = -1;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(data, rec), encoding = U16(data, rec + 2);
                int sub = cmap + (int)U32(data, rec + 4);
                int format = U16(data, sub);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, 3, 4) => 2,
                    (0, _, 4) => 1,
                    _ => -1,
                };
                if (rank > bestRank) { bestRank = rank; best = sub; }
            }
            if (best < 0) return null;
            bool twelve = U16(data, best) == 12;
            int length = twelve ? (int)U32(data, best + 4) : U16(data, best + 2);
            length = Math.Min(length, data.Length - best);
            var table = data.AsSpan(best, length).ToArray();
            return twelve ? Format12(table) : Format4(table);
        }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    static Func<int, bool> Format4(byte[] d)
    {
        int segX2 = U16(d, 6);
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        return c =>
        {
            if (c > 0xFFFF) return false;
            for (int i = 0; i < segX2 / 2; i++)
            {
                int end = U16(d, ends + 2 * i);
                if (c > end) continue;
                int start = U16(d, starts + 2 * i);
                if (c < start) return false;
                int delta = (short)U16(d, deltas + 2 * i);
                int rangeAt = ranges + 2 * i;
                int range = U16(d, rangeAt);
                if (range == 0) return ((c + delta) & 0xFFFF) != 0;
                int glyphAt = rangeAt + range + 2 * (c - start);
                if (glyphAt + 1 >= d.Length) return false;
                int glyph = U16(d, glyphAt);
                return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
            }
            return false;
        };
    }

    static Func<int, bool> Format12(byte[] d)
    {
        const int sub = 0;
        int groups = (int)U32(d, 12);
        return c =>
        {
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = sub + 16 + 12 * mid;
                uint start = U32(d, g), end = U32(d, g + 4);
                if (c < start) hi = mid - 1;
                else if (c > end) lo = mid + 1;
                else return U32(d, g + 8) + (uint)(c - start) != 0;
            }
            return false;
        };
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
