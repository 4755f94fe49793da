using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Textures of labels drawn with the carried glyphs, one per text, size and colours. Sizes are rounded to steps of
/// about 3 %, so that a label whose scale is animated reuses a few textures. Textures unused for a while are freed.
/// </summary>
sealed class StrokeTextTextures : IDisposable
{
    readonly record struct Key(string text, int sizeStep, Color fill, float outline, Color outlineColor, Vector2 shadow, Color shadowColor);

    sealed class Entry
    {
        public RL.Texture2D texture;
        public TextImage image = null!;
        public float pixelSize;
        public int lastUsed;
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> stale = new();
    int frame;

    /// <summary>A texture of the text at about <paramref name="pixelSize"/>, with the size it was drawn at.</summary>
    public (RL.Texture2D texture, TextImage image, float drawnSize) Get(string text, float pixelSize, Color fill, float outlinePx, Color outline, Vector2 shadowPx, Color shadow)
    {
        int step = (int)MathF.Round(MathF.Log2(MathF.Max(1f, pixelSize)) * 24f);
        float size = MathF.Pow(2f, step / 24f);
        float k = size / MathF.Max(1f, pixelSize);
        var key = new Key(text, step, fill, MathF.Round(outlinePx * k * 2) / 2, outline, Round(shadowPx * k), shadow);
        if (!entries.TryGetValue(key, out var e))
        {
            var img = StrokeTextRaster.Render(StrokeFont.Default, text, size, fill, key.outline, outline, key.shadow, shadow);
            e = new Entry { image = img, pixelSize = size, texture = Upload(img) };
            entries[key] = e;
        }
        e.lastUsed = frame;
        return (e.texture, e.image, e.pixelSize);
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    static RL.Texture2D Upload(TextImage img) => RgbaTexture.Upload(img.rgba, img.width, img.height);

    /// <summary>Called once per drawn frame: frees textures no label has used for two seconds or so.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // Into a list kept for it: the clean-up runs once a second and must not allocate each time.
        stale.Clear();
        foreach (var (k, e) in entries)
            if (frame - e.lastUsed > 120) stale.Add(k);
        foreach (var k in stale)
        {
            UnloadTexture(entries[k].texture);
            entries.Remove(k);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries) UnloadTexture(e.texture);
        entries.Clear();
    }
}
