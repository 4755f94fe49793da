/*
 * Draws labels in a real raylib window with the game's own fonts, reads the picture back as pixels
 * and checks where the ink landed. A test runs its body through InWindow, builds a scene with
 * SceneWithGameFaces, renders it to a colour array and looks for white pixels with Ink. Canvas
 * positions run up from the centre in units of a 1080 wide layout, while pixel rows run down from
 * the top, so the canvas tests flip y and scale by the picture's width over 1080.
 */
using System.Numerics;
using Parcel.Game.Content;
using Parcel.Tests.Support;
using Xunit;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Tests.Engine.UI;

/// <summary>The game's label faces, as the build fetches them, drawn through raylib and read back.</summary>
[Collection(CanvasWindowCollection.Name)]
public class LabelFontWindowTests
{
    /// <summary>
    /// Stops the test at once if a font did not load: labels would then fall back to the carried
    /// glyphs, and the later checks would measure the wrong letters.
    /// </summary>
    static Scene SceneWithGameFaces(Vector2 picture, MemoryLog log)
    {
        var scene = new Scene("labels", new FixedClock(), PlatformServices.InMemory(log)) { screenSize = picture };
        GameFonts.Use(scene);
        Assert.True(LabelFonts.Of(scene).faces.Count == GameFonts.Files.Length, $"the build's fonts are missing: {string.Join("; ", log.Messages)}");
        return scene;
    }

