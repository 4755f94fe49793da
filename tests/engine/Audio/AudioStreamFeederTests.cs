/*
 * Checks that the feeder turns mix chunks of uneven length into fixed blocks for the device
 * without gaps or growing delay. Run drives a simulated card and the feeder through a list of
 * frame times, which Frames makes with seeded jitter, an optional hitch and a game speed. It
 * counts missing sound after a warm-up and the longest queue seen. GreedyStream replaces the card
 * where the test needs a stream that takes blocks without limit.
 */
using Xunit;

namespace Parcel.Tests.Engine.Audio;

/// <summary>
/// The feeder against a model of a double-buffered device stream (the kind Raylib opens): the card plays blocks in
/// real time, and a block it reaches before it was filled is a gap the player hears.
/// </summary>
public class AudioStreamFeederTests
{
    const int rate = AudioSettings.outputSampleRate;

    sealed class DoubleBufferedCard : IAudioBlockStream
    {
        readonly int blockFrames;
        readonly bool[] filled = new bool[2];
        int playing;
        double playedInBlock;
        public double gapFrames;

        public DoubleBufferedCard(int blockFrames) { this.blockFrames = blockFrames; }

        public bool wantsBlock => !filled[0] || !filled[1];

        public void Send(float[] block)
        {
            Assert.Equal(blockFrames * 2, block.Length);
            // Fills the buffer being played if it is empty, since that one is already causing a
            // gap, and otherwise the other. This relies on Send being called only while wantsBlock
            // is true.
            filled[filled[playing] ? 1 - playing : playing] = true;
            for (int i = 0; i < block.Length; i += 2)
                if (block[i] == 0f) gapFrames++;
        }

        public void Play(double seconds)
        {
            double frames = seconds * rate;
            // The small tolerance here and below absorbs rounding in the sums of doubles, which
            // could otherwise leave a sliver of a frame to play.
            while (frames > 1e-9)
            {
                double take = Math.Min(frames, blockFrames - playedInBlock);
                if (!filled[playing]) gapFrames += take;
                playedInBlock += take;
                frames -= take;
                if (playedInBlock >= blockFrames - 1e-9)
                {
                    // A played buffer becomes empty and the card moves on to the other, filled or
                    // not. Time on an empty buffer still passes, and is counted as a gap.
                    filled[playing] = false;
                    playing = 1 - playing;
                    playedInBlock = 0;
                }
            }
        }
    }

    /// <summary>
    /// Runs frames of the given lengths: the card plays through each frame's real time, then the frame's mix (a steady
    /// tone, so any silence in a block is a gap) is rendered and fed.
    /// </summary>
    static (double gapSeconds, long shortBlocks, int mostQueued) Run(IEnumerable<(double real, double game)> frames, int blockFrames, double warmUp)
    {
        var feeder = new AudioStreamFeeder(blockFrames);
        var card = new DoubleBufferedCard(blockFrames);
        var chunk = new float[rate * 2];
        Array.Fill(chunk, 0.25f);
        // Minus one marks that the warm-up isn't over. Gaps and short blocks up to then are
        // subtracted at the end, because the card has to start out empty.
        double now = 0, gameTime = 0, gapsAtWarmUp = -1;
        long rendered = 0, shortAtWarmUp = 0;
        int mostQueued = 0;
        foreach (var (real, game) in frames)
        {
            // The card plays the frame's time before that frame's mix exists, so it lives on
            // blocks sent in earlier frames.
            card.Play(real);
            now += real;
            gameTime += game;
            // Rounds the running total and not each frame, so fractions of a sample don't add up
            // to drift. The chunk holds one second, which is the most game time a single frame may
            // have.
            int n = (int)(Math.Round(gameTime * rate) - rendered);
            feeder.Write(chunk.AsSpan(0, n * 2));
            rendered += n;
            feeder.Feed(card);
            if (gapsAtWarmUp < 0 && now >= warmUp) { gapsAtWarmUp = card.gapFrames; shortAtWarmUp = feeder.blocksShort; }
            if (gapsAtWarmUp >= 0) mostQueued = Math.Max(mostQueued, feeder.queuedFrames);
        }
        return ((card.gapFrames - gapsAtWarmUp) / rate, feeder.blocksShort - shortAtWarmUp, mostQueued);
    }

