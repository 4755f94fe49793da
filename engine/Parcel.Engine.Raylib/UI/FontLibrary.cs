using Parcel.Engine.Services;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// raylib fonts for the label faces, loaded at a few em sizes with the characters labels have asked for so far (a
/// new character reloads that face and size). A face raylib cannot load is logged once and never tried again; the
/// labels that need it fall back to the carried glyphs.
/// </summary>
sealed class FontLibrary : IDisposable
{
    readonly ILog log;
    readonly Dictionary<(FontFace face, int em), (RL.Font font, HashSet<int> codepoints)> loaded = new();
    readonly Dictionary<FontFace, HashSet<int>> wanted = new();
    readonly HashSet<FontFace> broken = new();

    public FontLibrary(ILog log) { this.log = log; }

    /// <summary>
    /// The font of face <paramref name="faceIndex"/> of <paramref name="fonts"/> for an em of about
    /// <paramref name="emPx"/> pixels, holding every character of <paramref name="glyphs"/> that it draws; false if
    /// raylib could not load it.
    /// </summary>
    public bool TryGet(LabelFonts fonts, int faceIndex, LabelGlyph[] glyphs, float emPx, out RL.Font font)
    {
        font = default;
        var face = fonts.faces[faceIndex];
        if (broken.Contains(face)) return false;
        int em = Bucket(emPx);
        if (!wanted.TryGetValue(face, out var want))
        {
            // The plain ASCII this face draws comes in the first load: digits and words then never reload it.
            want = new HashSet<int>();
            for (int c = 32; c < 127; c++)
                if (fonts.FaceOf(c) == faceIndex) want.Add(c);
            wanted[face] = want;
        }
        foreach (var g in glyphs)
            if (g.face == faceIndex) want.Add(g.codepoint);
        // A loaded font holds a copy of the wanted set as it was, and the set only grows: equal counts, same set.
        if (loaded.TryGetValue((face, em), out var entry) && entry.codepoints.Count == want.Count)
        {
            font = entry.font;
            return true;
        }
        if (loaded.Remove((face, em), out var old)) UnloadFont(old.font);
        if (!TryLoad(face, em, want, out font))
        {
            broken.Add(face);
            return false;
        }
        loaded[(face, em)] = (font, new HashSet<int>(want));
        return true;
    }

    bool TryLoad(FontFace face, int em, HashSet<int> codepoints, out RL.Font font)
    {
        var cps = codepoints.OrderBy(c => c).ToArray();
        // raylib sizes a font by its line (ascent to descent), not by its em.
        int lineSize = Math.Max(1, (int)MathF.Round(em * LineToEm(face)));
        if (!FontAtlas.TryLoad(face.trueType, lineSize, cps, out font))
        {
            log.Warn($"fonts: raylib could not load {face.name}; its labels are drawn with the game's own glyphs");
            return false;
        }
        SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The line's height over the em: a font loaded at line size s has an em of s over this.</summary>
    public static float LineToEm(FontFace face) => (face.ascent - face.descent) / (float)face.unitsPerEm;

    /// <summary>Em sizes are loaded in steps, and drawn scaled within a step.</summary>
    static int Bucket(float pixelSize)
    {
        int s = (int)MathF.Ceiling(pixelSize);
        int step = s <= 32 ? 4 : s <= 96 ? 8 : 16;
        return Math.Clamp((s + step - 1) / step * step, 8, 256);
    }

    public void Dispose()
    {
        foreach (var (_, e) in loaded) UnloadFont(e.font);
        loaded.Clear();
    }
}
