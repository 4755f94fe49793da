using System.Numerics;

namespace Parcel.Engine.Core;

/// <summary>
/// Immediate-mode drawing kept for later: the components' labels, rectangles and discs of a frame are recorded once, so that
/// the window's drawer can tell a frame that draws the same as the last from one that does not, and replay them into
/// the real target only when it draws.
/// </summary>
public sealed class ImmediateRecording : IImmediateDraw
{
    enum Kind : byte { Label, Rect, Circle }

    readonly record struct Op(Kind kind, Vector2 at, Vector2 size, string? text, float fontSize, Color color);
    readonly List<Op> ops = new();

    public int count => ops.Count;

    public void Clear() => ops.Clear();

    public void Label(Vector2 topLeft, string text, float fontSize, Color color) => ops.Add(new Op(Kind.Label, topLeft, default, text, fontSize, color));

    public void Rect(Vector2 bottomLeft, Vector2 size, Color color) => ops.Add(new Op(Kind.Rect, bottomLeft, size, null, 0f, color));

    public void Circle(Vector2 center, float radius, Color color) => ops.Add(new Op(Kind.Circle, center, new Vector2(radius), null, 0f, color));

    /// <summary>Sums up the recorded calls: equal recordings give equal values.</summary>
    public long Signature()
    {
        var hash = new HashCode();
        hash.Add(ops.Count);
        foreach (var op in ops) hash.Add(op);
        return hash.ToHashCode();
    }

    /// <summary>Draws the recorded calls, in order, into <paramref name="target"/>.</summary>
    public void ReplayInto(IImmediateDraw target) => ReplayInto(target, 0, ops.Count);

    /// <summary>Draws the recorded calls <paramref name="from"/> up to <paramref name="to"/>, in order, into <paramref name="target"/>.</summary>
    public void ReplayInto(IImmediateDraw target, int from, int to)
    {
        for (int i = Math.Max(0, from); i < Math.Min(to, ops.Count); i++)
        {
            var op = ops[i];
            switch (op.kind)
            {
                case Kind.Label: target.Label(op.at, op.text!, op.fontSize, op.color); break;
                case Kind.Rect: target.Rect(op.at, op.size, op.color); break;
                default: target.Circle(op.at, op.size.X, op.color); break;
            }
        }
    }
}
