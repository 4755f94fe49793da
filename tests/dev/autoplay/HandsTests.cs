/*
 * Checks the timing and positions of queued pointer and key gestures by sampling them once per
 * simulated frame. Each test queues gestures on Frames.hands, calls Run to advance, then reads the
 * samples back from Frames.seen, where index 0 is the first frame played. The frame count and the
 * samples carry over between Run calls, so a test can queue more midway. Time comes from the frame
 * count alone, which keeps the results independent of the machine's speed.
 */
using System.Numerics;
using Parcel.Dev.Autoplay;
using Xunit;

namespace Parcel.Tests.Dev.Autoplay;

/// <summary>The bot's hands played out frame by frame at 60 frames a second: paced like a person's, never a jump.</summary>
public class HandsTests
{
    sealed class Frames
    {
        public readonly Hands hands = new();
        public readonly List<(Vector2 at, bool down, List<Key> keysDown, List<Key> keysUp)> seen = new();
        int frame;

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Counted up before the feed, so the first sample is taken at 1/60 s rather than
                // at 0.
                frame++;
                var down = new List<Key>();
                var up = new List<Key>();
                // A place no test aims for, so a frame in which the hands leave the position unset
                // fails the comparison.
                Vector2 at = new(-1, -1);
                bool pressed = false;
                hands.Feed(frame / 60.0, down, up, ref at, ref pressed);
                seen.Add((at, pressed, down, up));
            }
        }
    }

    [Fact]
    public void ADrag_PressesWhereItStarts_EasesAlongTheLine_HoldsAtTheEnd_ThenLiftsThere()
    {
        var f = new Frames();
        var from = new Vector2(100, 200);
        var to = new Vector2(400, 500);
        f.hands.Drag(from, to, seconds: 0.5, settle: 0.1);
        f.Run(60);

        Assert.Equal((from, true), (f.seen[0].at, f.seen[0].down));
        // Skips the press frame. The drag spans 30 frames, which leaves 29 strictly between its
        // ends.
        var moving = f.seen.Skip(1).TakeWhile(s => s.at != to).ToList();
        // Half a second at 60 frames a second, with the first and last frames at its ends.
        Assert.InRange(moving.Count, 28, 30);
        Assert.All(moving, s => Assert.True(s.down));
        var steps = moving.Select(s => Vector2.Distance(from, s.at)).ToList();
        // Sorting changes nothing only if the pointer never moves back towards its start.
        Assert.Equal(steps.OrderBy(d => d), steps);
        // Eased: slow at both ends, quickest in the middle.
        float first = steps[0], middle = steps[14] - steps[13];
        Assert.True(first < middle / 4, $"first step {first}, middle step {middle}");
        // Sample 14 is 15 frames after the press, half of the 0.5 s, so it must lie near the
        // line's midpoint.
        Assert.InRange(Vector2.Distance(moving[14].at, Vector2.Lerp(from, to, 0.5f)), 0, 25);

        var atEnd = f.seen.Skip(1 + moving.Count).TakeWhile(s => s.down).ToList();
        Assert.InRange(atEnd.Count, 6, 7);
        Assert.All(atEnd, s => Assert.Equal(to, s.at));
        var lift = f.seen[1 + moving.Count + atEnd.Count];
        Assert.Equal((to, false), (lift.at, lift.down));
        Assert.True(f.hands.idle);
    }

    [Fact]
    public void APressAfterALift_ComesAFrameLater_AsAFingerMustComeUpFirst()
    {
        var f = new Frames();
        f.hands.Tap(new Vector2(10, 10));
        f.hands.Tap(new Vector2(50, 50));
        f.Run(30);
        var downs = f.seen.Select(s => s.down).ToList();
        int firstUp = downs.IndexOf(false);
        Assert.True(firstUp > 0);
        Assert.True(downs[firstUp + 1], "the second tap goes down in the frame after the first one's lift");
        Assert.Equal(new Vector2(50, 50), f.seen[firstUp + 1].at);
        // Counts the changes from up to down. A press in the very first frame has no earlier frame
        // to pair with, so it is added separately.
        Assert.Equal(2, downs.Zip(downs.Skip(1)).Count(p => !p.First && p.Second) + (downs[0] ? 1 : 0));
    }

    [Fact]
    public void AMoveQueuedAfterARest_StartsFromWhereThePointerIs_InTheFrameItIsFirstPlayed()
    {
        var f = new Frames();
        f.hands.Press(new Vector2(0, 0));
        f.Run(30);
        f.hands.MoveTo(new Vector2(600, 0), 1.0, eased: false);
        f.Run(1);
        Assert.Equal((new Vector2(0, 0), true), (f.seen[^1].at, f.seen[^1].down));
        f.Run(30);
        // Thirty frames into a one-second move of 600 is 300, give or take one frame's 10. Timed
        // from the press, the move would already have ended at 600.
        Assert.InRange(f.seen[^1].at.X, 290, 310);
    }

    [Fact]
    public void LetGo_DropsTheRestOfTheGesture_AndLiftsInTheNextFrame()
    {
        var f = new Frames();
        f.hands.Drag(new Vector2(0, 0), new Vector2(600, 0), 2.0);
        f.Run(20);
        var held = f.seen[^1].at;
        f.hands.LetGo();
        f.Run(1);
        Assert.Equal((held, false), (f.seen[^1].at, f.seen[^1].down));
        f.Run(60);
        Assert.All(f.seen.TakeLast(60), s => Assert.Equal((held, false), (s.at, s.down)));
        Assert.True(f.hands.idle);
    }

    [Fact]
    public void AKey_GoesDownInTheNextFrame_AndUpInTheOneAfter()
    {
        var f = new Frames();
        f.hands.Key(Key.Q);
        f.Run(3);
        Assert.Equal(new[] { Key.Q }, f.seen[0].keysDown);
        Assert.Empty(f.seen[0].keysUp);
        Assert.Equal(new[] { Key.Q }, f.seen[1].keysUp);
        Assert.Empty(f.seen[1].keysDown);
        Assert.Empty(f.seen[2].keysUp);
    }
}
