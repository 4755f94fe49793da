using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The window's drawer: the game's one lit look. It draws the world when the scene's frame asks
/// (<see cref="DrawWorld"/>): it gathers the frame's draw lists, has the shadow pass draw the light's shadow map
/// (only when a caster or the light moved; the casters that stay put are drawn once into a map of their own, which is
/// copied in) and the capture queue its off-screen captures, asks whether the frame
/// would show what the screen shows already (then nothing is drawn or swapped), and has the world pass draw the
/// picture into the letterboxed window; and hands it to the rasterizer, which draws it while the scene runs the next
/// frame's physics steps. Then it finishes the frame (<see cref="FinishFrame"/>): the overlay passes it was made
/// with, in order, the bars beside the picture, and the frame handed to the presenter. The world goes through a
/// texture (smoothed, and stretched for large windows) unless the window is multisampled. A frame's picture is
/// swapped onto the screen at its end or, for a frame without time to spare, once the next frame has gathered what to
/// draw (<see cref="FramePresenter"/>).
/// </summary>
public sealed partial class SceneRenderer : IFrameDrawer, ILetterboxAware, IPreparingDrawer, IDisposable
{
    static readonly Color LetterboxColor = new(0.1f, 0.12f, 0.16f, 1f);

    readonly ILog log;
    readonly Scene scene;
    readonly FramePresenter presenter;
    readonly IOverlayPass[] overlays;
    readonly ShaderSet shaders = new();
    readonly DrawLists lists = new();
    readonly MeshDraws draws = new();
    readonly ShadowPass shadows = new();
    readonly WorldPass world;
    readonly StillFrames stillFrames = new();
    // The world's last picture, kept to be drawn again while it does not change; and the smaller picture a large
    // window's world is drawn into, which doubles as that cache.
    readonly PictureCache picture = new();
    readonly ScaledPicture scaledWorld = new();
    long lastWorldSignature;
    bool loaded, windowMultisampled, hardwareCompare;

    /// <summary>
    /// A renderer of <paramref name="scene"/> that hands its frames to <paramref name="presenter"/> and draws
    /// <paramref name="overlays"/> over the world, in order; it owns them.
    /// </summary>
    public SceneRenderer(Scene scene, FramePresenter presenter, IEnumerable<IOverlayPass> overlays)
    {
        this.scene = scene;
        this.presenter = presenter;
        this.overlays = overlays.ToArray();
        log = scene.services.log;
        world = new WorldPass(shaders, lists, draws);
        captures = new CaptureQueue(log, this);
    }

    public Letterbox letterbox { get; set; }

    /// <summary>Parts of the picture left out, for the bench's cost of each part; none in play.</summary>
    internal RenderParts leftOut { get => world.leftOut; set => world.leftOut = value; }

    /// <summary>The off-screen captures of this renderer's window.</summary>
    public CaptureQueue captures { get; }

    /// <summary>Draw calls of the window's last full 3D picture, the shadow map not included (an instanced batch counts once).</summary>
    public int drawCalls { get; private set; }
    /// <summary>Mesh uploads so far (a mesh's first, or one that outgrew its buffers) and in-place rewrites.</summary>
    public int meshUploads => draws.meshes.uploads;
    public int meshRewrites => draws.meshes.inPlaceUpdates;
    /// <summary>Times the world's picture was drawn afresh rather than taken from the last frame's, captures left out.</summary>
    public int worldDraws { get; private set; }
    /// <summary>Whether the last frame redrew the shadow map.</summary>
    public bool shadowRedrawn => shadows.redrawn;
    /// <summary>Whether the shadow map keeps its still casters in a picture of their own, drawn once (the game's way).</summary>
    internal bool stillShadows { get => shadows.keepStill; set => shadows.keepStill = value; }
    /// <summary>Times the shadow map was drawn, and times the map of its still casters was.</summary>
    public int shadowDraws => shadows.draws;
    public int stillShadowDraws => shadows.stillDraws;
    /// <summary>Frames whose picture was the last one's, so that nothing was drawn or swapped for them.</summary>
    public int framesKept => stillFrames.kept;

    /// <summary>
    /// Draws the scene once into the window's back buffer, neither stepping the physics nor showing the picture, and
    /// waits for the rasterizer: the shaders, the meshes, the shadow map, the fonts, the label textures and the icon
    /// pictures the scene starts with are made now, while the window is still hidden, not in its first frame.
    /// </summary>
    public void Prepare(Scene scene)
    {
        preparing = true;
        try
        {
            DrawWorld(scene);
            FinishFrame(scene);
        }
        finally { preparing = false; }
        GlExtras.Finish();
        // The first real frame draws afresh.
        stillFrames.Forget();
        lastWorldSignature = 0;
    }

    bool preparing;

    // Where this frame's picture sits in the window, whether it draws at all, and whether a world drawn smaller is
    // stretched over the picture: found when the world is drawn, used when the frame is finished.
    Letterbox frameBox;
    int frameScreenW, frameScreenH;
    bool frameKept, stretchWorld;

