using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>rlgl's 2D set-up: what is batched so far is drawn first, then the viewport and a y-down projection change.</summary>
static class View2D
{
    /// <summary>A viewport at (x, y) (OpenGL pixels, from the bottom), w x h, with a projection of w x h units.</summary>
    public static void Set(int x, int y, int w, int h) => Set(x, y, w, h, w, h);

    /// <summary>A viewport at (x, y), w x h, with a projection of projectionW x projectionH units from the top-left corner.</summary>
    public static void Set(int x, int y, int w, int h, int projectionW, int projectionH)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(x, y, w, h);
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.Ortho(0, projectionW, projectionH, 0, 0, 1);
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
    }
}
