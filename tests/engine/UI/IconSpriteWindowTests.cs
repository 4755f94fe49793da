using System.Numerics;
using Parcel.Tests.Support;
using Xunit;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Tests.Engine.UI;

/// <summary>Icons drawn from their pictures look like the same icons drawn shape by shape.</summary>
[Collection(CanvasWindowCollection.Name)]
public class IconSpriteWindowTests
{
    /// <summary>Draws its icon shape by shape, as every icon was drawn before pictures.</summary>
    sealed class VectorIcon : Graphic
    {
        public UiIcon icon;
        public Color detail = Color.Clear;
        public override void Paint(ICanvasPainter painter, in CanvasElement element, float alpha) =>
            IconShapes.Draw(painter, element.toCanvas, element.rect, icon, Faded(color, alpha), Faded(detail, alpha));
    }

    static unsafe RL.Color[] Render(Scene scene, Vector2 picture, CanvasOverlay overlay)
    {
        var target = LoadRenderTexture((int)picture.X, (int)picture.Y);
        try
        {
            BeginTextureMode(target);
            ClearBackground(new RL.Color((byte)40, (byte)60, (byte)90, (byte)255));
            overlay.Draw(scene, picture, Vector2.Zero, (int)picture.Y);
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            Assert.True(image.Width == (int)picture.X && image.Height == (int)picture.Y, $"the picture came back {image.Width} x {image.Height}, not {picture.X} x {picture.Y}");
            ImageFlipVertical(ref image);
            var colors = LoadImageColors(image);
            var result = new RL.Color[image.Width * image.Height];
            for (int i = 0; i < result.Length; i++) result[i] = colors[i];
            UnloadImageColors(colors);
            UnloadImage(image);
            return result;
        }
        finally { UnloadRenderTexture(target); }
    }

    /// <summary>
    /// A help hand that comes back presses, carries, lets go and fades, turn after turn, for as long as the player
    /// waits. Drawn from the one picture of its pressed size, it makes that picture in its first frame and none
    /// after, and allocates nothing from then on, the fade included; a hand without a pulse scale, drawn from the
    /// pictures of the sizes it rests at, still makes only a handful in its first turn and none after.
    /// </summary>
    [DisplayTheory]
    [InlineData(1.15f, 1, 1)]
    [InlineData(0f, 2, 3)]
    public void ALoopingHelpHand_MakesItsPicturesInItsFirstTurn_AndNoneAfter(float pulseScale, int fewest, int most)
    {
        using (TestWindow.Open("icon test"))
        {
            var overlay = new CanvasOverlay();
            var picture = new Vector2(540, 960);
            var scene = new Scene("icons", new FixedClock(), PlatformServices.InMemory()) { screenSize = picture };
            var canvas = Ui.CreateCanvas(scene);
            var hand = Ui.Element(canvas.transform, "Hand", new(0.5f), new(-250, 0), new(170, 170));
            var image = hand.gameObject.AddComponent<Image>();
            image.icon = UiIcon.Hand;
            image.color = Color.White;
            image.iconDetailColor = Color.Hex("#74c0fc");
            image.iconPulseScale = pulseScale;
            var shapes = Ui.Element(canvas.transform, "Shapes", new(0.5f), new(250, 0), new(170, 170)).gameObject.AddComponent<VectorIcon>();
            shapes.icon = UiIcon.Hand;
            shapes.color = image.color;
            shapes.detail = image.iconDetailColor;

            // One turn, frame by frame: fade in while pressing (1.15 to 1), carry (resting at 1), let go (back to
            // 1.15), rest pressed while fading out, then a few frames gone.
            var turn = new List<(float scale, float alpha)>();
            for (int i = 0; i <= 20; i++) turn.Add((1.15f - 0.15f * i / 20, Math.Min(1f, (i + 1) / 12f)));
            for (int i = 0; i < 60; i++) turn.Add((1f, 1f));
            for (int i = 0; i <= 15; i++) turn.Add((1f + 0.15f * i / 15, 1f));
            for (int i = 0; i < 24; i++) turn.Add((1.15f, 1f - i / 24f));
            for (int i = 0; i < 12; i++) turn.Add((1.15f, 0f));
            var target = LoadRenderTexture((int)picture.X, (int)picture.Y);
            try
            {
                int firstFrame = -1, firstTurn = 0, later = 0;
                long allocated = 0;
                for (int t = 0; t < 4; t++)
                    foreach (var (scale, alpha) in turn)
                    {
                        hand.transform.localScale = new Vector3(scale);
                        image.alpha = alpha;
                        BeginTextureMode(target);
                        ClearBackground(new RL.Color((byte)40, (byte)60, (byte)90, (byte)255));
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        int made = overlay.iconPicturesMade;
                        overlay.Draw(scene, picture, Vector2.Zero, (int)picture.Y);
                        if (firstFrame < 0) firstFrame = overlay.iconPicturesMade - made;
                        if (t == 0) firstTurn += overlay.iconPicturesMade - made;
                        else
                        {
                            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                            later += overlay.iconPicturesMade - made;
                        }
                        EndTextureMode();
                    }
                Assert.True(firstTurn >= fewest && firstTurn <= most, $"the hand's first turn made {firstTurn} pictures, not {fewest} to {most}");
                if (pulseScale > 0) Assert.True(firstFrame == 1, $"the pulsing hand's first frame made {firstFrame} pictures, not its one");
                Assert.True(later == 0, $"{later} pictures made in the three turns after the first");
                Assert.True(allocated == 0, $"{allocated} bytes allocated over three turns of the hand");
            }
            finally { UnloadRenderTexture(target); }

            // Carrying, the hand drawn from its picture still looks like its shapes.
            hand.transform.localScale = Vector3.One;
            image.alpha = 1f;
            var (ink, diff) = InkAndDifference(Render(scene, picture, overlay), picture);
            Assert.True(ink > 10, "the shapes drew no hand to compare with");
            Assert.True(diff < ink * 0.08, $"the carried hand differs from its shapes by {diff:0.0} a pixel against {ink:0.0} of ink");
            overlay.Dispose();
        }
    }

