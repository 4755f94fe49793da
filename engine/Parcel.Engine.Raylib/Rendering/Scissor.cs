using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The scissor rectangle a capture draws its strips through, kept here so that drawing made on the way into a
/// texture of its own (a label's picture) can set it aside and put it back.
/// </summary>
static class Scissor
{
    static bool on;
    static (int x, int y, int w, int h) rect;

    /// <summary>Whether a strip is being drawn.</summary>
    public static bool active => on;

    /// <summary>Only the rectangle at (x, y) (OpenGL pixels, from the bottom), w x h, of the target is drawn into from now on.</summary>
    public static void Set(int x, int y, int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        on = true;
        rect = (x, y, w, h);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>The whole target is drawn into again.</summary>
    public static void Clear()
    {
        RL.Rlgl.DrawRenderBatchActive();
        on = false;
        RL.Rlgl.DisableScissorTest();
    }

    /// <summary>Sets the rectangle aside while something is drawn into another target; returns whether there was one.</summary>
    public static bool Suspend()
    {
        if (!on) return false;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableScissorTest();
        return true;
    }

    /// <summary>Puts back the rectangle set aside by <see cref="Suspend"/>.</summary>
    public static void Resume(bool suspended)
    {
        if (!suspended || !on) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(rect.x, rect.y, rect.w, rect.h);
    }
}
