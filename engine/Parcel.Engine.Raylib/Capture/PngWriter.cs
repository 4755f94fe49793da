using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;

namespace Parcel.Engine.Raylib.Capture;

/// <summary>
/// Encodes 8-bit RGB PNG files from RGBA pixels read back from OpenGL (bottom row first), flipping them upright.
/// The picture is cut into bands of rows that are filtered and deflated on several threads at the fastest zlib
/// level; each band but the last ends with a sync flush on a byte boundary, so the bands join into one zlib stream
/// whose Adler-32 is combined from theirs.
/// </summary>
static class PngWriter
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>PNG bytes of a <paramref name="width"/> × <paramref name="height"/> RGBA picture stored bottom row first.</summary>
    public static unsafe byte[] Encode(byte[] rgbaBottomUp, int width, int height, int bands = 0)
    {
        fixed (byte* p = rgbaBottomUp) return Encode((IntPtr)p, rgbaBottomUp.Length, width, height, bands);
    }

    /// <summary>As <see cref="Encode(byte[], int, int, int)"/>, reading native memory (a read-back image) of <paramref name="length"/> bytes.</summary>
    public static byte[] Encode(IntPtr rgbaBottomUp, long length, int width, int height, int bands = 0)
    {
        if (width <= 0 || height <= 0 || length < (long)width * height * 4)
            throw new ArgumentException($"a {width} x {height} picture needs {(long)width * height * 4} bytes of pixels, got {length}");
        if (bands <= 0) bands = Math.Clamp(height / 256, 1, Math.Max(1, Environment.ProcessorCount));
        bands = Math.Min(bands, height);
        var parts = new (byte[] data, uint adler, long rawLength)[bands];
        Parallel.For(0, bands, b =>
        {
            int y0 = (int)((long)height * b / bands), y1 = (int)((long)height * (b + 1) / bands);
            unsafe { parts[b] = EncodeBand(new ReadOnlySpan<byte>((void*)rgbaBottomUp, width * height * 4), width, height, y0, y1, b == bands - 1); }
        });
        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 2; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(png, "IHDR", ihdr);

        long total = 2 + 4;
        foreach (var p in parts) total += p.data.Length;
        var idat = new byte[total];
        idat[0] = 0x78; idat[1] = 0x01;  // zlib header: deflate, 32K window, fastest
        int at = 2;
        uint adler = 1;
        foreach (var p in parts)
        {
            Buffer.BlockCopy(p.data, 0, idat, at, p.data.Length);
            at += p.data.Length;
            adler = CombineAdler(adler, p.adler, p.rawLength);
        }
        BinaryPrimitives.WriteUInt32BigEndian(idat.AsSpan(at), adler);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    // Rows y0..y1 of the upright picture, each "Up" filtered (the first row of the picture "None"), deflated raw.
    static (byte[] data, uint adler, long rawLength) EncodeBand(ReadOnlySpan<byte> rgba, int width, int height, int y0, int y1, bool last)
    {
        int stride = width * 3 + 1;
        int rows = y1 - y0;
        var raw = ArrayPool<byte>.Shared.Rent(stride * rows);
        var cur = ArrayPool<byte>.Shared.Rent(width * 3);
        var prev = ArrayPool<byte>.Shared.Rent(width * 3);
        try
        {
            if (y0 > 0) ToRgb(rgba.Slice((height - y0) * width * 4, width * 4), prev);
            for (int y = y0; y < y1; y++)
            {
                ToRgb(rgba.Slice((height - 1 - y) * width * 4, width * 4), cur);
                var line = raw.AsSpan((y - y0) * stride, stride);
                if (y == 0)
                {
                    line[0] = 0;
                    cur.AsSpan(0, width * 3).CopyTo(line[1..]);
                }
                else
                {
                    line[0] = 2;
                    Subtract(cur.AsSpan(0, width * 3), prev.AsSpan(0, width * 3), line[1..]);
                }
                (cur, prev) = (prev, cur);
            }
            var data = raw.AsSpan(0, stride * rows);
            uint adler = Adler32(data);
            using var ms = new MemoryStream(stride * rows / 4 + 64);
            long keep;
            using (var deflate = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            {
                deflate.Write(data);
                deflate.Flush();
                keep = ms.Length;
            }
            // A band that is not the last keeps only what the sync flush wrote, without the closing final block.
            if (last) keep = ms.Length;
            var bytes = new byte[keep];
            Array.Copy(ms.GetBuffer(), bytes, keep);
            return (bytes, adler, data.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(raw);
            ArrayPool<byte>.Shared.Return(cur);
            ArrayPool<byte>.Shared.Return(prev);
        }
    }

    static void ToRgb(ReadOnlySpan<byte> rgba, byte[] rgb)
    {
        int n = rgba.Length / 4;
        for (int i = 0, j = 0, k = 0; i < n; i++, j += 4, k += 3)
        {
            rgb[k] = rgba[j]; rgb[k + 1] = rgba[j + 1]; rgb[k + 2] = rgba[j + 2];
        }
    }

    static void Subtract(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> into)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
            for (; i + Vector<byte>.Count <= a.Length; i += Vector<byte>.Count)
                (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(into[i..]);
        for (; i < a.Length; i++) into[i] = (byte)(a[i] - b[i]);
    }

    const uint AdlerBase = 65521;

    static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        int i = 0;
        while (i < data.Length)
        {
            int n = Math.Min(5552, data.Length - i);
            for (int end = i + n; i < end; i++) { a += data[i]; b += a; }
            a %= AdlerBase; b %= AdlerBase;
        }
        return (b << 16) | a;
    }

    /// <summary>The Adler-32 of two pieces joined, from their own checksums and the second's length.</summary>
    static uint CombineAdler(uint first, uint second, long secondLength)
    {
        uint rem = (uint)(secondLength % AdlerBase);
        uint sum1 = first & 0xffff;
        uint sum2 = (uint)((ulong)rem * sum1 % AdlerBase);
        sum1 += (second & 0xffff) + AdlerBase - 1;
        sum2 += (first >> 16) + (second >> 16) + AdlerBase - rem;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum1 >= AdlerBase) sum1 -= AdlerBase;
        if (sum2 >= AdlerBase << 1) sum2 -= AdlerBase << 1;
        if (sum2 >= AdlerBase) sum2 -= AdlerBase;
        return sum1 | (sum2 << 16);
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(head[4..]);
        crc.Append(data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc.GetCurrentHashAsUInt32());
        s.Write(tail);
    }
}