    static Text Label(Scene scene, string text, float fontSize, Vector2 at, Vector2 size)
    {
        var canvas = scene.FindObjectOfType<Canvas>() ?? Ui.CreateCanvas(scene);
        var label = Ui.Element(canvas.transform, text, new(0.5f), at, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = Color.White;
        return label;
    }

    /// <summary>The bounds (left, top, right, bottom; exclusive) of the white ink in a box of the picture, or null.</summary>
    static (int l, int t, int r, int b)? Ink(RL.Color[] px, int width, int x0, int y0, int x1, int y1)
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        // x is clamped to the picture on both sides but y only at the top, so a caller must keep
        // y1 within the picture's height.
        for (int y = Math.Max(0, y0); y < y1; y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                if (px[y * width + x] is { R: > 200, G: > 200, B: > 200 })
                {
                    l = Math.Min(l, x); r = Math.Max(r, x + 1);
                    t = Math.Min(t, y); b = Math.Max(b, y + 1);
                }
        return r < 0 ? null : (l, t, r, b);
    }

    /// <summary>
    /// Rendering needs an open window, so the body must draw and dispose of its overlays before it
    /// returns; the window closes then, also when an assertion throws.
    /// </summary>
    static void InWindow(Action body)
    {
        using (TestWindow.Open("label font test")) body();
    }

    [DisplayFact]
    public void TheLevelLabel_IsDrawnAsWideAsItMeasures_WithItsDigitsCentred_AtBothSizes()
    {
        InWindow(() =>
        {
            foreach (var picture in new[] { new Vector2(540, 960), new Vector2(1080, 1920) })
            {
                var log = new MemoryLog();
                var scene = SceneWithGameFaces(picture, log);
                var level = Label(scene, "关卡 12失败", 120, new(0, 400), new(900, 200));
                var digits = Label(scene, "1234567", 100, new(0, -300), new(900, 200));
                // In canvas units, and read before the faces are taken away below, since the
                // preferred width follows the scene's faces.
                float measured = level.preferredWidth;

                var overlay = new CanvasOverlay();
                var px = CanvasOverlayWindowTests.Render(scene, picture, overlay);
                // the same labels with the carried glyphs: another picture, so the faces above were what drew
                LabelFonts.Of(scene).Use(Array.Empty<FontFace>());
                var carried = CanvasOverlayWindowTests.Render(scene, picture, overlay);
                overlay.Dispose();
                // Rules out a pass by fallback: had the faces not been used, both pictures would
                // be alike. A label 600 units wide must differ in more than 7200 pixels at 1080
                // wide and 3600 at 540.
                int differ = px.Zip(carried).Count(p => Math.Abs(p.First.R - p.Second.R) > 60);
                Assert.True(differ > measured * 120 * 0.1f * picture.X / 1080f, $"only {differ} pixels differ from the carried glyphs' picture");

                float k = picture.X / 1080f;
                int w = (int)picture.X, cx = w / 2, cy = (int)picture.Y / 2;
                // The label sits 400 units above the centre, so its band runs from 500 to 300
                // above: rows 230 to 330 in the 540 picture, clear of the digits.
                var ink = Ink(px, w, 0, (int)(cy - 500 * k), w, (int)(cy - 300 * k));
                Assert.NotNull(ink);
                float drawn = (ink!.Value.r - ink.Value.l) / k;
                Assert.True(MathF.Abs(drawn - measured) < measured * 0.05f, $"drawn {drawn} units wide, measured {measured}, at {picture}");
                Assert.True(MathF.Abs((ink.Value.l + ink.Value.r) / 2f - cx) < 4 * k + 2, $"label centred at {(ink.Value.l + ink.Value.r) / 2f}, not {cx}");

                // digits stand on the baseline and reach the cap height: centred, their ink's middle is the box's
                var d = Ink(px, w, 0, (int)(cy + 200 * k), w, (int)(cy + 400 * k));
                Assert.NotNull(d);
                float middle = (d!.Value.t + d.Value.b) / 2f;
                Assert.True(MathF.Abs(middle - (cy + 300 * k)) < 3 * k + 1.5f, $"digits' middle at {middle}, box's at {cy + 300 * k}");
                Assert.DoesNotContain(log.Messages, m => m.Contains("fonts:"));
            }
        });
    }

    [DisplayFact]
    public void OutlineShadowAndFade_ComposeAsTheyWouldOnThePicture()
    {
        var ink = Color.Hex("#2d3a8c");
        var shade = Color.FromBytes(200, 40, 40, 102); // 40 % red
        var sky = new Color(143 / 255f, 211 / 255f, 1f, 1f);
        InWindow(() =>
        {
            var picture = new Vector2(1080, 1920);
            (int l, int t, int r, int b)? stem = null;
            // The unfaded turn must come first, because it finds the stem for both. At half fade,
            // white over the sky has a red of 199, short of what Ink asks for, and nothing would
            // be found.
            foreach (float fade in new[] { 1f, 0.5f })
            {
                var scene = SceneWithGameFaces(picture, new MemoryLog());
                var label = Label(scene, "I", 400, Vector2.Zero, new(600, 600));
                label.outlineColor = ink;
                label.outlineWidth = 30;
                label.shadowColor = shade;
                label.shadowOffset = new(0, -120);
                label.gameObject.AddComponent<CanvasGroup>().alpha = fade;
                var overlay = new CanvasOverlay();
                var px = CanvasOverlayWindowTests.Render(scene, picture, overlay);
                overlay.Dispose();

                // The I's stem down the middle (found unfaded): its fill; 30 px beside it the outline; 30 px below its
                // foot the outline ends, and the shadow, 120 px lower, shows on its own.
                stem ??= Ink(px, 1080, 340, 660, 740, 1260);
                var (l, t, r, b) = stem!.Value;
                int cx = (l + r) / 2, midY = (t + b) / 2;
                // What a colour of opacity a gives over the sky. At fade 0.5 the fill must be
                // white over bare sky, red (143 + 255) / 2 = 199. Were the layers faded one by
                // one, half white over a half outline would give about 175, outside the 10 levels
                // allowed.
                Color Over(Color c, float a) => new(sky.r + (c.r - sky.r) * a, sky.g + (c.g - sky.g) * a, sky.b + (c.b - sky.b) * a, 1);
                void Is(int x, int y, Color c, string what)
                {
                    var p = px[y * 1080 + x];
                    Assert.True(Math.Abs(p.R - c.r * 255) < 10 && Math.Abs(p.G - c.g * 255) < 10 && Math.Abs(p.B - c.b * 255) < 10,
                        $"{what} at fade {fade}: ({p.R}, {p.G}, {p.B}), not ({c.r * 255:0}, {c.g * 255:0}, {c.b * 255:0})");
                }
                Is(cx, midY, Over(Color.White, fade), "fill");
                Is(r + 15, midY, Over(ink, fade), "outline");
                // 90 pixels below the foot is past the 30 of the outline and still inside the
                // shadow, whose foot lies 120 lower. The shadow's own 0.4 multiplies with the
                // fade, so at half fade it counts 0.2.
                Is(cx, b + 30 + 60, Over(new Color(200 / 255f, 40 / 255f, 40 / 255f, 1), 0.4f * fade), "shadow");
                Is(r + 140, midY, sky, "sky beside");
            }
        });
    }

    [DisplayFact]
    public void ALoneChineseGlyph_DrawsWhole_AtEverySize()
    {
        // One tall glyph is all a slice face holds for these labels; raylib's own atlas for it can be lower than the
        // glyph, which then loses its foot (and raylib writes past the atlas's end).
        InWindow(() =>
        {
            var picture = new Vector2(1080, 1920);
            var log = new MemoryLog();
            var overlay = new CanvasOverlay();
            var centres = new Vector2[] { new(-270, 480), new(270, 480), new(-270, -480), new(270, -480) };
            var heights = new List<(float size, int glyph, float height)>();
            foreach (float size in new[] { 9f, 14, 20, 24, 27, 28, 31, 32, 33, 40, 47, 56, 64, 90, 97, 128, 161, 200, 250 })
            {
                var scene = SceneWithGameFaces(picture, log);
                for (int i = 0; i < 4; i++) Label(scene, "关卡失败"[i].ToString(), size, centres[i], new(440, 440));
                var px = CanvasOverlayWindowTests.Render(scene, picture, overlay);
                for (int i = 0; i < 4; i++)
                {
                    // Turns y over: a centre 480 above the middle becomes row 480, one 480 below
                    // it row 1440.
                    int x = 540 + (int)centres[i].X, y = 960 - (int)centres[i].Y;
                    var ink = Ink(px, 1080, x - 220, y - 220, x + 220, y + 220);
                    Assert.True(ink != null, $"nothing drawn of glyph {i} at size {size}");
                    Assert.InRange(ink!.Value.r - ink.Value.l, size * 0.6f, size * 1.05f);
                    heights.Add((size, i, (ink.Value.b - ink.Value.t) / size));
                }
            }
            overlay.Dispose();
            // a glyph keeps its shape at every size: its height over the em varies by rounding only
            foreach (var glyph in heights.GroupBy(h => h.glyph))
            {
                // The average comes from sizes of 40 and up, where a pixel of rounding weighs
                // little. The slack below grows as the size falls, about 0.28 at size 9 and 0.07
                // at 200, and a glyph that lost its foot would come out too low.
                float typical = glyph.Where(h => h.size >= 40).Average(h => h.height);
                foreach (var h in glyph)
                    Assert.True(MathF.Abs(h.height - typical) < 0.06f + 2f / h.size, $"glyph {glyph.Key} at size {h.size}: {h.height:0.00} of the em high, {typical:0.00} elsewhere");
            }
            Assert.DoesNotContain(log.Messages, m => m.Contains("fonts:"));
        });
    }

    [DisplayFact]
    public void ImmediateLabels_AreDrawnWithTheGameFaces()
    {
        InWindow(() =>
        {
            var picture = new Vector2(540, 960);
            var scene = SceneWithGameFaces(picture, new MemoryLog());
            var faces = LabelFonts.Of(scene);
            const string text = "16.7 ms (60 fps)";
            using var immediate = new RaylibImmediateDraw(scene);
            var overlay = new CanvasOverlay();
            var px = CanvasOverlayWindowTests.Render(scene, picture, overlay, () =>
            {
                immediate.Begin(Vector2.Zero, picture, (int)picture.Y);
                immediate.Label(new Vector2(20, 900), text, 40, Color.White);
            });
            overlay.Dispose();

            var ink = Ink(px, 540, 0, 0, 540, 200);
            Assert.NotNull(ink);
            // Unlike a canvas label, this one takes its size in picture pixels, so ink and measure
            // compare without scaling even at 540 wide.
            float measured = faces.Measure(text, 40);
            Assert.True(MathF.Abs(ink!.Value.r - ink.Value.l - measured) < measured * 0.05f, $"drawn {ink.Value.r - ink.Value.l} px wide, measured {measured}");
            // the label hangs from its top-left corner: 60 px below the picture's top
            Assert.InRange(ink.Value.l, 20, 26);
            // The label's y runs up, so 900 in a picture 960 high is row 60. The ink may begin up
            // to 14 pixels lower, for the gap above the letters.
            Assert.InRange(ink.Value.t, 60, 60 + 40 * 0.35f);
        });
    }
}
