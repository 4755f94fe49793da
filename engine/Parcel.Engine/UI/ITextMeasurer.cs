namespace Parcel.Engine.UI;

/// <summary>Measures label text for layout, headless as well as in the window.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> in canvas units at an em of <paramref name="fontSize"/> units.</summary>
    float Measure(string text, float fontSize);
}

/// <summary>Measures with the carried glyphs' advances: for labels that the scene's label fonts do not cover.</summary>
public sealed class CarriedGlyphMeasurer : ITextMeasurer
{
    public static readonly CarriedGlyphMeasurer Instance = new();
    public float Measure(string text, float fontSize) => StrokeFont.Default.Measure(text, fontSize);
}
