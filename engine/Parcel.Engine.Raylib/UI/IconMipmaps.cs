namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// The smaller pictures of an icon's mipmapped texture, made on the CPU: each level halves the one above (whole
/// pixels, at least one) and every pixel is the one above sampled bilinearly at its centre, as OpenGL's own mipmap
/// generation does (a plain 2 x 2 average where the size is even). The software rasterizer makes them through a
/// drawing pass whose shaders it compiles the first time, some 80-100 ms for each of the first icons; here a
/// 128-pixel icon takes well under a millisecond.
/// </summary>
static class IconMipmaps
{
    /// <summary>
    /// Every level, the picture itself first, down to 1 x 1, as one run of RGBA rows from the top (the layout raylib
    /// uploads a mipmapped image from), with the number of levels.
    /// </summary>
    public static (byte[] data, int levels) Build(byte[] rgba, int width, int height)
    {
        int levels = 1, total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var data = new byte[total];
        Array.Copy(rgba, data, width * height * 4);
        int from = 0, to = width * height * 4, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(data, from, sw, sh, to, dw, dh);
            from = to;
            to += dw * dh * 4;
            (sw, sh) = (dw, dh);
        }
        return (data, levels);
    }

    static void Halve(byte[] data, int from, int sw, int sh, int to, int dw, int dh)
    {
        float kx = sw / (float)dw, ky = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            float v = (y + 0.5f) * ky - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(v), 0, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            float fy = Math.Clamp(v - y0, 0f, 1f);
            for (int x = 0; x < dw; x++)
            {
                float u = (x + 0.5f) * kx - 0.5f;
                int x0 = Math.Clamp((int)MathF.Floor(u), 0, sw - 1), x1 = Math.Min(x0 + 1, sw - 1);
                float fx = Math.Clamp(u - x0, 0f, 1f);
                int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4;
                int c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                int o = to + (y * dw + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = data[a + ch] + (data[b + ch] - data[a + ch]) * fx;
                    float bottom = data[c + ch] + (data[d + ch] - data[c + ch]) * fx;
                    data[o + ch] = (byte)MathF.Round(top + (bottom - top) * fy);
                }
            }
        }
    }
}