    static IEnumerable<(double, double)> Frames(double seconds, double jitter, int seed, double gameSpeed = 1, double hitchAt = -1, double hitch = 0)
    {
        var rng = new Random(seed);
        bool hitched = false;
        for (double t = 0; t < seconds;)
        {
            double dt = 1 / 60.0 + (rng.NextDouble() * 2 - 1) * jitter;
            // The hitch replaces one frame's length, once, at the first frame starting at or after
            // hitchAt.
            if (!hitched && hitchAt >= 0 && t >= hitchAt) { dt = hitch; hitched = true; }
            t += dt;
            yield return (dt, dt * gameSpeed);
        }
    }

    [Theory]
    [InlineData(2048, 0.0)]
    [InlineData(2048, 0.004)]
    [InlineData(1024, 0.002)]
    [InlineData(4096, 0.006)]
    public void At60FramesASecond_TheCardNeverRunsDry_OnceStarted(int blockFrames, double jitter)
    {
        var (gaps, shortBlocks, mostQueued) = Run(Frames(20, jitter, 1), blockFrames, warmUp: 0.5);
        Assert.Equal(0, gaps);
        Assert.Equal(0, shortBlocks);
        Assert.True(mostQueued <= 2 * blockFrames);
    }

    [Theory]
    [InlineData(0.030)]
    [InlineData(0.040)]
    public void AFrameThatRunsLate_ByLessThanABlock_LeavesNoGap(double hitch)
    {
        var (gaps, shortBlocks, _) = Run(Frames(6, 0.002, 2, hitchAt: 3, hitch: hitch), 2048, warmUp: 0.5);
        Assert.Equal(0, gaps);
        Assert.Equal(0, shortBlocks);
    }

    [Fact]
    public void GameTimeRunningAheadOfTheCard_IsDropped_SoTheDelayStaysUnderTwoBlocks()
    {
        // The game makes three times the sound the card can play, so without dropping the queue
        // would grow all the time.
        var (_, _, mostQueued) = Run(Frames(10, 0.001, 3, gameSpeed: 3), 2048, warmUp: 0.5);
        Assert.True(mostQueued <= 2 * 2048, $"{mostQueued} frames queued");
    }

    [Fact]
    public void AStreamThatAlwaysWantsMore_GetsTwoBlocksAFrame_AndTheFrameGoesOn()
    {
        var feeder = new AudioStreamFeeder(512);
        var greedy = new GreedyStream();
        feeder.Write(new float[600 * 2]);
        feeder.Feed(greedy);
        // Of the 600 frames the first block takes 512. The 88 left can't fill a second, so that
        // one goes out short and the 88 stay queued for the next feed.
        Assert.Equal(2, greedy.sent);
        Assert.Equal(1, feeder.blocksShort);
        Assert.Equal(88, feeder.queuedFrames);
    }

    [Fact]
    public void SamplesBeyondFullScaleOrNotNumbers_NeverReachTheCard_WhileOrdinaryLevelsPassUnchanged()
    {
        // Four stereo frames, exactly one block of 4. Values out of range are cut to -1 or 1,
        // infinity included, and NaN becomes 0.
        float[] mix = { 0.5f, -0.8f, 0.99f, -1.2f, 2f, -9f, float.PositiveInfinity, float.NaN };
        var feeder = new AudioStreamFeeder(4);
        feeder.Write(mix);
        var card = new GreedyStream();
        feeder.Feed(card);
        Assert.Equal(new[] { 0.5f, -0.8f, 0.99f, -1f, 1f, -1f, 1f, 0f }, card.first!);
    }

    sealed class GreedyStream : IAudioBlockStream
    {
        public int sent;
        public float[]? first;
        public bool wantsBlock => true;
        public void Send(float[] block)
        {
            // Keeps a copy, so that reuse of the block's array by the feeder can't change what was
            // captured.
            first ??= (float[])block.Clone();
            sent++;
        }
    }
}
