/*
 * Checks the icon recipe at several sample points, then compares the two committed icon files with
 * fresh drawings of it. When writing is asked for, Png and Chunk encode the pixels and Ico packs
 * the PNGs into one icon file; the same test then reads both files back, so a writing run also
 * tests its own output. ReadIco undoes Ico, and AssertPicture compares each decoded picture with
 * the recipe at that size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Parcel.Game.Content;
using Parcel.Tests.Engine.Rendering;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Content;

/// <summary>
/// The game's icon is drawn by <see cref="AppIcon"/>; app/parcel.ico (the Windows executable's, every size) and
/// app/parcel.png (the Linux package's, 256 pixels) are pictures of it. With PARCEL_WRITE_ICONS=1 these tests write
/// them first (<c>PARCEL_WRITE_ICONS=1 dotnet test --filter AppIcon</c>); without it they check that the committed
/// files still show what the recipe draws.
/// </summary>
public class AppIconTests
{
    static readonly bool write = Environment.GetEnvironmentVariable("PARCEL_WRITE_ICONS") == "1";

    [Fact]
    public void TheIcon_IsAnOpaqueTile_WithTheBoxInItsMiddle_AtEverySize()
    {
        foreach (var side in AppIcon.Sizes)
        {
            var px = AppIcon.Pixels(side);
            Assert.Equal(side * side * 4, px.Length);
            (byte r, byte g, byte b, byte a) At(float fx, float fy)
            {
                // Fractions of the side become a pixel and then a byte index: at side 256, (0.5,
                // 0.1) is x 128, y 25, index (25 * 256 + 128) * 4 = 26112. Both fractions must
                // stay below 1, or the index leaves its row or the array.
                int x = (int)(fx * side), y = (int)(fy * side), i = (y * side + x) * 4;
                return (px[i], px[i + 1], px[i + 2], px[i + 3]);
            }
            // Opaque sky blue around the box, cardboard in the middle of its front, clear corners.
            Assert.Equal(255, At(0.5f, 0.1f).a);
            Assert.True(At(0.5f, 0.1f).b > 200 && At(0.5f, 0.1f).r < 120, $"{side}: the tile is not sky blue");
            var front = At(0.25f, 0.65f);
            Assert.True(front.r > 200 && front.b < 130, $"{side}: no cardboard in the box's front ({front})");
            Assert.True(At(0, 0).a < 128, $"{side}: the tile's corner is not rounded off");
        }
    }

    [Fact]
    public void TheCommittedIconFiles_ShowWhatTheRecipeDraws()
    {
        // With no repository around the test there are no files to compare, so it passes without
        // checking.
        if (Repo.root == null) return;
        var ico = Repo.At("app", "parcel.ico");
        var png = Repo.At("app", "parcel.png");
        if (write)
        {
            File.WriteAllBytes(png, Png(256, AppIcon.Pixels(256)));
            File.WriteAllBytes(ico, Ico(AppIcon.Sizes.Select(s => (s, Png(s, AppIcon.Pixels(s)))).ToList()));
        }
        AssertPicture(File.ReadAllBytes(png), 256);
        var entries = ReadIco(File.ReadAllBytes(ico));
        // The order counts as well as the sizes: entries must follow AppIcon.Sizes.
        Assert.Equal(AppIcon.Sizes, entries.Select(e => e.side));
        foreach (var (side, picture) in entries) AssertPicture(picture, side);
    }

    static void AssertPicture(byte[] file, int side)
    {
        var pic = PngReader.Read(file);
        Assert.Equal((side, side, 4), (pic.width, pic.height, pic.channels));
        var want = AppIcon.Pixels(side);
        int worst = 0;
        // The largest difference in any one channel of any pixel. The size check above makes the
        // two arrays comparable index by index.
        for (int i = 0; i < want.Length; i++) worst = Math.Max(worst, Math.Abs(want[i] - pic.pixels[i]));
        Assert.True(worst <= 2, $"the {side} px picture differs from the recipe by up to {worst}: PARCEL_WRITE_ICONS=1 writes it again");
    }

    // An 8-bit RGBA PNG, rows unfiltered.
    static byte[] Png(int side, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < side; y++)
        {
            // Each row starts with its filter type, 0 for none, so a 256-pixel row takes 1 + 1024
            // bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * side * 4, side * 4);
        }
        using var packed = new MemoryStream();
        // The inner using must end before packed is read: disposing the stream writes the last
        // block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        // Eight bits a channel, colour type 6 (RGBA). The three bytes left at zero choose standard
        // compression, standard filtering and no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A chunk is the data's length, a four-letter type, the data and a CRC, with numbers
    /// big-endian. Empty data, as in IEND, is valid: length 0 and a CRC over the type alone.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The CRC covers type and data but not the length, hence the skip of four bytes.
        var crcOver = head.AsSpan(4).ToArray().Concat(data).ToArray();
        uint c = 0xffffffffu;
        foreach (var b in crcOver)
        {
            c ^= b;
            // CRC-32 bit by bit, lowest bit first, with the reflected polynomial; the register
            // starts as all ones and is inverted at the end, as PNG requires.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, c ^ 0xffffffffu);
        s.Write(crc);
    }

    // An icon file whose entries are PNG pictures (as Windows has read since Vista).
    static byte[] Ico(List<(int side, byte[] png)> entries)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        // The header: a reserved zero, type 1 for an icon, and the number of entries. BinaryWriter
        // writes little-endian, as the format wants.
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)entries.Count);
        // Pictures start after the 6-byte header and a 16-byte record for each entry; with three
        // entries the first lies at 54.
        int offset = 6 + 16 * entries.Count;
        foreach (var (side, png) in entries)
        {
            // Width and height have one byte each, so 256 does not fit and is stored as 0; ReadIco
            // turns it back.
            w.Write((byte)(side >= 256 ? 0 : side)); w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        // Same order as the records above, or their offsets would point at the wrong pictures.
        foreach (var (_, png) in entries) w.Write(png);
        return ico.ToArray();
    }

    static List<(int side, byte[] png)> ReadIco(byte[] ico)
    {
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var list = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i);
            int side = e[0] == 0 ? 256 : e[0];
            // Length and offset sit at bytes 8 and 12 of the record, the offset counted from the
            // start of the file.
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            list.Add((side, ico.AsSpan(at, length).ToArray()));
        }
        return list;
    }
}
