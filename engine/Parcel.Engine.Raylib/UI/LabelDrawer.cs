using System.Numerics;
using System.Text;
using Parcel.Engine.Services;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Draws label text into the current 2D target, for the canvases and for the components' immediate labels: with the
/// scene's <see cref="LabelFonts"/> where they cover the text, glyph by glyph from each character's face on one
/// baseline (canvas labels through <see cref="FaceTextTextures"/>); otherwise with the carried glyphs, rasterised
/// into textures. Holds the GPU side of both for one window.
/// </summary>
sealed class LabelDrawer : IDisposable
{
    readonly FontLibrary fonts;
    /// <summary>Textures of the canvas labels drawn with the label fonts.</summary>
    public readonly FaceTextTextures faceText = new();
    /// <summary>Textures of the labels drawn with the carried glyphs.</summary>
    public readonly StrokeTextTextures strokeText = new();
    // The line last laid out, and the raylib font of each face it uses; kept from label to label.
    readonly List<Placed> line = new();
    RL.Font[] faceFonts = Array.Empty<RL.Font>();
    readonly List<Vector2> ringOffsets = new();

    readonly record struct Placed(RL.Font font, int codepoint, float x, float top, float size);

    /// <summary>A laid-out line in pixels: its width, and the first face's cap height, ascent and descent (below, positive).</summary>
    public readonly record struct LineMetrics(float width, float capHeight, float ascent, float descent);

    public LabelDrawer(ILog log) { fonts = new FontLibrary(log); }

    /// <summary>
    /// Lays <paramref name="text"/> out at an em of <paramref name="emPx"/> pixels with <paramref name="faces"/>, for
    /// <see cref="DrawLine"/>. False when the faces do not cover it or one of its faces cannot be loaded: the label is
    /// then for the carried glyphs.
    /// </summary>
    public unsafe bool TryLayOut(LabelFonts? faces, string text, float emPx, out LineMetrics metrics)
    {
        metrics = default;
        line.Clear();
        var glyphs = faces?.Layout(text);
        if (faces == null || glyphs == null || emPx <= 0) return false;
        var list = faces.faces;
        if (faceFonts.Length < list.Count) faceFonts = new RL.Font[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            bool used = false;
            foreach (var g in glyphs) used |= g.face == i;
            if (used && !fonts.TryGet(faces, i, glyphs, emPx, out faceFonts[i])) return false;
        }

        float spacing = LabelFonts.Tracking * emPx;
        float x = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var face = list[g.face];
            var font = faceFonts[g.face];
            float size = emPx * FontLibrary.LineToEm(face);
            float k = size / font.BaseSize;
            int index = GetGlyphIndex(font, g.codepoint);
            var info = font.Glyphs[index];
            float advance = info.AdvanceX > 0 ? info.AdvanceX : font.Recs[index].Width + info.OffsetX;
            // raylib places a glyph from the top of its line, which it puts its (truncated) ascent above the baseline.
            float baseline = (int)(face.ascent * (font.BaseSize / (float)(face.ascent - face.descent))) * k;
            if (!Rune.IsWhiteSpace(new Rune(g.codepoint))) line.Add(new Placed(font, g.codepoint, x, -baseline, size));
            x += advance * k;
            if (i + 1 < glyphs.Length) x += spacing;
        }
        var lineFace = list[0];
        float em = emPx / lineFace.unitsPerEm;
        metrics = new LineMetrics(x, lineFace.capHeight * em, lineFace.ascent * em, -lineFace.descent * em);
        return true;
    }

    /// <summary>
    /// Draws the line last laid out in <paramref name="color"/>, its pen (the start of the baseline) at
    /// <paramref name="pen"/> in target pixels, turned by <paramref name="angle"/> degrees about it; with a
    /// <paramref name="radius"/>, many times over a disc of that many pixels, for an outlined silhouette. Copies sit
    /// on rings a pixel and a half apart, so thin strokes leave no gaps, and each copy gets the alpha that makes all
    /// of them together come out at the colour's own. Glyph by glyph, so that the texture only changes where the
    /// face does.
    /// </summary>
    public void DrawLine(Vector2 pen, float angle, RL.Color color, float radius = 0)
    {
        if (line.Count == 0 || color.A == 0) return;
        ringOffsets.Clear();
        var each = color;
        if (radius <= 0.25f) ringOffsets.Add(Vector2.Zero);
        else
        {
            int rings = Math.Max(1, (int)MathF.Ceiling(radius / 1.5f));
            for (int r = 1; r <= rings; r++)
            {
                float rr = radius * r / rings;
                int steps = Steps(rr);
                for (int i = 0; i < steps; i++)
                {
                    float t = MathF.Tau * (i + 0.5f * r) / steps;
                    ringOffsets.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * rr);
                }
            }
            float a = color.A / 255f;
            if (color.A < 255)
                each = new RL.Color(color.R, color.G, color.B, (byte)Math.Clamp((int)MathF.Round(255f * (1f - MathF.Pow(1f - MathF.Min(a, 0.999f), 1f / ringOffsets.Count))), 1, 255));
        }
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Translatef(pen.X, pen.Y, 0);
        RL.Rlgl.Rotatef(angle, 0, 0, 1);
        foreach (var p in line)
            foreach (var o in ringOffsets)
                DrawTextCodepoint(p.font, p.codepoint, new Vector2(p.x + o.X, p.top + o.Y), p.size, each);
        RL.Rlgl.PopMatrix();
    }

    static int Steps(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 1.5f), 6, 48);

    /// <summary>Called once per drawn frame: textures no label has used for a while are freed.</summary>
    public void EndFrame()
    {
        faceText.EndFrame();
        strokeText.EndFrame();
    }

    public void Dispose()
    {
        faceText.Dispose();
        fonts.Dispose();
        strokeText.Dispose();
    }
}
