using System.Numerics;

namespace Parcel.Engine.Core;

/// <summary>
/// Immediate-mode drawing kept for later: the components' labels and rectangles of a frame are recorded once, so that
/// the window's drawer can tell a frame that draws the same as the last from one that does not, and replay them into
/// the real target only when it draws.
/// </summary>
public sealed class ImmediateRecording : IImmediateDraw
{
    readonly record struct Op(bool label, Vector2 at, Vector2 size, string? text, float fontSize, Color color);
    readonly List<Op> ops = new();

    public int count => ops.Count;

    public void Clear() => ops.Clear();

    public void Label(Vector2 topLeft, string text, float fontSize, Color color) => ops.Add(new Op(true, topLeft, default, text, fontSize, color));

    public void Rect(Vector2 bottomLeft, Vector2 size, Color color) => ops.Add(new Op(false, bottomLeft, size, null, 0f, color));

    /// <summary>Sums up the recorded calls: equal recordings give equal values.</summary>
    public long Signature()
    {
        var hash = new HashCode();
        hash.Add(ops.Count);
        foreach (var op in ops) hash.Add(op);
        return hash.ToHashCode();
    }

    /// <summary>Draws the recorded calls, in order, into <paramref name="target"/>.</summary>
    public void ReplayInto(IImmediateDraw target)
    {
        foreach (var op in ops)
        {
            if (op.label) target.Label(op.at, op.text!, op.fontSize, op.color);
            else target.Rect(op.at, op.size, op.color);
        }
    }
}
