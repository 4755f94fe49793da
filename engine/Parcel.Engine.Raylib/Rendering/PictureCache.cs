using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The last 3D picture of the window, resolved from the multisampled window into a texture, so that a frame in
/// which nothing in the world changed (the pile at rest, a paused menu) costs one textured quad instead of the
/// whole world again. The overlays are drawn fresh on top every frame.
/// </summary>
sealed class PictureCache : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    RL.RenderTexture2D target;
    int width, height;
    long signature;
    bool filled;

    public static bool supported => GlExtras.canBlit;

    /// <summary>True when the cache holds the picture of this signature and size.</summary>
    public bool Holds(long sig, int w, int h) => filled && sig == signature && w == width && h == height;

    /// <summary>Copies the window's picture at (x, y) (OpenGL pixels, from the bottom) into the cache.</summary>
    public void Store(long sig, int x, int y, int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            width = w; height = h;
        }
        filled = false;
        if (target.Id == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        GlExtras.BlitColor(x, y, w, h, 0, 0);
        RL.Rlgl.BindFramebuffer(Framebuffer, 0);
        signature = sig;
        filled = true;
    }

    /// <summary>Draws the cached picture with its top-left corner at (x, y) in window coordinates (y down).</summary>
    public void Draw(int x, int y)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative source height turns them upright.
        DrawTexturePro(target.Texture, new RL.Rectangle(0, 0, width, -height), new RL.Rectangle(x, y, width, height), Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        filled = false;
    }
}