    public void DrawWorld(Scene s)
    {
        EnsureLoaded();
        draws.meshes.BeginFrame();
        captures.Finish();
        lists.Gather(s);
        // Last frame's picture goes to the screen only now: its rasterizing ran alongside this frame's game code
        // and the gathering of what to draw.
        presenter.PresentPending();
        if ((leftOut & RenderParts.ShadowRedraw) == 0) shadows.Draw(lists, shaders, draws, CameraFocus(s), shaders.valid);
        // Before the window is shown, the map's programs are drawn once in each of their forms, as the world's are below.
        if (preparing && shaders.valid) shadows.WarmUp(shaders, draws, lists.unitQuad, CameraFocus(s));

        captures.Run(s);

        var box = letterbox;
        if (box.pictureSize.X < 1) box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        var cam = s.mainCamera;
        int screenW = GetScreenWidth(), screenH = GetScreenHeight();
        int px = (int)box.offset.X, py = (int)box.offset.Y, pw = (int)box.pictureSize.X, ph = (int)box.pictureSize.Y;
        int glY = screenH - py - ph;
        long worldSig = cam != null ? lists.WorldSignature(cam, pw, ph, shadows, shaders.valid) : 0;
        frameBox = box;
        frameScreenW = screenW;
        frameScreenH = screenH;
        stretchWorld = false;
        // The picture on the screen is this frame's already: nothing is drawn or swapped.
        frameKept = stillFrames.Unchanged(s, box, screenW, screenH, worldSig, overlays, shaders.valid);
        if (frameKept) return;
        BeginDrawing();
        var reduced = cam != null ? WorldTextureSize(pw, ph, windowMultisampled) : null;
        // One clear of the whole window in the picture's background; the bars beside or above the picture come last.
        // A stretched world covers the whole picture opaquely and needs none: at that size a clear of every sample
        // costs a good part of a frame.
        if (reduced == null) Clear(cam?.backgroundColor ?? Color.Black);
        if (cam != null)
        {
            var view = CameraView.Of(cam);
            // A world that did not change since the last frame is drawn from the cache; one that stayed the same
            // over two frames is drawn and kept, so a pour pays nothing for the cache.
            long sig = worldSig;
            bool still = sig == lastWorldSignature;
            lastWorldSignature = sig;
            if (reduced is (int rw, int rh))
            {
                // A large window gets its world drawn smaller and stretched, filtered, over the picture when the
                // frame is finished; the smaller picture doubles as the still-picture cache.
                if (!(still && scaledWorld.Holds(sig, rw, rh)))
                {
                    int before = draws.calls;
                    worldDraws++;
                    if (scaledWorld.Begin(rw, rh))
                    {
                        // The background, like a broad surface, is marked for the edge smoothing to pass over.
                        var back = cam.backgroundColor;
                        if (preparing) world.WarmUp(view, lists, shadows.view, new Vector2(rw, rh), 0, 0, new Vector2(rw, rh), coverage: false);
                        Clear(new Color(back.r, back.g, back.b, 0f));
                        world.Draw(view, lists, shadows.view, new Vector2(rw, rh), 0, 0, new Vector2(rw, rh), coverage: false);
                        scaledWorld.End(sig);
                    }
                    drawCalls = draws.calls - before;
                }
                stretchWorld = true;
            }
            else if (still && picture.Holds(sig, pw, ph)) picture.Draw(px, py);
            else
            {
                int before = draws.calls;
                worldDraws++;
                if (preparing)
                {
                    world.WarmUp(view, lists, shadows.view, new Vector2(pw, ph), px, glY, new Vector2(GetRenderWidth(), GetRenderHeight()), coverage: true);
                    Clear(cam.backgroundColor);
                }
                world.Draw(view, lists, shadows.view, new Vector2(pw, ph), px, glY, new Vector2(GetRenderWidth(), GetRenderHeight()));
                drawCalls = draws.calls - before;
                if (still && PictureCache.supported) picture.Store(sig, px, glY, pw, ph);
            }
        }
        // The world goes to the rasterizer now: the scene's physics steps run while it is drawn, rather than the
        // picture's smoothing into the window waiting for it with the main thread idle.
        RL.Rlgl.DrawRenderBatchActive();
        GlExtras.Flush();
    }

