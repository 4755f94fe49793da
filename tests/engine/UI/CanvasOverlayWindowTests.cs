/*
 * Draws canvases with CanvasOverlay through raylib and checks the resulting pixels. Each test
 * opens a window, builds a scene for a given picture size, and hands it to Render, which draws
 * into an off-screen texture and returns the colours row by row from the top. The tests then turn
 * canvas units into pixels with a scale k, where a picture is 1080 units wide and 1920 high.
 * Everything that calls raylib has to run while the window is open.
 */
using System.Numerics;
using Parcel.Tests.Support;
using Xunit;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Tests.Engine.UI;

/// <summary>raylib has one window per process: the test that opens one runs with nothing beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CanvasWindowCollection
{
    public const string Name = "CanvasWindow";
}

/// <summary>Draws a canvas into an off-screen picture through raylib and reads the pixels back.</summary>
[Collection(CanvasWindowCollection.Name)]
public class CanvasOverlayWindowTests
{
    /// <summary>
    /// The same colour as the 143, 211, 255 that Render clears the picture to, so a pixel near it
    /// is one where nothing was drawn. Change both together.
    /// </summary>
    static readonly Color Sky = Color.Hex("#8fd3ff");
    static readonly Color ButtonGreen = Color.Hex("#3ccf6e");
    static readonly Color Ink = Color.Hex("#2d3a8c");

    /// <summary>
    /// Lays out what the first test measures: a label at the top, a pill button at the bottom, and
    /// a black panel in the centre that is switched off. The positions and sizes are repeated as
    /// numbers in the test's pixel checks.
    /// </summary>
    static Scene BuildHud(Vector2 picture, MemoryLog? log = null)
    {
        var scene = new Scene("overlay", new FixedClock(), PlatformServices.InMemory(log)) { screenSize = picture };
        var canvas = Ui.CreateCanvas(scene);
        var label = Ui.Element(canvas.transform, "LevelNum", new(0.5f, 1), new(0, -200), new(700, 160)).gameObject.AddComponent<Text>();
        label.text = "关卡 12失败";
        label.fontSize = 120;
        label.outlineColor = Ink;
        label.outlineWidth = 10;
        var button = Ui.Element(canvas.transform, "Next", new(0.5f, 0), new(0, 300), new(400, 150));
        var img = button.gameObject.AddComponent<Image>();
        img.color = ButtonGreen;
        // Half the button's height of 150, which makes both ends half circles.
        img.cornerRadius = 75;
        var hidden = Ui.Element(canvas.transform, "LosePanel", new(0.5f), Vector2.Zero, new(600, 300));
        hidden.gameObject.AddComponent<Image>().color = Color.Black;
        hidden.gameObject.SetActive(false);
        return scene;
    }

    /// <summary>Pixels of the picture, rows from the top; <paramref name="more"/> draws on top of the canvases.</summary>
    internal static unsafe RL.Color[] Render(Scene scene, Vector2 picture, CanvasOverlay overlay, Action? more = null)
    {
        // Needs raylib's graphics context, so the caller must already have a window open.
        var target = LoadRenderTexture((int)picture.X, (int)picture.Y);
        try
        {
            BeginTextureMode(target);
            ClearBackground(new RL.Color((byte)143, (byte)211, (byte)255, (byte)255));
            overlay.Draw(scene, picture, Vector2.Zero, (int)picture.Y);
            more?.Invoke();
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            // The callers index the pixels by the picture's width, so a picture of another size
            // would have them read the wrong places.
            Assert.True(image.Width == (int)picture.X && image.Height == (int)picture.Y, $"the picture came back {image.Width} x {image.Height}, not {picture.X} x {picture.Y}");
            // OpenGL keeps a render texture with its bottom row first; the flip puts row 0 at the
            // top.
            ImageFlipVertical(ref image);
            // If set, names a folder that receives the picture as a PNG for viewing. The file name
            // holds only the size, so a later picture of the same size replaces it.
            var keep = Environment.GetEnvironmentVariable("PARCEL_KEEP_CAPTURES");
            if (!string.IsNullOrEmpty(keep)) ExportImage(image, Path.Combine(keep, $"overlay_{(int)picture.X}x{(int)picture.Y}.png"));
            var colors = LoadImageColors(image);
            var result = new RL.Color[image.Width * image.Height];
            // The colours are in memory that raylib owns and frees just below, so they are copied
            // into a managed array first.
            for (int i = 0; i < result.Length; i++) result[i] = colors[i];
            UnloadImageColors(colors);
            UnloadImage(image);
            // Runs after a failed assertion too, so the texture is released either way.
            return result;
        }
        finally { UnloadRenderTexture(target); }
    }

