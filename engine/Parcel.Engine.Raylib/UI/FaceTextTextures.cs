using System.Numerics;
using Parcel.Engine.Raylib.Rendering;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Canvas labels drawn with the label fonts, each kept as a texture per text, size and colours, so that a frame
/// draws one quad a label: an outline and a thick shadow take dozens of copies of every glyph, and on the software
/// rasterizer those copies cost milliseconds a frame. A texture is drawn once, off screen, the first time a label
/// asks for it, its colour premultiplied so that its layers compose as they would on the picture, and drawn with the
/// premultiplied blend. Sizes are rounded up to steps of about 3 %, so that a label whose scale is animated reuses a
/// few textures; textures unused for a while are freed.
/// </summary>
sealed class FaceTextTextures : IDisposable
{
    readonly record struct Key(string text, int sizeStep, RL.Color fill, float outline, RL.Color outlineColor, Vector2 shadow, RL.Color shadowColor)
    {
        // raylib's colour has no equality of its own: compared as a value it would be boxed at every lookup.
        public bool Equals(Key o) => text == o.text && sizeStep == o.sizeStep && Packed(fill) == Packed(o.fill) && outline == o.outline
            && Packed(outlineColor) == Packed(o.outlineColor) && shadow == o.shadow && Packed(shadowColor) == Packed(o.shadowColor);

        public override int GetHashCode() => HashCode.Combine(text, sizeStep, Packed(fill), outline, Packed(outlineColor), shadow, Packed(shadowColor));

        static uint Packed(RL.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
    }

    sealed class Entry
    {
        public RL.RenderTexture2D target;
        /// <summary>The pen's start on the baseline, in texture pixels from the top-left corner.</summary>
        public Vector2 pen;
        public float drawnSize;
        public int lastUsed;
    }

    // OpenGL's blend factors and equation, for the off-screen drawing.
    const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    readonly Dictionary<Key, Entry> entries = new();
    readonly List<Key> stale = new();
    int frame;

    /// <summary>
    /// Draws the label with its pen at <paramref name="pen"/> (target pixels) turned by <paramref name="angle"/>
    /// degrees, faded by <paramref name="alpha"/>. <paramref name="restoreView"/> puts the caller's target, viewport
    /// and projection back after a texture is drawn off screen. False when the faces cannot draw the text.
    /// </summary>
    public bool TryDraw(LabelDrawer labels, LabelFonts faces, string text, float pixelSize, Vector2 pen, float angle, float alpha,
        RL.Color fill, float outlinePx, RL.Color outline, Vector2 shadowPx, RL.Color shadow, Action restoreView)
    {
        int step = (int)MathF.Ceiling(MathF.Log2(MathF.Max(1f, pixelSize)) * 24f - 1e-3f);
        float size = MathF.Pow(2f, step / 24f);
        float k = size / MathF.Max(1f, pixelSize);
        if (outline.A == 0) outlinePx = 0;
        if (shadow.A == 0) shadowPx = Vector2.Zero;
        var key = new Key(text, step, fill, MathF.Round(outlinePx * k * 4) / 4, outline, Round(shadowPx * k), shadow);
        if (!entries.TryGetValue(key, out var e))
        {
            e = Make(labels, faces, text, size, key, restoreView);
            if (e == null) return false;
            entries[key] = e;
        }
        e.lastUsed = frame;
        float s = pixelSize / e.drawnSize;
        var tex = e.target.Texture;
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        // A render texture's rows run bottom-up: read it flipped.
        DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height),
            new RL.Rectangle(pen.X, pen.Y, tex.Width * s, tex.Height * s), e.pen * s, angle, new RL.Color(a, a, a, a));
        EndBlendMode();
        return true;
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    Entry? Make(LabelDrawer labels, LabelFonts faces, string text, float size, Key key, Action restoreView)
    {
        if (!labels.TryLayOut(faces, text, size, out var line)) return null;
        float reach = MathF.Max(MathF.Abs(key.shadow.X), MathF.Abs(key.shadow.Y));
        int margin = (int)MathF.Ceiling(key.outline + reach + 2f + size * 0.1f);
        float above = 0, below = 0;
        foreach (var f in faces.faces)
        {
            above = MathF.Max(above, f.ascent * size / f.unitsPerEm);
            below = MathF.Max(below, -f.descent * size / f.unitsPerEm);
        }
        int w = (int)MathF.Ceiling(line.width) + 2 * margin, h = (int)MathF.Ceiling(above + below) + 2 * margin;
        var pen = new Vector2(margin, margin + MathF.Ceiling(above));
        bool outlined = key.outline > 0 && key.outlineColor.A > 0, shadowed = key.shadowColor.A > 0 && key.shadow != Vector2.Zero;

        // What is batched so far belongs to the caller's target; making a render texture unbinds that target.
        RL.Rlgl.DrawRenderBatchActive();
        uint previous = RL.Rlgl.GetActiveFramebuffer();
        var target = LoadRenderTexture(w, h);
        var silhouette = outlined || shadowed ? LoadRenderTexture(w, h) : default;
        if (target.Id == 0 || ((outlined || shadowed) && silhouette.Id == 0))
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            if (silhouette.Id != 0) UnloadRenderTexture(silhouette);
            Bind(previous);
            return null;
        }
        SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);

        // The outlined silhouette, white: the glyphs over a disc of the outline's radius. The outline and the shadow
        // are both this one shape in a colour, so a translucent shadow comes out even, however many copies made it.
        if (silhouette.Id != 0)
        {
            Into(silhouette, w, h);
            BeginPremultiplying();
            labels.DrawLine(pen, 0, RL.Color.White, key.outline);
            EndBlendMode();
        }
        Into(target, w, h);
        if (silhouette.Id != 0)
        {
            BeginBlendMode(RL.BlendMode.AlphaPremultiply);
            var whole = new RL.Rectangle(0, 0, w, -h);
            if (shadowed) DrawTextureRec(silhouette.Texture, whole, key.shadow, Premultiplied(key.shadowColor));
            if (outlined) DrawTextureRec(silhouette.Texture, whole, Vector2.Zero, Premultiplied(key.outlineColor));
            EndBlendMode();
        }
        BeginPremultiplying();
        labels.DrawLine(pen, 0, key.fill);
        EndBlendMode();
        RL.Rlgl.DrawRenderBatchActive();
        if (silhouette.Id != 0) UnloadRenderTexture(silhouette);
        Bind(previous);
        restoreView();
        return new Entry { target = target, pen = pen, drawnSize = size };
    }

    /// <summary>Makes <paramref name="target"/> the one drawn into, cleared, with a y-down projection of its size.</summary>
    static void Into(RL.RenderTexture2D target, int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(target.Id);
        View2D.Set(0, 0, w, h);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
    }

    /// <summary>Straight colours blend in as "over" with colour weighted by coverage: the target holds premultiplied colour.</summary>
    static void BeginPremultiplying()
    {
        RL.Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        BeginBlendMode(RL.BlendMode.CustomSeparate);
    }

    static RL.Color Premultiplied(RL.Color c) => new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    static void Bind(uint framebuffer)
    {
        if (framebuffer == 0) RL.Rlgl.DisableFramebuffer();
        else RL.Rlgl.EnableFramebuffer(framebuffer);
    }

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
            UnloadRenderTexture(entries[k].target);
            entries.Remove(k);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries) UnloadRenderTexture(e.target);
        entries.Clear();
    }
}
