using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Parcel.Engine;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>
/// Replay files made by hand for the reader's tests: the parts laid out as the format has them, every check
/// computed, so that a hostile value reaches the check it is meant for instead of failing on a checksum.
/// </summary>
static class ReplayBytes
{
    public const string HeadJson =
        "{\"game\":\"test\",\"scene\":\"game\",\"seed\":1,\"recorded\":\"\",\"host\":\"headless\",\"args\":[],\"prefs\":{\"level\":2},\"levels\":[]}";

    public static byte[] Head(string json = HeadJson, ushort version = ReplayFormat.version, uint? length = null)
    {
        var j = Encoding.UTF8.GetBytes(json);
        var b = new byte[14 + j.Length + 4];
        ReplayFormat.magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), version);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(10), length ?? (uint)j.Length);
        j.CopyTo(b, 14);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(14 + j.Length), System.IO.Hashing.Crc32.HashToUInt32(j));
        return b;
    }

    public static byte[] Block(char kind, uint count, byte[] payload, uint? length = null)
    {
        var b = new byte[9 + payload.Length + 4];
        b[0] = (byte)kind;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(1), count);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(5), length ?? (uint)payload.Length);
        payload.CopyTo(b, 9);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(9 + payload.Length), System.IO.Hashing.Crc32.HashToUInt32(b.AsSpan(0, 9 + payload.Length)));
        return b;
    }

    public static byte[] End(int frames, string ended = "closed", string prefs = "{}") =>
        Block('E', 0, Encoding.UTF8.GetBytes($"{{\"frames\":{frames},\"ended\":\"{ended}\",\"objects\":3,\"prefs\":{prefs}}}"));

    /// <summary>A first frame as the writer makes it: a time of whole microseconds and a screen size.</summary>
    public static byte[] FirstFrame(uint micros = 16667, uint width = 540, uint height = 960) =>
        Concat(new byte[] { 0x04 | 0x08 }, Varint(micros + 1), Varint(width), Varint(height));

    public static byte[] Varint(ulong v)
    {
        var list = new List<byte>();
        while (v >= 0x80) { list.Add((byte)(v | 0x80)); v >>= 7; }
        list.Add((byte)v);
        return list.ToArray();
    }

    public static byte[] Float(float f)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, f);
        return b;
    }

    public static byte[] Double(double d)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, d);
        return b;
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A whole file: the head, one block of the given frames, the end.</summary>
    public static byte[] File(uint frames, params byte[][] frameBytes) =>
        Concat(Head(), Block('F', frames, Concat(frameBytes)), End((int)frames));

    /// <summary>A small file as the writer makes it: a few frames with every kind of change, over two blocks.</summary>
    public static byte[] Written(int frames = ReplayWriter.framesPerBlock + 5)
    {
        using var ms = new MemoryStream();
        var w = new ReplayWriter(ms, new ReplayHeader { game = "test", seed = 7 });
        for (int i = 0; i < frames; i++)
            w.Add(i == 3 ? 0.02 : 1.0 / 60.0, 540, i < 10 ? 960 : 900, i == 2 ? new[] { Key.C } : Array.Empty<Key>(), i == 4 ? new[] { Key.C } : Array.Empty<Key>(),
                new Vector2(i, 2 * i), i % 7 < 3);
        w.Finish(new ReplayEnd { objects = 12 });
        return ms.ToArray();
    }
}
