using System.Numerics;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The world of a large window drawn into a smaller texture, its stair steps smoothed (render textures have no
/// multisampling) and stretched over the picture with bilinear filtering: on the software rasterizer a frame costs
/// by the pixel, and the multisampled window by the sample. A world texture the size of the picture is smoothed
/// straight into the window. The textures keep the last picture and its signature, so a still world is not drawn
/// again.
/// </summary>
sealed class ScaledPicture : IDisposable
{
    RL.RenderTexture2D world, smooth;
    /// <summary>
    /// The backdrop: the picture halved again and again, each step averaging four pixels, down to so few that,
    /// stretched over the bars, it is a soft blur; the last of them is the backdrop.
    /// </summary>
    readonly List<RL.RenderTexture2D> halvings = new();
    const int BlurWidth = 16;
    bool blurFilled;
    int width, height;
    long signature;
    bool filled;

    public bool Holds(long sig, int w, int h) => filled && sig == signature && w == width && h == height;

    /// <summary>Makes the world texture w x h and the current target; false (nothing begun) when it cannot be made.</summary>
    public bool Begin(int w, int h)
    {
        if (w != width || h != height || world.Id == 0)
        {
            Unload();
            world = LoadRenderTexture(w, h);
            smooth = LoadRenderTexture(w, h);
            width = w; height = h;
            if (smooth.Id != 0) SetTextureFilter(smooth.Texture, RL.TextureFilter.Bilinear);
            if (world.Id != 0) SetTextureFilter(world.Texture, RL.TextureFilter.Bilinear);
        }
        filled = false;
        if (world.Id == 0) return false;
        BeginTextureMode(world);
        return true;
    }

    /// <summary>Ends the world's drawing.</summary>
    public void End(long sig)
    {
        EndTextureMode();
        signature = sig;
        filled = true;
        smoothFilled = false;
        blurFilled = false;
    }

    /// <summary>
    /// Brings the picture down to the backdrop's few pixels, once a picture and only for a window with bars: it draws
    /// into textures, so the window's 2D view is to be set again after it. False when there is no picture yet.
    /// </summary>
    public bool PrepareBackdrop()
    {
        if (!filled) return false;
        if (blurFilled) return true;
        if (halvings.Count == 0)
            for (int w = width / 2, h = height / 2; w >= BlurWidth / 2 && h > 0; w /= 2, h /= 2)
            {
                var t = LoadRenderTexture(w, h);
                if (t.Id == 0) break;
                SetTextureFilter(t.Texture, RL.TextureFilter.Bilinear);
                halvings.Add(t);
                if (w <= BlurWidth) break;
            }
        if (halvings.Count == 0) return false;
        var from = world.Texture;
        int fw = width, fh = height;
        foreach (var t in halvings)
        {
            BeginTextureMode(t);
            // Each is read upside down, as render textures store their rows, and so written the right way up.
            DrawTexturePro(from, new RL.Rectangle(0, 0, fw, -fh), new RL.Rectangle(0, 0, t.Texture.Width, t.Texture.Height), Vector2.Zero, 0f, RL.Color.White);
            EndTextureMode();
            from = t.Texture;
            fw = t.Texture.Width;
            fh = t.Texture.Height;
        }
        blurFilled = true;
        return true;
    }

    /// <summary>
    /// Fills the window's bars (<paramref name="bars"/>, from <see cref="Backdrop.Bars"/>) with the world's picture as
    /// <see cref="PrepareBackdrop"/> brought it down, stretched, filtered and dimmed; false when there is none yet.
    /// </summary>
    public bool DrawBackdrop(ReadOnlySpan<(Rect window, Rect picture)> bars)
    {
        if (!filled || !blurFilled || halvings.Count == 0) return false;
        var blur = halvings[^1].Texture;
        int bw = blur.Width, bh = blur.Height;
        byte dim = (byte)(255 * Backdrop.Dim);
        var tint = new RL.Color(dim, dim, dim, (byte)255);
        foreach (var (w, p) in bars)
        {
            // A render texture's rows run from the bottom: the picture's rows from its top are read upside down.
            var source = new RL.Rectangle(p.x * bw, (1f - p.y - p.height) * bh, p.width * bw, -p.height * bh);
            DrawTexturePro(blur, source, new RL.Rectangle(w.x, w.y, w.width, w.height), Vector2.Zero, 0f, tint);
        }
        return true;
    }

    bool smoothFilled;

    /// <summary>
    /// Draws the picture over the rectangle at (x, y), w x h, in window coordinates (y down), its edges smoothed
    /// with <paramref name="edges"/> (null: as drawn). At its own size it is smoothed straight into the window;
    /// stretched, it is smoothed once into a texture of its size and that is stretched, filtered. With
    /// <paramref name="mark"/> the picture is first copied as it is, marking its broad surfaces in the depth buffer,
    /// and the smoothing is drawn only over the rest.
    /// </summary>
    public void Draw(int x, int y, int w, int h, ShaderProgram? edges, ShaderProgram? mark = null)
    {
        if (!filled) return;
        if (!GlExtras.canDepthFunc) mark = null;
        var tex = world.Texture;
        bool direct = edges != null && w == width && h == height;
        if (edges != null && !direct && smooth.Id != 0)
        {
            if (!smoothFilled)
            {
                BeginTextureMode(smooth);
                Smoothed(edges, mark, 0, 0, width, height);
                EndTextureMode();
                smoothFilled = true;
            }
            tex = smooth.Texture;
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        if (direct) Smoothed(edges!, mark, x, y, w, h);
        // Render textures are stored bottom row first: a negative source height turns them upright.
        else DrawTexturePro(tex, new RL.Rectangle(0, 0, width, -height), new RL.Rectangle(x, y, w, h), Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    // The world's picture, its edges smoothed, over (x, y), w x h, of the current target.
    void Smoothed(ShaderProgram edges, ShaderProgram? mark, int x, int y, int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        var source = new RL.Rectangle(0, 0, width, -height);
        var target = new RL.Rectangle(x, y, w, h);
        if (mark != null)
        {
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            GlExtras.SetDepthTest(GlExtras.DepthTest.Always);
            BeginShaderMode(mark.shader);
            DrawTexturePro(world.Texture, source, target, Vector2.Zero, 0f, RL.Color.White);
            EndShaderMode();
            RL.Rlgl.DrawRenderBatchActive();
            // The 2D batch lies at depth 0: only the pixels marked 1 pass.
            GlExtras.SetDepthTest(GlExtras.DepthTest.Less);
            RL.Rlgl.DisableDepthMask();
        }
        edges.Set("texel", new Vector2(1f / width, 1f / height));
        BeginShaderMode(edges.shader);
        DrawTexturePro(world.Texture, source, target, Vector2.Zero, 0f, RL.Color.White);
        EndShaderMode();
        RL.Rlgl.DrawRenderBatchActive();
        if (mark != null)
        {
            GlExtras.SetDepthTest(GlExtras.DepthTest.LessOrEqual);
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.DisableDepthTest();
        }
        RL.Rlgl.EnableColorBlend();
    }

    void Unload()
    {
        if (world.Id != 0) UnloadRenderTexture(world);
        if (smooth.Id != 0) UnloadRenderTexture(smooth);
        foreach (var t in halvings) UnloadRenderTexture(t);
        halvings.Clear();
        world = default; smooth = default;
        blurFilled = false;
        filled = false;
    }

    public void Dispose() => Unload();
}
