/*
 * Decodes a PNG into plain pixel bytes, top row first, so that tests can compare pictures by
 * content. Read walks the chunks and verifies their checksums with Crc, gathers the compressed
 * data, inflates it and undoes the row filters. Anything it does not handle, such as another bit
 * depth or colour type, raises InvalidDataException. DifferingBytes runs two files through Read
 * and counts unequal bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>A small PNG decoder for 8-bit RGB and RGBA files, checking chunk CRCs, for reading back what we write.</summary>
static class PngReader
{
    public sealed record Picture(int width, int height, int channels, byte[] pixels)
    {
        public (byte r, byte g, byte b) At(int x, int yFromTop)
        {
            // Both coordinates must lie inside the picture: an x equal to width would address the
            // start of the next row. Alpha, if present, is skipped.
            int i = (yFromTop * width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    /// <summary>How many bytes of the two pictures' pixels differ, the files being of pictures the same size.</summary>
    public static int DifferingBytes(string fileA, string fileB)
    {
        var a = Read(File.ReadAllBytes(fileA));
        var b = Read(File.ReadAllBytes(fileB));
        int differing = 0;
        for (int k = 0; k < a.pixels.Length; k++)
            if (a.pixels[k] != b.pixels[k]) differing++;
        return differing;
    }

    public static Picture Read(byte[] file)
    {
        if (!file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })) throw new InvalidDataException("not a PNG");
        int at = 8, width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks at arbitrary points, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (at < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + len));
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. The CRC covers
            // type and data but not the length, hence len + 4 bytes from at + 4; the 12 added
            // below skips the three fixed fields.
            if (crc != Crc(file.AsSpan(at + 4, len + 4))) throw new InvalidDataException($"bad CRC in {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data); height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("not 8-bit");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte ahead of its pixels, so a 2 x 2 RGB picture inflates to
        // (6 + 1) x 2 = 14 bytes.
        if (bytes.Length != (stride + 1) * height) throw new InvalidDataException($"{bytes.Length} bytes of image data for {width} x {height}");
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left, upper and upper-left neighbours come from pixels already decoded, so rows
                // and bytes must be handled in this order. Neighbours outside the picture count as
                // 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = bytes[y * (stride + 1) + 1 + x];
                // Filter 4 predicts with the neighbour nearest to a + b - c, ties going to a, then
                // b. With a = 10, b = 20 and c = 12, p is 18, the distances are 8, 2 and 6, and b
                // is taken.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                pixels[y * stride + x] = (byte)(v + pred);
            }
        }
        return new Picture(width, height, channels, pixels);
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xffffffffu;
        foreach (var b in data)
        {
            c ^= b;
            // Works bit by bit from the lowest bit, without a table; slow, but enough for test
            // pictures.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffffu;
    }
}
