/*
 * Drives InputState by hand, one BeginFrame call per frame, and checks which flags hold in that
 * frame; it also checks how KeyNames parses key names. Keys arrive as changes, pressed and
 * released, while the pointer arrives as its current state, so InputState must remember the frame
 * before in both cases.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.InputTests;

public class KeyboardTests
{
    [Fact]
    public void Keys_AreDownAndUpForTheOneFrameTheyChangeIn_AndHeldBetween()
    {
        var input = new InputState();
        input.BeginFrame(new[] { Key.C }, Array.Empty<Key>(), Vector2.Zero, false);
        Assert.True(input.GetKeyDown(Key.C));
        Assert.True(input.GetKey(Key.C));
        // No key is passed here, yet C must still read as held: it stays down until a frame lists
        // it as released.
        input.BeginFrame(Array.Empty<Key>(), Array.Empty<Key>(), Vector2.Zero, false);
        Assert.False(input.GetKeyDown(Key.C));
        Assert.True(input.GetKey(Key.C));
        input.BeginFrame(Array.Empty<Key>(), new[] { Key.C }, Vector2.Zero, false);
        Assert.True(input.GetKeyUp(Key.C));
        Assert.False(input.GetKey(Key.C));
        input.BeginFrame(Array.Empty<Key>(), Array.Empty<Key>(), Vector2.Zero, false);
        Assert.False(input.GetKeyUp(Key.C));
    }

    [Fact]
    public void Pointer_PressedAndReleasedOnlyInTheFramesItChanges()
    {
        var input = new InputState();
        // ToArray runs the lambda once per element in order, so each entry is one frame. Pressed
        // and released come from comparing neighbours: false then true is a press, true then false
        // a release.
        var frames = new[] { false, true, true, false, false }.Select(down =>
        {
            input.BeginFrame(Array.Empty<Key>(), Array.Empty<Key>(), Vector2.Zero, down);
            return (input.pointerPressed, input.pointerHeld, input.pointerReleased);
        }).ToArray();
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, frames);
    }

    [Theory]
    [InlineData("C", Key.C)]
    [InlineData("space", Key.Space)]
    [InlineData("F3", Key.F3)]
    [InlineData("1", Key.Alpha1)]
    [InlineData(" q ", Key.Q)]
    public void KeyNames_ParseIgnoringCase(string text, Key expected)
    {
        Assert.True(KeyNames.TryParse(text, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// "12" and "A, B" matter because .NET's own enum parsing accepts numbers and comma-separated
    /// lists, so relying on it alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("Shift")]
    [InlineData("12")]
    [InlineData("A, B")]
    public void KeyNames_RejectUnknownNames(string text) => Assert.False(KeyNames.TryParse(text, out _));
}
