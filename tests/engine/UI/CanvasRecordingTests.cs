using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

/// <summary>Canvases painted into a recording, drawn later into another painter, whole or a few calls at a time.</summary>
public class CanvasRecordingTests
{
    // A painter that notes each canvas's start with its scale, and every call.
    sealed class Noting : ICanvasPainter
    {
        public readonly List<string> calls = new();
        public void Begin(float scale) => calls.Add($"canvas {scale}");
        public void FillRoundedRect(in Matrix3x2 m, Rect r, float radius, Color color) => calls.Add($"rect {m} {r} {radius} {color}");
        public void FillCircle(in Matrix3x2 m, Vector2 c, float radius, Color color) => calls.Add($"circle {m} {c} {radius} {color}");
        public void FillConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> corners, Color color) => calls.Add($"convex {m} {string.Join(' ', corners.ToArray())} {color}");
        public void StrokePolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> points, float width, Color color) => calls.Add($"line {m} {string.Join(' ', points.ToArray())} {width} {color}");
        public void DrawText(in Matrix3x2 m, Rect rect, TextRun run) => calls.Add($"text {m} {rect} {run}");
        public void DrawIcon(in Matrix3x2 m, Rect rect, UiIcon icon, Color main, Color detail, float alpha, float pictureScale) => calls.Add($"icon {m} {rect} {icon} {main} {detail} {alpha} {pictureScale}");
    }

    static void Paint(ICanvasPainter p, Action<float> begin)
    {
        var m = Matrix3x2.CreateTranslation(3, 4);
        begin(0.5f);
        p.FillRoundedRect(m, new Rect(1, 2, 30, 40), 5, Color.White);
        p.FillCircle(m, new Vector2(7, 8), 9, Color.Black);
        var corners = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        p.FillConvex(m, corners, new Color(1, 0, 0));
        // The caller's buffer is theirs again once the call returns: the recording keeps its own copy.
        corners[0] = new Vector2(99, 99);
        begin(2f);
        p.StrokePolyline(Matrix3x2.Identity, new[] { Vector2.One, new Vector2(5, 6) }, 3, new Color(0, 1, 0));
        p.DrawText(Matrix3x2.Identity, new Rect(0, 0, 100, 20), new TextRun("关卡 3", 40, Color.White, TextAnchor.MiddleCenter, Color.Black, 4, Color.Clear, Vector2.Zero, 1));
        p.DrawIcon(Matrix3x2.Identity, new Rect(0, 0, 50, 50), UiIcon.Coin, Color.White, Color.Black, 0.5f, 1.15f);
    }

    [Fact]
    public void ARecording_DrawsWhatWasPainted_WholeOrInPieces_EachPieceUnderItsCanvas()
    {
        var direct = new Noting();
        Paint(direct, direct.Begin);
        var rec = new CanvasRecording();
        Paint(rec, rec.BeginCanvas);

        var whole = new Noting();
        rec.ReplayInto(whole, whole.Begin);
        Assert.Equal(direct.calls, whole.calls);

        // A piece that starts inside a canvas is drawn under that canvas's scale.
        var piece = new Noting();
        rec.ReplayInto(piece, piece.Begin, 2, 4);
        Assert.Equal(new[] { "canvas 0.5", direct.calls[2], direct.calls[3] }, piece.calls);
        var rest = new Noting();
        rec.ReplayInto(rest, rest.Begin, 5, int.MaxValue);
        Assert.Equal(new[] { "canvas 2" }.Concat(direct.calls.Skip(5)), rest.calls);
    }
}
