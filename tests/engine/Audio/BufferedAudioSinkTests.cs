/*
 * Checks the ring buffer between the mix and its reader: order across the wrap, reads that are all
 * or nothing, and the loss of the oldest frames when it is full or trimmed. Frames numbers each
 * frame, so a lost or repeated one shows by value.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;

public class BufferedAudioSinkTests
{
    /// <summary>
    /// Left holds the frame's number and right its negative, so swapped or shifted channels show as
    /// well.
    /// </summary>
    static float[] Frames(int from, int count)
    {
        var s = new float[count * 2];
        for (int i = 0; i < count; i++) { s[2 * i] = from + i; s[2 * i + 1] = -(from + i); }
        return s;
    }

    [Fact]
    public void Blocks_ComeOutInOrder_AcrossTheRingsEnd()
    {
        var sink = new BufferedAudioSink(10);
        var block = new float[4 * 2];
        int next = 0, expected = 0;
        // Five frames go in and blocks of four come out. At most 3 are left over, so the ring of
        // 10 never overflows.
        for (int round = 0; round < 20; round++)
        {
            sink.Write(Frames(next, 3)); next += 3;
            sink.Write(Frames(next, 2)); next += 2;
            while (sink.TryRead(block))
            {
                Assert.Equal(Frames(expected, 4), block);
                expected += 4;
            }
        }
        Assert.Equal(next - expected, sink.bufferedFrames);
    }

    [Fact]
    public void TooFewFrames_ReadNothing_AndLeaveTheBufferAsItWas()
    {
        var sink = new BufferedAudioSink(16);
        sink.Write(Frames(0, 3));
        var block = new float[4 * 2];
        Assert.False(sink.TryRead(block));
        Assert.Equal(3, sink.bufferedFrames);
        sink.Write(Frames(3, 1));
        Assert.True(sink.TryRead(block));
        Assert.Equal(Frames(0, 4), block);
    }

    [Fact]
    public void Overflow_AndTrimming_DropTheOldestFrames()
    {
        var sink = new BufferedAudioSink(8);
        sink.Write(Frames(0, 6));
        sink.Write(Frames(6, 5));
        Assert.Equal(8, sink.bufferedFrames);
        var block = new float[2 * 2];
        Assert.True(sink.TryRead(block));
        // 11 frames into room for 8 drop 0 to 2, so reading starts at 3.
        Assert.Equal(Frames(3, 2), block);

        sink.Write(Frames(100, 20));
        // Of frames 100 to 119, trimming leaves the newest two, 118 and 119.
        sink.TrimTo(2);
        Assert.True(sink.TryRead(block));
        Assert.Equal(Frames(118, 2), block);
        Assert.Equal(0, sink.bufferedFrames);
    }
}
