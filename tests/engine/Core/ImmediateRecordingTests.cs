/*
 * Checks that an ImmediateRecording can stand between drawing code and its target: the calls made
 * on it are replayed unchanged, and its signature tells one frame's calls from another's. The
 * Frame helper sends the same two calls to whichever IImmediateDraw it is given, so a Target drawn
 * on directly and one filled through ReplayInto can be compared as plain lists of strings.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Core;

/// <summary>The components' labels of a frame, kept to be compared with the last frame's and drawn later.</summary>
public class ImmediateRecordingTests
{
    sealed class Target : IImmediateDraw
    {
        public readonly List<string> calls = new();
        public void Label(Vector2 topLeft, string text, float fontSize, Color color) => calls.Add($"label {text} {topLeft} {fontSize} {color}");
        public void Rect(Vector2 bottomLeft, Vector2 size, Color color) => calls.Add($"rect {bottomLeft} {size} {color}");
    }

    static void Frame(IImmediateDraw d, string text, float x = 0)
    {
        d.Rect(new Vector2(x, 0), new Vector2(40, 10), Color.Black);
        d.Label(new Vector2(2, 100), text, 12, new Color(0, 0, 0.5f));
    }

    [Fact]
    public void ARecording_ReplaysItsCallsInOrder_AsIfDrawnDirectly()
    {
        var direct = new Target();
        Frame(direct, "16.7 ms (60 fps)");
        var rec = new ImmediateRecording();
        Frame(rec, "16.7 ms (60 fps)");
        var replayed = new Target();
        rec.ReplayInto(replayed);
        Assert.Equal(direct.calls, replayed.calls);
        rec.Clear();
        Assert.Equal(0, rec.count);
    }

    [Fact]
    public void EqualFrames_SignTheSame_AndAnyChangeSignsOtherwise()
    {
        long Sign(Action<IImmediateDraw> draw)
        {
            var rec = new ImmediateRecording();
            draw(rec);
            return rec.Signature();
        }
        long a = Sign(d => Frame(d, "16.7 ms (60 fps)"));
        Assert.Equal(a, Sign(d => Frame(d, "16.7 ms (60 fps)")));
        Assert.NotEqual(a, Sign(d => Frame(d, "16.8 ms (60 fps)")));
        Assert.NotEqual(a, Sign(d => Frame(d, "16.7 ms (60 fps)", x: 1)));
        // The leading calls are identical here; only a rect appended at the end differs, so the
        // signature has to cover the whole list and not just its start.
        Assert.NotEqual(a, Sign(d => { Frame(d, "16.7 ms (60 fps)"); d.Rect(Vector2.Zero, Vector2.One, Color.White); }));
        // A rect with zero position and size must still sign differently from an empty recording,
        // so the call itself has to count and not only its arguments.
        Assert.NotEqual(Sign(_ => { }), Sign(d => d.Rect(Vector2.Zero, Vector2.Zero, Color.Clear)));
    }
}
