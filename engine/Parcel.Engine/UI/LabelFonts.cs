using Parcel.Engine.Core;
using Parcel.Engine.Services;

namespace Parcel.Engine.UI;

/// <summary>
/// The faces a scene's labels are drawn with, in order: each character comes from the first face that has it (a
/// space stays with the face before it). A label whose every character some face has is drawn with the faces; any
/// other label, and every label while the scene has no faces, with the carried glyphs (<see cref="StrokeFont"/>).
/// The game names its faces once, when it builds the scene; the window's painter and immediate labels draw by them
/// and <see cref="Text.preferredWidth"/> measures by them, headless as well, so layouts come out the same either way.
/// </summary>
public sealed class LabelFonts : ITextMeasurer
{
    /// <summary>Space between neighbouring glyphs, in ems.</summary>
    public const float Tracking = 0.02f;

    /// <summary>
    /// Texts whose layouts are kept in each of the two generations: the game shows some fifteen labels at once, and a
    /// counter that counts up shows a new text every few frames, which is all this has to hold.
    /// </summary>
    public const int KeptTexts = 256;

    FontFace[] list = Array.Empty<FontFace>();
    // Layouts asked since the generations last turned, and those of the generation before. A text asked from the older
    // one moves to the recent one, so labels on screen stay in while texts no longer shown fall out.
    Dictionary<string, LabelGlyph[]?> recent = new(), older = new();

    /// <summary>The scene's label fonts, made (with no faces) on first use.</summary>
    public static LabelFonts Of(Scene scene) => scene.GetSystem(_ => new LabelFonts());

    /// <summary>The faces in the order they are asked; the first one's metrics set the line.</summary>
    public IReadOnlyList<FontFace> faces => list;

    /// <summary>
    /// Loads the faces from <paramref name="paths"/>. They serve as one set: if any file is missing or unreadable,
    /// one log line names it and labels keep the carried glyphs, so that no label mixes the two looks.
    /// </summary>
    public bool Use(IEnumerable<string> paths, ILog log)
    {
        var loaded = new List<FontFace>();
        foreach (var path in paths)
        {
            var face = FontFace.Load(path, out var problem);
            if (face == null)
            {
                log.Warn($"fonts: cannot use {path} ({problem}); labels are drawn with the game's own glyphs");
                Use(Array.Empty<FontFace>());
                return false;
            }
            loaded.Add(face);
        }
        Use(loaded);
        return loaded.Count > 0;
    }

    /// <summary>Uses faces already read.</summary>
    public void Use(IReadOnlyList<FontFace> faces)
    {
        list = faces.ToArray();
        recent.Clear();
        older.Clear();
    }

    /// <summary>
    /// Each character of <paramref name="text"/> with the face that draws it; null when some character is in no face
    /// (the label then draws with the carried glyphs). Kept per text, since labels ask every frame: the texts asked
    /// lately stay, at most twice <see cref="KeptTexts"/> of them, however many texts a long game shows.
    /// </summary>
    public LabelGlyph[]? Layout(string text)
    {
        if (recent.TryGetValue(text, out var known)) return known;
        if (!older.TryGetValue(text, out known)) known = Resolve(text);
        if (recent.Count >= KeptTexts)
        {
            (recent, older) = (older, recent);
            recent.Clear();
        }
        recent[text] = known;
        return known;
    }

    /// <summary>Texts whose layouts are kept now.</summary>
    public int keptLayouts => recent.Count + older.Count;

    /// <summary>The face that draws <paramref name="codepoint"/> (the first that has it), or -1 when none does.</summary>
    public int FaceOf(int codepoint)
    {
        for (int i = 0; i < list.Length; i++)
            if (list[i].Has(codepoint)) return i;
        return -1;
    }

    LabelGlyph[]? Resolve(string text)
    {
        if (list.Length == 0 || text.Length == 0) return null;
        var glyphs = new List<LabelGlyph>(text.Length);
        int previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            int face = -1;
            if (System.Text.Rune.IsWhiteSpace(rune) && previous >= 0 && list[previous].Has(c)) face = previous;
            if (face < 0) face = FaceOf(c);
            if (face < 0) return null;
            glyphs.Add(new LabelGlyph(c, face));
            previous = face;
        }
        return glyphs.ToArray();
    }

    /// <summary>Width of <paramref name="text"/> at an em of <paramref name="fontSize"/>: by the faces where they cover it, else by the carried glyphs.</summary>
    public float Measure(string text, float fontSize)
    {
        var glyphs = Layout(text);
        if (glyphs == null) return StrokeFont.Default.Measure(text, fontSize);
        float ems = 0;
        foreach (var g in glyphs) ems += list[g.face].Advance(g.codepoint);
        return (ems + Tracking * (glyphs.Length - 1)) * fontSize;
    }

    /// <summary>What measures a label in <paramref name="scene"/>: its label fonts if it has any, else the carried glyphs.</summary>
    public static ITextMeasurer MeasurerOf(Scene? scene) =>
        scene?.TryGetSystem<LabelFonts>() is { } fonts ? fonts : CarriedGlyphMeasurer.Instance;
}

/// <summary>One character of a label and the index of the face that draws it.</summary>
public readonly record struct LabelGlyph(int codepoint, int face);
