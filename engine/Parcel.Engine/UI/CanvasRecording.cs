using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// A canvas painter that keeps what it is asked to draw, canvas by canvas, to draw it later into another painter, all
/// at once or a few calls at a time: a capture drawn in strips over several frames draws the canvases of the frame
/// it was asked in.
/// </summary>
public sealed class CanvasRecording : ICanvasPainter
{
    enum Kind : byte { Canvas, RoundedRect, Circle, Convex, Polyline, Text, Icon }

    readonly record struct Op(Kind kind, Matrix3x2 m, Rect rect, float value, Color color, Color detail, Vector2[]? points, TextRun text, UiIcon icon, float pictureScale = 0f);

    readonly List<Op> ops = new();

    /// <summary>Calls recorded, the canvases' starts among them.</summary>
    public int count => ops.Count;

    public void Clear() => ops.Clear();

    /// <summary>The calls that follow are a canvas's, drawn at <paramref name="scale"/> pixels per canvas unit.</summary>
    public void BeginCanvas(float scale) => ops.Add(new Op(Kind.Canvas, default, default, scale, default, default, null, default, default));

    public void FillRoundedRect(in Matrix3x2 toCanvas, Rect rect, float radius, Color color) =>
        ops.Add(new Op(Kind.RoundedRect, toCanvas, rect, radius, color, default, null, default, default));

    public void FillCircle(in Matrix3x2 toCanvas, Vector2 center, float radius, Color color) =>
        ops.Add(new Op(Kind.Circle, toCanvas, new Rect(center.X, center.Y, 0, 0), radius, color, default, null, default, default));

    public void FillConvex(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> corners, Color color) =>
        ops.Add(new Op(Kind.Convex, toCanvas, default, 0, color, default, corners.ToArray(), default, default));

    public void StrokePolyline(in Matrix3x2 toCanvas, ReadOnlySpan<Vector2> points, float width, Color color) =>
        ops.Add(new Op(Kind.Polyline, toCanvas, default, width, color, default, points.ToArray(), default, default));

    public void DrawText(in Matrix3x2 toCanvas, Rect rect, TextRun run) =>
        ops.Add(new Op(Kind.Text, toCanvas, rect, 0, default, default, null, run, default));

    public void DrawIcon(in Matrix3x2 toCanvas, Rect rect, UiIcon icon, Color main, Color detail, float alpha, float pictureScale = 0f) =>
        ops.Add(new Op(Kind.Icon, toCanvas, rect, alpha, main, detail, null, default, icon, pictureScale));

    /// <summary>
    /// Draws the recorded calls <paramref name="from"/> up to <paramref name="to"/> into <paramref name="painter"/>;
    /// each canvas's start calls <paramref name="beginCanvas"/> with its scale, so the painter can be set up for it.
    /// A range that starts inside a canvas begins with that canvas's start.
    /// </summary>
    public void ReplayInto(ICanvasPainter painter, Action<float> beginCanvas, int from = 0, int to = int.MaxValue)
    {
        from = Math.Max(0, from);
        to = Math.Min(to, ops.Count);
        if (from >= to) return;
        if (ops[from].kind != Kind.Canvas)
            for (int i = from - 1; i >= 0; i--)
                if (ops[i].kind == Kind.Canvas) { beginCanvas(ops[i].value); break; }
        for (int i = from; i < to; i++)
        {
            var op = ops[i];
            switch (op.kind)
            {
                case Kind.Canvas: beginCanvas(op.value); break;
                case Kind.RoundedRect: painter.FillRoundedRect(op.m, op.rect, op.value, op.color); break;
                case Kind.Circle: painter.FillCircle(op.m, new Vector2(op.rect.x, op.rect.y), op.value, op.color); break;
                case Kind.Convex: painter.FillConvex(op.m, op.points, op.color); break;
                case Kind.Polyline: painter.StrokePolyline(op.m, op.points, op.value, op.color); break;
                case Kind.Text: painter.DrawText(op.m, op.rect, op.text); break;
                default: painter.DrawIcon(op.m, op.rect, op.icon, op.color, op.detail, op.value, op.pictureScale); break;
            }
        }
    }
}
