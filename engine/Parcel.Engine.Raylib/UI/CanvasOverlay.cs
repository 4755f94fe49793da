using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Rendering;
using Parcel.Engine.Services;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// Draws the scene's canvases over the 3D picture, lowest <see cref="Canvas.sortingOrder"/> first, in the window and
/// in off-screen captures; the renderer is handed one where it is made. It sets its
/// own viewport and projection over the picture, and leaves both at rlgl's framebuffer size: the whole target in a
/// capture; in the window, the size of the last texture drawn into, so the window's renderer sets its own again.
/// </summary>
public sealed class CanvasOverlay : IOverlayPass, IDisposable
{
    LabelDrawer? labels;
    IconSprites? icons;
    RaylibCanvasPainter? painter;
    nint contextWindow;
    readonly List<Canvas> canvases = new();
    static readonly Comparison<Canvas> bySortingOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    readonly CanvasSignature signature = new();

    /// <summary>Icon pictures made so far in this window.</summary>
    internal int iconPicturesMade => icons?.made ?? 0;

    public long Signature(Scene scene, Vector2 pictureSize)
    {
        canvases.Clear();
        scene.FindObjectsOfType(canvases);
        canvases.Sort(bySortingOrder);
        signature.Reset();
        signature.Add(pictureSize);
        signature.Add(canvases.Count);
        foreach (var canvas in canvases)
        {
            signature.Add(canvas.sortingOrder);
            signature.Add(canvas.ScaleFor(pictureSize));
            canvas.Paint(signature, pictureSize);
        }
        return signature.value;
    }

    public void Draw(Scene scene, Vector2 pictureSize, Vector2 offset, int targetHeight)
    {
        canvases.Clear();
        scene.FindObjectsOfType(canvases);
        if (canvases.Count == 0) return;
        canvases.Sort(bySortingOrder);
        var painter = Painter(scene.services.log);
        var faces = scene.TryGetSystem<LabelFonts>();
        var (w, h, fbW, fbH) = Begin(pictureSize, offset);
        try
        {
            foreach (var canvas in canvases)
            {
                painter.Begin(canvas.ScaleFor(pictureSize), pictureSize, faces, ((int)offset.X, (int)offset.Y, w, h));
                canvas.Paint(painter, pictureSize);
            }
        }
        finally { End(fbW, fbH); }
    }

    // GPU objects belong to one window's context: a new window starts the caches afresh.
    unsafe RaylibCanvasPainter Painter(ILog log)
    {
        var window = (nint)GetWindowHandle();
        if (window != contextWindow || painter == null)
        {
            contextWindow = window;
            labels = new LabelDrawer(log);
            icons = new IconSprites();
            painter = new RaylibCanvasPainter(labels, icons);
        }
        return painter;
    }

    static (int w, int h, int fbW, int fbH) Begin(Vector2 pictureSize, Vector2 offset)
    {
        int w = Math.Max(1, (int)pictureSize.X), h = Math.Max(1, (int)pictureSize.Y);
        int fbW = RL.Rlgl.GetFramebufferWidth(), fbH = RL.Rlgl.GetFramebufferHeight();
        View2D.Set((int)offset.X, (int)offset.Y, w, h);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        return (w, h, fbW, fbH);
    }

    void End(int fbW, int fbH)
    {
        View2D.Set(0, 0, fbW, fbH);
        RL.Rlgl.EnableBackfaceCulling();
        labels!.EndFrame();
        icons!.EndFrame();
    }

    public IFrozenOverlay Freeze(Scene scene, Vector2 pictureSize)
    {
        canvases.Clear();
        scene.FindObjectsOfType(canvases);
        canvases.Sort(bySortingOrder);
        var kept = new CanvasRecording();
        foreach (var canvas in canvases)
        {
            kept.BeginCanvas(canvas.ScaleFor(pictureSize));
            canvas.Paint(kept, pictureSize);
        }
        return new Frozen(this, kept, scene.TryGetSystem<LabelFonts>(), scene.services.log);
    }

    sealed class Frozen(CanvasOverlay overlay, CanvasRecording kept, LabelFonts? faces, ILog log) : IFrozenOverlay
    {
        int prepared;

        public bool Prepare(Vector2 pictureSize, Vector2 offset, int targetHeight, double deadline)
        {
            if (prepared >= kept.count) return true;
            var painter = overlay.Painter(log);
            var (w, h, fbW, fbH) = Begin(pictureSize, offset);
            void BeginCanvas(float scale) => painter.Begin(scale, pictureSize, faces, ((int)offset.X, (int)offset.Y, w, h));
            int first = prepared;
            try
            {
                // A call that makes a large label's texture may take a good part of a frame: the next is begun only
                // while the time left would hold another as costly as the costliest so far.
                double costliest = 0;
                for (; prepared < kept.count && (prepared == first || Raylib_cs.Raylib.GetTime() + costliest < deadline); prepared++)
                {
                    double t0 = Raylib_cs.Raylib.GetTime();
                    kept.ReplayInto(painter, BeginCanvas, prepared, prepared + 1);
                    costliest = Math.Max(costliest, Raylib_cs.Raylib.GetTime() - t0);
                }
            }
            finally { overlay.End(fbW, fbH); }
            return prepared >= kept.count;
        }

        public void Draw(Vector2 pictureSize, Vector2 offset, int targetHeight)
        {
            if (kept.count == 0) return;
            var painter = overlay.Painter(log);
            var (w, h, fbW, fbH) = Begin(pictureSize, offset);
            try { kept.ReplayInto(painter, scale => painter.Begin(scale, pictureSize, faces, ((int)offset.X, (int)offset.Y, w, h))); }
            finally { overlay.End(fbW, fbH); }
        }
    }

    public void Dispose()
    {
        labels?.Dispose();
        labels = null;
        icons?.Dispose();
        icons = null;
        painter = null;
    }
}
