using System.Numerics;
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
        world = default; smooth = default;
        filled = false;
    }

    public void Dispose() => Unload();
}
