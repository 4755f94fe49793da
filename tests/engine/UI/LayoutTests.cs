/*
 * Checks where anchors, pivots, parents and transforms put an element on a canvas. The tests place
 * elements with Ui.Element on a UiFixture's scene, in some cases move them or change the screen
 * size, and read the result in screen pixels through ScreenRect or in canvas units from the
 * element itself. The canvas is laid out for 1080 x 1920 and scaled to the picture, so an expected
 * pixel value is the canvas value times that scale. An element given no pivot takes its anchor as
 * its pivot, which many expected numbers rest on.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class LayoutTests
{
    /// <summary>The element's rectangle in screen pixels (bottom-left origin), from the canvas's own layout.</summary>
    static (Vector2 min, Vector2 max) ScreenRect(UiFixture f, RectTransform rt)
    {
        // Carries two opposite corners from the element's own space to the canvas and on to the
        // screen. They bound the element only while it is not rotated, so a turned one needs
        // another check.
        var size = f.scene.screenSize;
        var r = rt.RectFor(size);
        var m = rt.LocalToCanvas(size);
        var a = f.canvas.CanvasToScreen(Vector2.Transform(r.min, m), size);
        var b = f.canvas.CanvasToScreen(Vector2.Transform(r.max, m), size);
        return (a, b);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    public void CanvasScalesTheReferenceLayout_ToThePicture(float w, float h, float scale)
    {
        // Only the scale follows the picture, 540 / 1080 = 0.5; the canvas keeps its size in
        // units, with its origin in the middle.
        var f = new UiFixture(new Vector2(w, h));
        Assert.Equal(scale, f.canvas.ScaleFor(f.scene.screenSize), 4);
        Assert.Equal(new Vector2(1080, 1920), f.canvas.size);
        Assert.Equal(new Rect(-540, -960, 1080, 1920), f.canvas.GetComponent<RectTransform>()!.rect);
    }

    /// <summary>
    /// In the first row the right edge is 50 units inside 1080 and the element 300 wide, so its
    /// left is at 730, or 365 pixels at half scale, written as 540 - 175. Its bottom is 1920 - 90 -
    /// 100 = 1730 units, or 865 pixels.
    /// </summary>
    public static IEnumerable<object[]> Anchored => new[]
    {
        // anchor x, y, pivot x, y, position x, y, size x, y, picture w, h, expected min x, y (pixels)
        new object[] { 1f, 1f, 1f, 1f, -50f, -90f, 300f, 100f, 540f, 960f, 540f - 175, 960f - 95 },
        new object[] { 1f, 1f, 1f, 1f, -50f, -90f, 300f, 100f, 1080f, 1920f, 1080f - 350, 1920f - 190 },
        new object[] { 0f, 0f, 0f, 0f, 40f, 60f, 200f, 100f, 540f, 960f, 20f, 30f },
        new object[] { 0.5f, 0f, 0.5f, 0.5f, 245f, 190f, 440f, 150f, 1080f, 1920f, 540f + 245 - 220, 190f - 75 },
        new object[] { 0.5f, 1f, 0.5f, 1f, 0f, -215f, 700f, 130f, 540f, 960f, 270f - 175, 960f - 107.5f - 65 },
    };

    [Theory]
    [MemberData(nameof(Anchored))]
    public void AnchorsAndPivot_PlaceTheElement_AtBothResolutions(float ax, float ay, float px, float py, float x, float y,
        float sw, float sh, float w, float h, float minX, float minY)
    {
        var f = new UiFixture(new Vector2(w, h));
        var rt = Ui.Element(f.canvas.transform, "E", new Vector2(ax, ay), new Vector2(x, y), new Vector2(sw, sh), new Vector2(px, py));
        var (min, max) = ScreenRect(f, rt);
        float k = w / 1080f;
        Assert.Equal(minX, min.X, 2);
        Assert.Equal(minY, min.Y, 2);
        Assert.Equal(sw * k, max.X - min.X, 2);
        Assert.Equal(sh * k, max.Y - min.Y, 2);
    }

    [Fact]
    public void StretchedElement_FollowsItsParent_ThroughANonFittingWindow()
    {
        // a picture wider than 9:16 leaves more canvas units across; a stretched bar spans all of them
        var f = new UiFixture(new Vector2(1200, 1920));
        // Once the anchors are spread below, the width of -100 counts against the parent's: 1200 -
        // 100 = 1100 units, centred from 50 to 1150. The height stays a plain 80, as both anchors
        // share the same y.
        var bar = Ui.Element(f.canvas.transform, "Bar", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-100, 80), new Vector2(0.5f, 1));
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        var child = Ui.Element(bar.transform, "Cap", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40));

        Assert.Equal(1200f, f.canvas.size.X, 2);
        var (min, max) = ScreenRect(f, bar);
        Assert.Equal(50f, min.X, 2);
        Assert.Equal(1150f, max.X, 2);
        Assert.Equal(1920f, max.Y, 2);
        var (cmin, cmax) = ScreenRect(f, child);
        Assert.Equal(1150f, cmax.X, 2);
        Assert.Equal(1920f - 40f, (cmin.Y + cmax.Y) * 0.5f, 2);
    }

    [Fact]
    public void MovingTheTransform_MovesTheAnchoredPosition_AndReparentingKeepsTheScreenPlace()
    {
        var f = new UiFixture();
        var holder = Ui.Element(f.canvas.transform, "AddedCoins", new Vector2(0.5f), new Vector2(100, 50), new Vector2(10, 10));
        var icon = Ui.Element(f.canvas.transform, "Coin", new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));

        icon.transform.localPosition = new Vector3(-120, 300, 0);
        Assert.Equal(new Vector2(-120, 300), icon.anchoredPosition);
        // Passing true keeps the place on screen, so the anchored position is rewritten against
        // the new parent: -120 - 100 = -220 and 300 - 50 = 250.
        icon.transform.SetParent(holder.transform, true);

        Assert.Equal(new Vector2(-220, 250), icon.anchoredPosition);
        Assert.Equal(new Vector2(-120, 300), icon.canvasCenter);
    }

    [Fact]
    public void CornerAnchoredElement_KeepsItsOffset_WhenThePictureChangesSize()
    {
        var f = new UiFixture(new Vector2(540, 960));
        var coins = Ui.Element(f.canvas.transform, "Coins", new Vector2(1, 1), new Vector2(-50, -90), new Vector2(300, 100));
        f.host.Step();
        // Only the width grows, so the height still holds the scale at 0.5 and the 50 units from
        // the right edge stay 25 pixels.
        f.scene.screenSize = new Vector2(700, 960);
        f.host.Step();

        Assert.Equal(new Vector2(-50, -90), coins.anchoredPosition);
        var (_, max) = ScreenRect(f, coins);
        Assert.Equal(700f - 50f * 0.5f, max.X, 2);
    }

    [Fact]
    public void ScaleAndRotation_ComeFromTheTransform()
    {
        var f = new UiFixture(new Vector2(1080, 1920));
        var rt = Ui.Element(f.canvas.transform, "Hand", new Vector2(0.5f), new Vector2(100, 0), new Vector2(100, 50));
        rt.transform.localScale = new Vector3(2, 2, 1);
        rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var m = rt.LocalToCanvas(f.scene.screenSize);
        // The corner is scaled to (100, 50), turned a quarter counterclockwise to (-50, 100) and
        // only then moved by (100, 0), ending at (50, 100). Moving it before the turn would give
        // another point.
        var corner = Vector2.Transform(new Vector2(50, 25), m);

        Assert.Equal(100f - 50f, corner.X, 3);
        Assert.Equal(100f, corner.Y, 3);
    }

    [Fact]
    public void CopyOfAnElement_KeepsItsAnchoredPosition_UnlessItsTransformIsMoved()
    {
        var f = new UiFixture();
        var pill = Ui.Element(f.canvas.transform, "Coins", new Vector2(1, 1), new Vector2(-40, -60), new Vector2(280, 96));
        var icon = Ui.Element(pill.transform, "CoinIcon", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(84, 84));

        var copy = f.scene.Instantiate(icon.gameObject, pill.transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(52, 0), copy.anchoredPosition);

        var flying = f.scene.Instantiate(icon.gameObject, Vector3.Zero, Quaternion.Identity, f.canvas.transform).GetComponent<RectTransform>()!;
        flying.transform.localPosition = new Vector3(-100, -300, 0);
        // anchored at the canvas's left middle, (-540, 0) from its centre
        Assert.Equal(new Vector2(-100 + 540, -300), flying.anchoredPosition);
    }

    [Fact]
    public void CanvasWithoutItsOwnRectangle_LaysOutAndTakesPressesTheSame()
    {
        var f = new UiFixture();
        var bare = f.scene.Create("Overlay").AddComponent<Canvas>();
        var button = Ui.Element(bare.transform, "Close", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        // Measured from the canvas centre, the top right corner is (540, 960); the button's centre
        // lies 20 of margin and 50 of half its size inside it. The click goes to that same point.
        Assert.Equal(new Vector2(540 - 70, 960 - 70), button.canvasCenter);
        f.Click(new Vector2(540 - 70, 960 - 70));
        Assert.Equal(1, clicks);
    }
}
