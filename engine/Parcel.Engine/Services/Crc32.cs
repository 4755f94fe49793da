namespace Parcel.Engine.Services;

/// <summary>
/// The CRC-32 of zip and PNG (polynomial 0xEDB88320, reflected): it catches every single-bit flip and every burst
/// of up to 32 flipped bits, which is what a damaged sector or a bad copy does to a small file.
/// </summary>
public sealed class Crc32
{
    static readonly uint[] table = MakeTable();
    uint crc = 0xFFFFFFFFu;

    /// <summary>The checksum of everything appended so far.</summary>
    public uint value => ~crc;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
    }

    /// <summary>The checksum of <paramref name="bytes"/> alone.</summary>
    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        var c = new Crc32();
        c.Append(bytes);
        return c.value;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
