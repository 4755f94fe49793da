/*
 * Parses presses and strokes from text, samples the resulting script once per frame, and compares
 * what came out with frame numbers worked out from the times. Script builds the input and Replay
 * collects the samples in a list, where index n-1 holds frame n. The last two tests stop at the
 * parser and check that malformed entries are refused.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>Scripted presses and strokes replayed frame by frame on the fixed 1/60 s clock.</summary>
public class InputScriptTests
{
    const double Frame = 1.0 / 60.0;

    /// <summary>Samples frames 1..frames; frame n is at n/60 s.</summary>
    static List<(int frame, List<Key> down, List<Key> up, Vector2? pointer, bool pressed)> Replay(InputScript s, int frames)
    {
        var list = new List<(int, List<Key>, List<Key>, Vector2?, bool)>();
        double time = 0;
        for (int f = 1; f <= frames; f++)
        {
            // Repeated adding can land a hair off n/60, yet a press at 0.5 s is still expected in
            // frame 30.
            time += Frame;
            var (down, up, p, pd) = s.Sample(time, f);
            // The copies keep each frame's keys as they were, whatever later Sample calls do with
            // their lists.
            list.Add((f, down.ToList(), up.ToList(), p, pd));
        }
        return list;
    }

    /// <summary>
    /// Presses are separated by commas, strokes by semicolons, since a stroke's coordinates already
    /// use commas.
    /// </summary>
    static InputScript Script(string? presses = null, string? strokes = null)
    {
        var s = new InputScript();
        if (presses != null) foreach (var p in InputScript.ParsePresses(presses)) s.Add(p);
        if (strokes != null) foreach (var d in InputScript.ParseStrokes(strokes)) s.Add(d);
        return s;
    }

    /// <summary>
    /// The frame is the time times 60, rounded up: 0.51 s gives 30.6, so 31. A hold ends at T+D, as
    /// 0.75 s gives 45, but never in the frame of the press, so a D of 0 or 0.001 still releases
    /// one frame later.
    /// </summary>
    [Theory]
    // T, D -> frame of the key going down, frame of it going up
    [InlineData("C@0.5", 30, 31)]
    [InlineData("C@0.51", 31, 32)]
    [InlineData("C@0", 1, 2)]
    [InlineData("C@0.5+0.25", 30, 45)]
    [InlineData("C@0.5+0.001", 30, 31)]
    [InlineData("C@0.5+0", 30, 31)]
    public void Key_GoesDownInTheFirstFrameAtOrAfterT_AndUpAfterDOrInTheNextFrame(string press, int downFrame, int upFrame)
    {
        var frames = Replay(Script(press), 60);
        Assert.Equal(new[] { downFrame }, frames.Where(f => f.down.Contains(Key.C)).Select(f => f.frame));
        Assert.Equal(new[] { upFrame }, frames.Where(f => f.up.Contains(Key.C)).Select(f => f.frame));
    }

    [Fact]
    public void SeveralKeys_GoDownAndUpEachOnTheirOwnTime()
    {
        var frames = Replay(Script("Q@0.1,Space@0.1+0.1,L@0.2"), 30);
        Assert.Equal(new[] { Key.Q, Key.Space }, frames[5].down);
        Assert.Equal(new[] { Key.Q }, frames[6].up);
        // Frame 12 is 0.2 s, when L is due and Space, pressed at 0.1 s, has been held for its 0.1
        // s.
        Assert.Equal(new[] { Key.L }, frames[11].down);
        Assert.Equal(new[] { Key.Space }, frames[11].up);
    }

    [Fact]
    public void Stroke_PressesAtTheStartOnTime_MovesLinearly_AndReleasesAtTheEnd()
    {
        var frames = Replay(Script(strokes: "100,200:400,800@0.5+0.5"), 70);
        Assert.All(frames.Take(29), f => Assert.Null(f.pointer));

        Assert.Equal((new Vector2(100, 200), true), (frames[29].pointer!.Value, frames[29].pressed));
        for (int f = 31; f < 60; f++)
        {
            // The stroke covers 30 frames from frame 30, so frame 45 is halfway, at (250,500).
            float u = (f - 30) / 30f;
            var p = frames[f - 1].pointer!.Value;
            Assert.True(frames[f - 1].pressed);
            Assert.True(Vector2.Distance(Vector2.Lerp(new Vector2(100, 200), new Vector2(400, 800), u), p) < 0.01f, $"frame {f}: {p}");
        }
        Assert.Equal((new Vector2(400, 800), true), (frames[59].pointer!.Value, frames[59].pressed));
        // The release takes a frame of its own after the end point was reached while held; from
        // frame 62 on the script gives no pointer at all.
        Assert.Equal((new Vector2(400, 800), false), (frames[60].pointer!.Value, frames[60].pressed));
        Assert.All(frames.Skip(61), f => Assert.Null(f.pointer));
    }

    [Fact]
    public void ZeroLengthStroke_IsATap_PressHoldRelease()
    {
        // With no duration the press still lasts two frames, so the tap is seen going down, held
        // and released.
        var frames = Replay(Script(strokes: "10,20:10,20@0.1+0"), 10);
        Assert.Equal(new[] { (6, true), (7, true), (8, false) },
            frames.Where(f => f.pointer != null).Select(f => (f.frame, f.pressed)));
    }

    [Fact]
    public void SeveralStrokes_RunOneAfterAnother_WithARelease_EvenWhenTheyOverlap()
    {
        var frames = Replay(Script(strokes: "0,0:60,0@0.5+0.1;1,1:2,2@0.1+0.05;5,5:6,6@0.12+0"), 60);
        var presses = new List<(int frame, Vector2 at)>();
        bool was = false;
        foreach (var f in frames)
        {
            bool now = f.pointer != null && f.pressed;
            // Only the change from up to held counts as a press, so two strokes run together
            // without a release would show as one.
            if (now && !was) presses.Add((f.frame, f.pointer!.Value));
            was = now;
        }
        // The second stroke comes first in time; the third was due while the second was held and waits for its release.
        Assert.Equal(new[] { (6, new Vector2(1, 1)), (11, new Vector2(5, 5)), (30, new Vector2(0, 0)) }, presses);
    }

    [Theory]
    [InlineData("C")]
    [InlineData("C@")]
    [InlineData("Bogus@1")]
    [InlineData("C@-1")]
    [InlineData("C@1+x")]
    [InlineData("C@1+2+3")]
    [InlineData("C@NaN")]
    public void BadPress_IsRefusedNamingTheEntry(string text)
    {
        // A valid entry comes first, so the message has to single out the bad one. NaN needs care:
        // it parses as a number, and a check for less than zero lets it pass.
        var e = Assert.Throws<FormatException>(() => InputScript.ParsePresses("Q@1," + text));
        Assert.Contains(text, e.Message);
    }

    [Theory]
    [InlineData("1,2:3,4@1")]
    [InlineData("1,2@1+1")]
    [InlineData("1,2:3@1+1")]
    [InlineData("1,2:3,4@-1+1")]
    [InlineData("a,2:3,4@1+1")]
    public void BadStroke_IsRefusedNamingTheEntry(string text)
    {
        // Unlike a press, a stroke must state its duration, so the first case fails for lacking
        // one.
        var e = Assert.Throws<FormatException>(() => InputScript.ParseStrokes(text));
        Assert.Contains(text, e.Message);
    }
}
