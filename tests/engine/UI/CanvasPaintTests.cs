/*
 * Checks what a canvas asks a painter to draw, without rasterising a pixel. Each test builds a
 * small UI on a UiFixture, paints it at the scene's screen size into a RecordingPainter, and reads
 * back the noted calls. The recorder keeps them in the order they came, with their colour and one
 * point moved through the matrix, so draw order, fading and placement can all be asserted. Its
 * lists only grow, so each paint needs a new recorder.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

/// <summary>Records what the canvas asks a painter to draw.</summary>
sealed class RecordingPainter : ICanvasPainter
{
    /// <summary>
    /// The point is the centre for rectangles, circles and texts, but only the first vertex for
    /// convex shapes and lines. It is stored after the matrix is applied, so calls made under
    /// different transforms can be compared.
    /// </summary>
    public readonly List<(string kind, Color color, Vector2 at)> calls = new();
    public readonly List<TextRun> texts = new();

    public void FillRoundedRect(in Matrix3x2 m, Rect r, float radius, Color color) => calls.Add(("rect", color, Vector2.Transform(r.center, m)));
    public void FillCircle(in Matrix3x2 m, Vector2 c, float radius, Color color) => calls.Add(("circle", color, Vector2.Transform(c, m)));
    /// <summary>
    /// A span cannot be kept in a list, so one corner is transformed and stored during the call. An
    /// empty span would throw here.
    /// </summary>
    public void FillConvex(in Matrix3x2 m, ReadOnlySpan<Vector2> corners, Color color) => calls.Add(("convex", color, Vector2.Transform(corners[0], m)));
    public void StrokePolyline(in Matrix3x2 m, ReadOnlySpan<Vector2> points, float width, Color color) => calls.Add(("line", color, Vector2.Transform(points[0], m)));
    /// <summary>
    /// A text goes into both lists: calls keeps its place among the other shapes, texts keeps the
    /// whole run. The colour noted in calls is the run's own and leaves out run.alpha.
    /// </summary>
    public void DrawText(in Matrix3x2 m, Rect rect, TextRun run)
    {
        texts.Add(run);
        calls.Add(("text", run.color, Vector2.Transform(rect.center, m)));
    }
}

public class CanvasPaintTests
{
    [Fact]
    public void InactiveBranches_AreNotDrawn_AndParentsDrawBeforeChildren()
    {
        var f = new UiFixture();
        var panel = Ui.Element(f.canvas.transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<Image>().color = Color.White;
        var title = Ui.Element(panel.transform, "Title", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 100));
        title.gameObject.AddComponent<Text>().text = "关卡 12";
        var hidden = Ui.Element(f.canvas.transform, "Lose", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        hidden.gameObject.AddComponent<Image>().color = Color.Black;
        Ui.Element(hidden.transform, "Message", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100)).gameObject.AddComponent<Text>().text = "失败";
        // Only the parent is switched off. The message below it stays active itself, so the test
        // also shows that an inactive parent silences its whole subtree.
        hidden.gameObject.SetActive(false);

        var p = new RecordingPainter();
        f.canvas.Paint(p, f.scene.screenSize);

        // The comparison is exact in order and length: the panel's rectangle, then its child's
        // text. Anything drawn for the hidden branch would make a third entry.
        Assert.Equal(new[] { "rect", "text" }, p.calls.Select(c => c.kind));
        Assert.Equal("关卡 12", p.texts.Single().text);
    }

    [Fact]
    public void GroupAlpha_FadesEverythingUnderIt()
    {
        var f = new UiFixture();
        var panel = Ui.Element(f.canvas.transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        // The group sits on the same object as the panel's image, so it must fade that image as
        // well as the label below.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<Image>().color = Color.White;
        var label = Ui.Element(panel.transform, "Label", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Text>();
        label.text = "12";
        label.color = Color.White.WithAlpha(0.5f);

        var p = new RecordingPainter();
        f.canvas.Paint(p, f.scene.screenSize);

        Assert.Equal(0.5f, p.calls[0].color.a, 3);
        // The group's fade travels apart from the label's own. The run's alpha carries the group's
        // 0.5 while its colour keeps the label's 0.5; folding both into the colour would give
        // 0.25.
        Assert.Equal(0.5f, p.texts[0].alpha, 3);
        Assert.Equal(0.5f, p.texts[0].color.a, 3);
    }

    [Fact]
    public void AnIconFadedByItsOwnAlpha_FadesItsSecondColourToo()
    {
        var f = new UiFixture();
        var rt = Ui.Element(f.canvas.transform, "Hand", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        var image = rt.gameObject.AddComponent<Image>();
        image.icon = UiIcon.Hand;
        image.color = Color.White;
        image.iconDetailColor = Color.Hex("#74c0fc");
        image.alpha = 0f;

        var p = new RecordingPainter();
        f.canvas.Paint(p, f.scene.screenSize);

        // Assert.All passes on an empty list, so this line makes sure that the invisible icon
        // still produced calls to check.
        Assert.NotEmpty(p.calls);
        Assert.All(p.calls, c => Assert.Equal(0f, c.color.a));
    }

    [Fact]
    public void EveryIcon_DrawsSomethingInsideItsRectangle()
    {
        var f = new UiFixture();
        var rt = Ui.Element(f.canvas.transform, "Icon", new Vector2(0.5f), new Vector2(200, 100), new Vector2(120, 120));
        var image = rt.gameObject.AddComponent<Image>();
        foreach (var icon in Enum.GetValues<UiIcon>().Where(i => i != UiIcon.None))
        {
            image.icon = icon;
            var p = new RecordingPainter();
            f.canvas.Paint(p, f.scene.screenSize);
            Assert.NotEmpty(p.calls);
            // The icon's centre is at (200, 100), and half the diagonal of a 120 square is 60 ×
            // √2, about 84.9. A limit of 85 therefore admits points up to the corners. It tests
            // each call's noted point, not the shape's full extent.
            Assert.All(p.calls, c => Assert.InRange(Vector2.Distance(c.at, new Vector2(200, 100)), 0f, 85f));
        }
    }
}
