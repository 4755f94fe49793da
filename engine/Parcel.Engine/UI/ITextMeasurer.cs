namespace Parcel.Engine;

/// <summary>Measures label text for layout, headless as well as in the window.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> in canvas units at an em of <paramref name="fontSize"/> units.</summary>
    float Measure(string text, float fontSize);
}

/// <summary>
/// Measures with the carried glyphs' advances. Installed fonts differ by a few per cent, so layouts leave some room;
/// the same number comes out headless and in the window, which keeps runs repeatable.
/// </summary>
public sealed class CarriedGlyphMeasurer : ITextMeasurer
{
    public static readonly CarriedGlyphMeasurer Instance = new();
    public float Measure(string text, float fontSize) => StrokeFont.Default.Measure(text, fontSize);
}
