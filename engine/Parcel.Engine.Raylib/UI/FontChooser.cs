namespace Parcel.Engine.Raylib;

/// <summary>
/// Picks the installed face for a label: the best-ranked face (bold sans first; mono, serif, light, italic and
/// condensed last) that has every character of the text. Null means the carried stroke glyphs draw it. Font files
/// are read lazily and at most once; an unreadable file is logged once and passed over.
/// </summary>
public sealed class FontChooser
{
    readonly IFontSearch search;
    readonly ILog log;
    List<FontCandidate>? ranked;
    readonly Dictionary<string, FontFile?> files = new();
    readonly Dictionary<string, FontCandidate?> byCharacters = new();
    // Labels ask again every frame: by the text itself, without working out its characters again.
    readonly Dictionary<string, FontCandidate?> byText = new();
    readonly HashSet<string> broken = new();

    public FontChooser(IFontSearch search, ILog log)
    {
        this.search = search;
        this.log = log;
    }

    /// <summary>The face to draw <paramref name="text"/> with, or null for the carried glyphs.</summary>
    public FontCandidate? Choose(string text)
    {
        if (byText.TryGetValue(text, out var seen)) return seen;
        if (byText.Count >= 4096) byText.Clear();
        return byText[text] = ChooseByCharacters(text);
    }

    FontCandidate? ChooseByCharacters(string text)
    {
        var key = new string(text.Where(ch => !char.IsWhiteSpace(ch)).Distinct().OrderBy(ch => ch).ToArray());
        if (byCharacters.TryGetValue(key, out var known)) return known;
        var codepoints = key.EnumerateRunes().Select(r => r.Value).ToArray();
        FontCandidate? chosen = null;
        foreach (var c in Ranked())
        {
            var file = FileOf(c.path);
            if (file == null || c.faceIndex >= file.faceCount) continue;
            if (file.HasAll(c.faceIndex, codepoints)) { chosen = c; break; }
        }
        byCharacters[key] = chosen;
        return chosen;
    }

    /// <summary>The bytes of a face raylib can load: the file itself, or the face cut out of a collection.</summary>
    public byte[]? FaceBytes(FontCandidate c)
    {
        var file = FileOf(c.path);
        return file == null || c.faceIndex >= file.faceCount ? null : file.FaceBytes(c.faceIndex);
    }

    /// <summary>Marks a face raylib could not load, so that it is not chosen again.</summary>
    public void Reject(FontCandidate c)
    {
        ranked?.Remove(c);
        foreach (var k in byCharacters.Where(kv => kv.Value == c).Select(kv => kv.Key).ToList()) byCharacters.Remove(k);
        foreach (var k in byText.Where(kv => kv.Value == c).Select(kv => kv.Key).ToList()) byText.Remove(k);
    }

    List<FontCandidate> Ranked()
    {
        if (ranked != null) return ranked;
        IReadOnlyList<FontCandidate> found;
        try { found = search.Find(); }
        catch (Exception e)
        {
            log.Warn($"fonts: the font search failed ({e.Message}); using the game's own glyphs");
            found = Array.Empty<FontCandidate>();
        }
        ranked = found.OrderByDescending(Score).ThenBy(c => c.path, StringComparer.Ordinal).ThenBy(c => c.faceIndex).ToList();
        return ranked;
    }

    /// <summary>Higher is better for a bright, bold game label.</summary>
    public static int Score(FontCandidate c)
    {
        var s = (c.family + " " + c.style + " " + Path.GetFileNameWithoutExtension(c.path)).ToLowerInvariant();
        int score = 0;
        if (s.Contains("bold") || s.Contains("heavy") || s.Contains("black")) score += 40;
        if (s.Contains("semibold") || s.Contains("demibold")) score -= 5;
        if (s.Contains("sans") || s.Contains("gothic") || s.Contains("hei")) score += 20;
        if (s.Contains("rounded") || s.Contains("round")) score += 5;
        if (s.Contains("mono") || s.Contains("code")) score -= 40;
        if (s.Contains("serif") && !s.Contains("sans")) score -= 30;
        if (s.Contains("light") || s.Contains("thin")) score -= 30;
        if (s.Contains("italic") || s.Contains("oblique")) score -= 35;
        if (s.Contains("condensed") || s.Contains("narrow")) score -= 15;
        return score;
    }

    FontFile? FileOf(string path)
    {
        if (files.TryGetValue(path, out var f)) return f;
        f = FontFile.Read(path, out var problem);
        if (f == null && broken.Add(path)) log.Warn($"fonts: cannot use {path} ({problem}); skipped");
        files[path] = f;
        return f;
    }
}
