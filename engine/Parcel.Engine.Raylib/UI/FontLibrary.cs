using System.Text;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

/// <summary>
/// raylib fonts for the installed faces the chooser picks, loaded at a few pixel sizes with the characters the
/// labels have asked for so far (a new character reloads that face and size). A face raylib cannot load (it answers
/// with its default font) is logged once and rejected, and the label falls back to the carried glyphs.
/// </summary>
sealed class FontLibrary : IDisposable
{
    readonly FontChooser chooser;
    readonly ILog log;
    readonly Dictionary<(FontCandidate face, int size), (RL.Font font, HashSet<int> codepoints)> loaded = new();
    readonly Dictionary<FontCandidate, HashSet<int>> wanted = new();
    readonly Dictionary<FontCandidate, byte[]> faceBytes = new();

    public FontLibrary(FontChooser chooser, ILog log)
    {
        this.chooser = chooser;
        this.log = log;
    }

    /// <summary>The font to draw <paramref name="text"/> at about <paramref name="pixelSize"/>, and the size it was loaded at; false for the carried glyphs.</summary>
    public bool TryGet(string text, float pixelSize, out RL.Font font, out int loadedSize)
    {
        font = default;
        loadedSize = 0;
        var face = chooser.Choose(text);
        if (face == null) return false;
        loadedSize = Bucket(pixelSize);
        if (!wanted.TryGetValue(face, out var want))
        {
            want = new HashSet<int>();
            for (int c = 32; c < 127; c++) want.Add(c);
            wanted[face] = want;
        }
        foreach (var r in text.EnumerateRunes()) want.Add(r.Value);
        if (loaded.TryGetValue((face, loadedSize), out var entry) && want.IsSubsetOf(entry.codepoints))
        {
            font = entry.font;
            return true;
        }
        if (loaded.Remove((face, loadedSize), out var old)) UnloadFont(old.font);
        if (!TryLoad(face, loadedSize, want, out font))
        {
            chooser.Reject(face);
            return false;
        }
        loaded[(face, loadedSize)] = (font, new HashSet<int>(want));
        return true;
    }

    bool TryLoad(FontCandidate face, int size, HashSet<int> codepoints, out RL.Font font)
    {
        font = default;
        try
        {
            if (!faceBytes.TryGetValue(face, out var bytes))
            {
                bytes = chooser.FaceBytes(face) ?? Array.Empty<byte>();
                faceBytes[face] = bytes;
            }
            if (bytes.Length == 0) { log.Warn($"fonts: cannot read {face.path}; using the game's own glyphs"); return false; }
            var ext = Path.GetExtension(face.path).ToLowerInvariant() == ".otf" ? ".otf" : ".ttf";
            var cps = codepoints.OrderBy(c => c).ToArray();
            font = LoadFontFromMemory(ext, bytes, size, cps, cps.Length);
            if (font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id || font.GlyphCount == 0)
            {
                log.Warn($"fonts: raylib could not load {face.path} (face {face.faceIndex}); using the game's own glyphs");
                return false;
            }
            SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"fonts: cannot read {face.path} ({e.Message}); using the game's own glyphs");
            return false;
        }
    }

    /// <summary>Pixel sizes are loaded in steps, and drawn scaled within a step.</summary>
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
