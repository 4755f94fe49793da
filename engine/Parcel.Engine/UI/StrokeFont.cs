using System.Globalization;
using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// The game's carried glyphs as line strokes (see <see cref="StrokeGlyphData"/>), for <see cref="StrokeTextRaster"/>
/// to draw and for measuring text without any font file. Labels are one line; characters it lacks are drawn as a
/// hollow box.
/// </summary>
public sealed class StrokeFont
{
    /// <summary>One glyph: its advance and its strokes as polylines, in font units.</summary>
    public sealed record Glyph(float advance, float weight, Vector2[][] strokes);

    static readonly Lazy<StrokeFont> shared = new(() => new StrokeFont(StrokeGlyphData.Table));
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly Glyph missing;

    /// <summary>The game's built-in set.</summary>
    public static StrokeFont Default => shared.Value;

    public StrokeFont(string table)
    {
        foreach (var raw in table.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length < 3) continue;
            int codepoint = char.ConvertToUtf32(line, 0);
            int start = char.IsSurrogatePair(line, 0) ? 2 : 1;
            int colon = line.IndexOf(':', start);
            if (colon < 0) continue;
            var head = line[start..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float advance = F(head[0]);
            float weight = StrokeGlyphData.DefaultWeight;
            foreach (var h in head.Skip(1))
                if (h.StartsWith('w')) weight = F(h[1..]);
            glyphs[codepoint] = new Glyph(advance, weight, ParseStrokes(line[(colon + 1)..]));
        }
        glyphs[' '] = new Glyph(StrokeGlyphData.SpaceAdvance, StrokeGlyphData.DefaultWeight, Array.Empty<Vector2[]>());
        missing = new Glyph(7f, 1.2f, new[] { new Vector2[] { new(1, 0), new(6, 0), new(6, 10), new(1, 10), new(1, 0) } });
    }

    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    static Vector2[][] ParseStrokes(string text)
    {
        var strokes = new List<Vector2[]>();
        foreach (var part in text.Split(';'))
        {
            var pts = new List<Vector2>();
            foreach (var token in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith('('))
                {
                    var a = token.Trim('(', ')').Split(',').Select(F).ToArray();
                    float cx = a[0], cy = a[1], rx = a[2], ry = a[3], from = a[4], to = a[5];
                    int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / 8f));
                    for (int i = 0; i <= steps; i++)
                    {
                        float ang = (from + (to - from) * i / steps) * Mathx.Deg2Rad;
                        pts.Add(new Vector2(cx + rx * MathF.Cos(ang), cy + ry * MathF.Sin(ang)));
                    }
                }
                else
                {
                    var xy = token.Split(',');
                    pts.Add(new Vector2(F(xy[0]), F(xy[1])));
                }
            }
            if (pts.Count > 0) strokes.Add(pts.ToArray());
        }
        return strokes.ToArray();
    }

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Whether every character of the text has a glyph here.</summary>
    public bool HasAll(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!glyphs.ContainsKey(r.Value)) return false;
        return true;
    }

    static readonly Glyph nothing = new(-StrokeGlyphData.Tracking, 0f, Array.Empty<Vector2[]>());

    /// <summary>The glyph of a character; control characters take no room, others without a glyph draw a hollow box.</summary>
    public Glyph GlyphFor(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : codepoint < 32 ? nothing : missing;

    /// <summary>Width of the text in pixels at an em of <paramref name="pixelSize"/>.</summary>
    public float Measure(string text, float pixelSize)
    {
        float units = 0;
        foreach (var r in text.EnumerateRunes()) units += GlyphFor(r.Value).advance + StrokeGlyphData.Tracking;
        if (units > 0) units -= StrokeGlyphData.Tracking;
        return units * pixelSize / StrokeGlyphData.UnitsPerEm;
    }
}