    /// <summary>Ink of the shape-drawn icon right of the centre and its difference from the one left of it, a pixel.</summary>
    static (double ink, double diff) InkAndDifference(RL.Color[] px, Vector2 picture)
    {
        int w = (int)picture.X, cy = (int)picture.Y / 2;
        double diff = 0, ink = 0;
        int n = 0;
        for (int dy = -60; dy < 60; dy++)
            for (int dx = -60; dx < 60; dx++)
            {
                var a = px[(cy + dy) * w + w / 2 - 125 + dx];
                var b = px[(cy + dy) * w + w / 2 + 125 + dx];
                diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                ink += Math.Abs(b.R - 40) + Math.Abs(b.G - 60) + Math.Abs(b.B - 90);
                n++;
            }
        return (ink / n, diff / n);
    }

    [DisplayFact]
    public void EveryIcon_FromItsPicture_MatchesItsShapes_UprightAndTurned()
    {
        using (TestWindow.Open("icon test"))
        {
            var overlay = new CanvasOverlay();
            var picture = new Vector2(540, 960);
            var icons = Enum.GetValues<UiIcon>().Where(i => i != UiIcon.None).ToArray();
            foreach (float turn in new[] { 0f, 90f, 33f })
                foreach (var icon in icons)
                {
                    var scene = new Scene("icons", new FixedClock(), PlatformServices.InMemory()) { screenSize = picture };
                    var canvas = Ui.CreateCanvas(scene);
                    var left = Ui.Element(canvas.transform, "Picture", new(0.5f), new(-250, 0), new(168, 168));
                    var image = left.gameObject.AddComponent<Image>();
                    image.icon = icon;
                    image.color = Color.Hex("#ffd43b");
                    image.iconDetailColor = Color.Hex("#74c0fc");
                    var right = Ui.Element(canvas.transform, "Shapes", new(0.5f), new(250, 0), new(168, 168));
                    var shapes = right.gameObject.AddComponent<VectorIcon>();
                    shapes.icon = icon;
                    shapes.color = image.color;
                    shapes.detail = image.iconDetailColor;
                    left.transform.localRotation = right.transform.localRotation = Mathx.Euler(0, 0, turn);

                    var px = Render(scene, picture, overlay);
                    // Both icons 84 pixels across, 250 pixels either side of the centre: compare them pixel by pixel.
                    var (ink, diff) = InkAndDifference(px, picture);
                    Assert.True(ink > 10, $"{icon} at {turn}°: the shapes drew nothing to compare with");
                    Assert.True(diff < ink * 0.08, $"{icon} at {turn}°: differs by {diff:0.0} a pixel against {ink:0.0} of ink");
                }
            overlay.Dispose();
        }
    }
}