    /// <summary>
    /// Compares raylib's bytes with the engine's 0 to 1 channels scaled by 255, and allows less
    /// than 12 steps a channel for rounding and blending.
    /// </summary>
    static bool Near(RL.Color a, Color b) =>
        Math.Abs(a.R - b.r * 255) < 12 && Math.Abs(a.G - b.g * 255) < 12 && Math.Abs(a.B - b.b * 255) < 12;

    [DisplayFact]
    public void CanvasDrawsCrispLabelsAndPanels_AtBothStoreSizes_WithTheCarriedGlyphs()
    {
        using (TestWindow.Open("overlay test"))
        {
            // One overlay draws both sizes, so it also has to cope with the picture changing size
            // between draws.
            var overlay = new CanvasOverlay();
            foreach (var picture in new[] { new Vector2(540, 960), new Vector2(1080, 1920) })
            {
                float k = picture.X / 1080f;
                int w = (int)picture.X;
                var px = Render(BuildHud(picture), picture, overlay);
                // Takes canvas units from the centre with y upwards, while rows count downwards,
                // hence the minus. In a 540 x 960 picture k is 0.5, so At(0, -585) reads column
                // 270 and row 480 + 292.5, cut to 772.
                RL.Color At(float cx, float cy) => px[(int)(picture.Y / 2 - cy * k) * w + (int)(picture.X / 2 + cx * k)];

                // the label's band: white fill and the dark outline both present, nothing else but sky around
                int white = 0, ink = 0;
                // The label's top is 200 units below the canvas top, at 960 - 200 = 760 above the
                // centre, and its 160 units end at 600. In a 540 x 960 picture that is rows 100 to
                // 180.
                int y0 = (int)(picture.Y / 2 - 760 * k), y1 = (int)(picture.Y / 2 - 600 * k);
                for (int y = y0; y < y1; y++)
                    for (int x = (int)(w / 2 - 350 * k); x < (int)(w / 2 + 350 * k); x++)
                    {
                        var c = px[y * w + x];
                        if (c.R > 245 && c.G > 245 && c.B > 245) white++;
                        else if (Near(c, Ink)) ink++;
                    }
                // The label's box in pixels: 112,000 at full size and 28,000 at half, so each
                // colour needs more than 5,600 or 1,400 pixels. Missing glyphs or a missing
                // outline fall below that.
                float area = 700 * 160 * k * k;
                Assert.True(white > area * 0.05f, $"white fill {white} of {area} at {picture}");
                Assert.True(ink > area * 0.05f, $"outline {ink} of {area} at {picture}");

                // the button's bottom edge sits 300 units above the bottom (its pivot is its anchor, bottom centre)
                Assert.True(Near(At(0, -960 + 375), ButtonGreen), $"button centre at {picture}");
                Assert.True(Near(At(190, -960 + 375), ButtonGreen), $"inside the pill's straight edge at {picture}");
                // The corner's circle is centred 125 units right of the middle and 375 up, with
                // radius 75. This point is 71 units off both ways, about 100 in all: outside the
                // pill, yet inside its 400 x 150 box, where square corners would be green.
                Assert.True(Near(At(196, -960 + 300 + 146), Sky), $"outside the rounded corner at {picture}");
                Assert.True(Near(At(0, 0), Sky), $"the inactive panel is not drawn at {picture}");
            }
            overlay.Dispose();
        }
    }
    /// <summary>
    /// Translucent pills like the progress track and the coin pill, at the picture sizes players get: inside the
    /// pill, away from its soft edge, every pixel is the same blend of pill and sky, with no line where the fan of
    /// triangles meets itself.
    /// </summary>
    [DisplayFact]
    public void TranslucentPills_FillEvenly_WithNoDarkLineThroughThem()
    {
        using (TestWindow.Open("overlay test"))
        {
            var overlay = new CanvasOverlay();
            var pills = new (Vector2 size, float y)[] { (new(640, 50), 600), (new(280, 96), 300), (new(420, 96), 0), (new(300, 31), -300) };
            // The scales are 0.5, 0.375 and 1. At 0.375 the 31-unit pill is about 11.6 pixels
            // high, so its edges fall between pixels.
            foreach (var picture in new[] { new Vector2(540, 960), new Vector2(405, 720), new Vector2(1080, 1920) })
            {
                var scene = new Scene("pills", new FixedClock(), PlatformServices.InMemory()) { screenSize = picture };
                var canvas = Ui.CreateCanvas(scene);
                foreach (var (size, y) in pills)
                {
                    var img = Ui.Element(canvas.transform, $"Pill{y}", new(0.5f), new(0, y), size).gameObject.AddComponent<Image>();
                    // At an alpha of 0.3 an overlap shows: red goes from 143 to about 108 when the
                    // pill covers the sky once, and to about 83 where it is blended twice.
                    img.color = new Color(0.1f, 0.08f, 0.2f, 0.3f);
                    img.cornerRadius = size.Y / 2;
                }
                var px = Render(scene, picture, overlay);
                float k = picture.Y / 1920f;
                int w = (int)picture.X;
                foreach (var (size, y) in pills)
                {
                    // The straight middle part and the caps' inner discs, three pixels clear of the edge.
                    float cx = picture.X / 2, cy = picture.Y / 2 - y * k, hw = size.X * k / 2, hh = size.Y * k / 2;
                    var inside = new List<RL.Color>();
                    for (int py = (int)MathF.Ceiling(cy - hh + 3); py <= (int)(cy + hh - 3); py++)
                        for (int pxX = (int)MathF.Ceiling(cx - hw + 3); pxX <= (int)(cx + hw - 3); pxX++)
                        {
                            // How far the pixel's centre lies beyond the straight part, or 0
                            // within it. With dy it gives the distance to the pill's middle line,
                            // which must stay under the radius less 3 pixels.
                            float dx = MathF.Max(0, MathF.Abs(pxX + 0.5f - cx) - (hw - hh));
                            float dy = py + 0.5f - cy;
                            if (dx * dx + dy * dy < (hh - 3) * (hh - 3)) inside.Add(px[py * w + pxX]);
                        }
                    // Without this, a pill with too few pixels left to compare would pass
                    // unchecked.
                    Assert.True(inside.Count > 20, $"pill {size} at {picture}: {inside.Count} pixels to look at");
                    // The median by brightness is the reference colour, so a thin dark line cannot
                    // shift it and stands out against it.
                    var middle = inside.OrderBy(c => c.R + c.G + c.B).ElementAt(inside.Count / 2);
                    var off = inside.Where(c => Math.Abs(c.R - middle.R) > 3 || Math.Abs(c.G - middle.G) > 3 || Math.Abs(c.B - middle.B) > 3).ToList();
                    Assert.True(off.Count == 0, $"pill {size} at {picture}: {off.Count} of {inside.Count} pixels off its fill, e.g. {(off.Count > 0 ? off[0] : middle)} against {middle}");
                }
            }
            overlay.Dispose();
        }
    }
}
