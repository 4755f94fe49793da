using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Loads a font into raylib with a glyph atlas packed here. raylib's own packing sizes its atlas by area and can
/// make it lower than one row of glyphs (one tall glyph, as a Chinese label's slice of a face often holds), and then
/// writes past its end; here every glyph gets a padded cell of its own, on shelves as tall as their tallest glyph.
/// The font is an ordinary raylib font: <see cref="UnloadFont"/> frees it.
/// </summary>
static unsafe class FontAtlas
{
    /// <summary>Empty pixels around each glyph, as raylib's drawing expects of its fonts.</summary>
    public const int Padding = 4;
    const int MaxSize = 8192;

    /// <summary>
    /// The font of <paramref name="trueType"/> with its line (ascent to descent) <paramref name="lineSize"/> pixels
    /// high, holding <paramref name="codepoints"/>; false when raylib cannot read the font or the atlas would be too large.
    /// </summary>
    public static bool TryLoad(byte[] trueType, int lineSize, int[] codepoints, out RL.Font font)
    {
        font = default;
        int count = codepoints.Length;
        if (count == 0 || lineSize <= 0) return false;
        RL.GlyphInfo* glyphs;
        fixed (byte* data = trueType)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, trueType.Length, lineSize, cps, count, RL.FontType.Default);
        if (glyphs == null) return false;

        // Shelves: tallest glyphs first, left to right, as wide as the whole set's area wants.
        var order = new int[count];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        int width = 16;
        while (width < widest || (long)width * width < area * 5 / 4) width *= 2;
        var cells = new (int x, int y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = y + shelf;
        if (width > MaxSize || height > MaxSize)
        {
            UnloadFontData(glyphs, count);
            return false;
        }

        // White with the glyphs' coverage as alpha, as raylib's own atlases are.
        var pixels = (byte*)MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++) pixels[2 * i] = 255;
        var recs = (RL.Rectangle*)MemAlloc((uint)(count * sizeof(RL.Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            int gx = cells[i].x + Padding, gy = cells[i].y + Padding;
            recs[i] = new RL.Rectangle(gx, gy, img.Width, img.Height);
            int stride = img.Format switch
            {
                RL.PixelFormat.UncompressedGrayscale => 1,
                RL.PixelFormat.UncompressedGrayAlpha => 2,
                _ => 0,
            };
            if (img.Data == null || stride == 0) continue;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                    pixels[((gy + row) * width + gx + col) * 2 + 1] = src[(row * img.Width + col) * stride + stride - 1];
        }
        var atlas = new RL.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(atlas);
        MemFree(pixels);
        font = new RL.Font
        {
            BaseSize = lineSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id != 0) return true;
        UnloadFont(font);
        font = default;
        return false;
    }
}