    public void FinishFrame(Scene s)
    {
        if (frameKept) return;
        var box = frameBox;
        int screenW = frameScreenW, screenH = frameScreenH;
        int px = (int)box.offset.X, py = (int)box.offset.Y, pw = (int)box.pictureSize.X, ph = (int)box.pictureSize.Y;
        int glY = screenH - py - ph;
        if (stretchWorld)
            scaledWorld.Draw(px, py, pw, ph, (leftOut & RenderParts.EdgeSmoothing) == 0 && shaders.edgeSmooth is { valid: true } ? shaders.edgeSmooth : null,
                shaders.edgeMark is { valid: true } ? shaders.edgeMark : null);
        var bottomLeft = new Vector2(px, glY);
        for (int i = 0; i < overlays.Length && (leftOut & RenderParts.Overlays) == 0; i++)
        {
            // A pass leaves the 2D view at the size of the last texture drawn into: the next one gets the window's.
            if (i > 0) Restore2D();
            overlays[i].Draw(s, box.pictureSize, bottomLeft, screenH);
        }
        // The bars beside or above the picture go last, so that nothing drawn for the picture reaches into them:
        // the world's picture blurred and dimmed behind them, or, with no picture of it to hand (a multisampled
        // window draws the world straight in), the sky's colour.
        Span<(Rect window, Rect picture)> bars = stackalloc (Rect, Rect)[4];
        int barCount = Backdrop.Bars(screenW, screenH, px, py, pw, ph, bars);
        bool backdrop = barCount > 0 && stretchWorld && scaledWorld.PrepareBackdrop();
        if (barCount > 0 && (backdrop || overlays.Length > 0)) Restore2D();
        if (barCount > 0 && !(backdrop && scaledWorld.DrawBackdrop(bars[..barCount])))
        {
            var sky = s.mainCamera?.backgroundColor ?? LetterboxColor;
            var fill = MeshCache.ToRl(new Color(sky.r * Backdrop.Dim, sky.g * Backdrop.Dim, sky.b * Backdrop.Dim, 1f));
            foreach (var (w, _) in bars[..barCount]) DrawRectangle((int)w.x, (int)w.y, (int)w.width, (int)w.height, fill);
        }
        if (preparing) RL.Rlgl.DrawRenderBatchActive();
        else presenter.Submit();
    }

    // Where the main camera looks at the table (y = 0), or a little ahead of it.
    static Vector3 CameraFocus(Scene s)
    {
        var cam = s.mainCamera;
        if (cam == null) return Vector3.Zero;
        var p = cam.transform.position; var f = cam.transform.forward;
        if (f.Y < -1e-3f)
        {
            float t = -p.Y / f.Y;
            if (t > 0f && t < 100f) return p + f * t;
        }
        return p + f * 8f;
    }

    /// <summary>Completes finished captures now; the bench and tests call it between frames while they wait.</summary>
    public void PollCaptures() => captures.Finish();

    /// <summary>Pictures larger than this many pixels have their world drawn at a reduced scale.</summary>
    public const int FullScaleLimit = 1_200_000;
    /// <summary>The number of pixels a reduced world picture is drawn with.</summary>
    public const int ReducedWorldPixels = 518_400;

    /// <summary>Whether a picture of w x h has its world drawn at a reduced scale.</summary>
    public static bool DrawsWorldReduced(int w, int h) => (long)w * h > FullScaleLimit;

    /// <summary>
    /// The size of the texture to draw the world into for a picture of w x h, or null to draw it straight into the
    /// window: large pictures get a reduced one, and a window without multisampling one of its own size, so that
    /// the world's edges are smoothed all the same.
    /// </summary>
    public static (int w, int h)? WorldTextureSize(int w, int h, bool windowMultisampled)
    {
        if (!DrawsWorldReduced(w, h)) return windowMultisampled ? null : (w, h);
        double scale = Math.Sqrt(ReducedWorldPixels / ((double)w * h));
        return (Math.Max(1, (int)Math.Round(w * scale)), Math.Max(1, (int)Math.Round(h * scale)));
    }

    /// <summary>
    /// Puts back the window's whole viewport and its 2D projection between the overlay passes, which leave them at
    /// rlgl's framebuffer size: that is the size of the last texture drawn into (the shadow map, the world's
    /// texture), not the window's. Off-screen passes need nothing of the kind: the end of a texture's drawing sets
    /// the window's viewport and projection again.
    /// </summary>
    static void Restore2D() => View2D.Set(0, 0, GetRenderWidth(), GetRenderHeight(), GetScreenWidth(), GetScreenHeight());

    /// <summary>Clears colour, depth and stencil of the current target.</summary>
    static void Clear(Color c)
    {
        RL.Rlgl.DrawRenderBatchActive();
        if (!GlExtras.ClearAll(c.r, c.g, c.b, c.a)) ClearBackground(MeshCache.ToRl(c));
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        hardwareCompare = GlExtras.canCompareDepth;
        windowMultisampled = GlExtras.samples > 1;
        shaders.Load(hardwareCompare, log);
        if (shaders.valid) shadows.Load(shaders, hardwareCompare, log);
    }

    public void Dispose()
    {
        captures.DrawRemaining(scene);
        captures.Dispose();
        captures.WaitFor(TimeSpan.FromSeconds(10));
        captures.Finish();
        captureMap?.Dispose();
        draws.Dispose();
        foreach (var pass in overlays) (pass as IDisposable)?.Dispose();
        picture.Dispose();
        scaledWorld.Dispose();
        shaders.Dispose();
        shadows.Dispose();
    }
}
