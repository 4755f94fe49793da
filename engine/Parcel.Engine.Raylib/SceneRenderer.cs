using System.Numerics;
using Parcel.Engine;
using Parcel.Engine.Raylib.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

/// <summary>
/// The window's drawer: the game's one lit look. Per frame it gathers the renderers, particle systems and the light,
/// draws the light's shadow map (only when a caster or the light moved), runs queued off-screen captures, then
/// draws the picture into the letterboxed window: opaque objects instanced by mesh and look, impostor balls,
/// transparent objects back to front, particles; then the overlay passes in order and the components' labels.
/// The world goes through a texture (smoothed, and stretched for large windows) unless the window is multisampled.
/// While the rasterizer draws the world, the next frame's physics steps run (<see cref="Scene.RunPhysicsAhead"/>):
/// every frame runs them once its game code is done, and here that time is spent alongside the rasterizer's.
/// A frame's picture is handed to the rasterizer at its end and swapped onto the screen then or, for a frame without
/// time to spare, once the next frame has gathered what to draw (<see cref="FramePresenter"/>). It is the scene's
/// <see cref="IScreenCapture"/>.
/// </summary>
public sealed partial class SceneRenderer : IFrameDrawer, ILetterboxAware, IPreparingDrawer, IScreenCapture, IDisposable
{
    static readonly Color LetterboxColor = new(0.1f, 0.12f, 0.16f, 1f);
    const int ShadowSize = 512;

    readonly Scene scene;
    readonly ILog log;
    readonly MeshCache meshes = new();
    ShaderProgram? lit, impostor, depth, impostorDepth, particle, sphereBuffer, sphereBufferDepth, edgeSmooth;
    ShadowMap? shadowMap;
    bool loaded, loadFailed;
    // A unit quad with corners at ±1 in x and y: impostors and particles.
    readonly Mesh unitQuad = MakeUnitQuad();
    readonly RaylibImmediateDraw immediate;
    readonly PictureCache picture = new();
    long lastWorldSignature;

    public SceneRenderer(Scene scene)
    {
        this.scene = scene;
        log = scene.services.log;
        immediate = new RaylibImmediateDraw(scene);
        ScreenCapture.Provide(scene, this);
    }

    public Letterbox letterbox { get; set; }

    /// <summary>Draw calls of the window's last full 3D picture, the shadow map not included (an instanced batch counts once).</summary>
    public int drawCalls { get; private set; }
    int callCounter;
    /// <summary>Mesh uploads so far (a mesh's first, or one that outgrew its buffers) and in-place rewrites.</summary>
    public int meshUploads => meshes.uploads;
    public int meshRewrites => meshes.inPlaceUpdates;
    /// <summary>Times the world's picture was drawn afresh rather than taken from the last frame's, captures left out.</summary>
    public int worldDraws { get; private set; }
    /// <summary>Whether the last frame redrew the shadow map.</summary>
    public bool shadowRedrawn { get; private set; }

    /// <summary>
    /// Draws the scene once into the window's back buffer, neither stepping the physics nor showing the picture, and
    /// waits for the rasterizer: the shaders, the meshes, the shadow map, the fonts, the label textures and the icon
    /// pictures the scene starts with are made now, while the window is still hidden, not in its first frame.
    /// </summary>
    public void Prepare(Scene scene)
    {
        preparing = true;
        try { Draw(scene, Array.Empty<Component>()); }
        finally { preparing = false; }
        GlExtras.Finish();
        // The first real frame draws afresh.
        framed = false;
        lastWorldSignature = 0;
    }

    bool preparing;

    public void Draw(Scene s, IReadOnlyList<Component> immediateDrawers)
    {
        EnsureLoaded();
        meshes.BeginFrame();
        FinishCaptures();
        Gather(s);
        // Last frame's picture goes to the screen only now: its rasterizing ran alongside this frame's game code
        // and the gathering of what to draw.
        FramePresenter.window.PresentPending();
        DrawShadowMap();

        RunCaptures(s, immediateDrawers);

        var box = letterbox;
        if (box.pictureSize.X < 1) box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        var cam = s.mainCamera;
        int screenW = GetScreenWidth(), screenH = GetScreenHeight();
        int px = (int)box.offset.X, py = (int)box.offset.Y, pw = (int)box.pictureSize.X, ph = (int)box.pictureSize.Y;
        int glY = screenH - py - ph;
        long worldSig = cam != null ? WorldSignature(cam, pw, ph) : 0;
        // The components' labels are recorded first: they are part of what the frame would draw.
        recording.Clear();
        for (int i = 0; i < immediateDrawers.Count; i++)
            if (immediateDrawers[i].isActiveAndEnabled) immediateDrawers[i].OnDraw(recording);
        if (Unchanged(s, box, screenW, screenH, worldSig))
        {
            // The picture on the screen is this frame's already: nothing is drawn or swapped.
            framesKept++;
            return;
        }
        BeginDrawing();
        var reduced = cam != null ? WorldTextureSize(pw, ph, windowMultisampled) : null;
        // One clear of the whole window in the picture's background; the bars beside or above the picture come last.
        // A stretched world covers the whole picture opaquely and needs none: at that size a clear of every sample
        // costs a good part of a frame.
        if (reduced == null) Clear(cam?.backgroundColor ?? Color.Black);
        if (cam != null)
        {
            // A world that did not change since the last frame is drawn from the cache; one that stayed the same
            // over two frames is drawn and kept, so a pour pays nothing for the cache.
            long sig = worldSig;
            bool still = sig == lastWorldSignature;
            lastWorldSignature = sig;
            if (reduced is (int rw, int rh))
            {
                // A large window gets its world drawn smaller and stretched, filtered, over the picture; the
                // smaller picture doubles as the still-picture cache.
                if (!(still && scaledWorld.Holds(sig, rw, rh)))
                {
                    int before = callCounter;
                    worldDraws++;
                    if (scaledWorld.Begin(rw, rh))
                    {
                        Clear(cam.backgroundColor);
                        DrawWorld(cam, new Vector2(rw, rh), 0, 0, new Vector2(rw, rh), coverage: false);
                        scaledWorld.End(sig);
                        RunPhysicsWhileRasterizing(s);
                    }
                    drawCalls = callCounter - before;
                }
                scaledWorld.Draw(px, py, pw, ph, edgeSmooth is { valid: true } ? edgeSmooth : null);
            }
            else if (still && picture.Holds(sig, pw, ph)) picture.Draw(px, py);
            else
            {
                int before = callCounter;
                worldDraws++;
                DrawWorld(cam, new Vector2(pw, ph), px, glY, new Vector2(GetRenderWidth(), GetRenderHeight()));
                drawCalls = callCounter - before;
                if (still && PictureCache.supported) picture.Store(sig, px, glY, pw, ph);
            }
        }
        // A world drawn straight into the window, from the cache, or none: the steps run here (once a frame).
        RunPhysicsWhileRasterizing(s);
        var bottomLeft = new Vector2(px, glY);
        // By index, here and below: a foreach over a read-only list boxes its enumerator.
        var overlays = OverlayPasses.All;
        for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(s, box.pictureSize, bottomLeft);
        Restore2D();
        immediate.Begin(bottomLeft, box.pictureSize, screenH);
        recording.ReplayInto(immediate);
        // The bars beside or above the picture go last, so that nothing drawn for the picture reaches into them:
        // the world's picture blurred and dimmed behind them, or, with no picture of it to hand (a multisampled
        // window draws the world straight in), the sky's colour.
        Span<(Rect window, Rect picture)> bars = stackalloc (Rect, Rect)[4];
        int barCount = Backdrop.Bars(screenW, screenH, px, py, pw, ph, bars);
        if (barCount > 0 && !(reduced != null && scaledWorld.DrawBackdrop(bars[..barCount])))
        {
            var sky = cam?.backgroundColor ?? LetterboxColor;
            var fill = MeshCache.ToRl(new Color(sky.r * Backdrop.Dim, sky.g * Backdrop.Dim, sky.b * Backdrop.Dim, 1f));
            foreach (var (w, _) in bars[..barCount]) DrawRectangle((int)w.x, (int)w.y, (int)w.width, (int)w.height, fill);
        }
        if (preparing) RL.Rlgl.DrawRenderBatchActive();
        else FramePresenter.window.Submit();
    }

    readonly ImmediateRecording recording = new();
    long lastFrameSignature;
    bool framed, lastFocused;

    /// <summary>Frames whose picture was the last one's, so that nothing was drawn or swapped for them.</summary>
    public int framesKept { get; private set; }

    /// <summary>
    /// Whether this frame would draw exactly what the screen shows: the same world, overlays, labels, window and
    /// picture sizes as the last frame drawn. A window that gained or lost the focus is drawn again all the same: a
    /// desktop without a compositor may have lost the picture under another window.
    /// </summary>
    bool Unchanged(Scene s, Letterbox box, int screenW, int screenH, long worldSig)
    {
        var hc = new HashCode();
        hc.Add(worldSig); hc.Add(screenW); hc.Add(screenH); hc.Add(box.offset); hc.Add(box.pictureSize);
        hc.Add(recording.Signature());
        var overlays = OverlayPasses.All;
        for (int i = 0; i < overlays.Count; i++) hc.Add(overlays[i].Signature(s, box.pictureSize));
        long sig = hc.ToHashCode();
        bool focused = IsWindowFocused();
        bool same = framed && sig == lastFrameSignature && focused == lastFocused && !IsWindowResized() && !loadFailed;
        framed = true;
        lastFrameSignature = sig;
        lastFocused = focused;
        return same;
    }

    /// <summary>
    /// Hands the world's picture to the rasterizer and runs the next frame's physics steps meanwhile: the picture's
    /// smoothing into the window would otherwise wait for the rasterizer with the main thread idle.
    /// </summary>
    void RunPhysicsWhileRasterizing(Scene s)
    {
        RL.Rlgl.DrawRenderBatchActive();
        GlExtras.Flush();
        if (!preparing) s.RunPhysicsAhead();
    }

    /// <summary>Pictures larger than this many pixels have their world drawn at a reduced scale.</summary>
    public const int FullScaleLimit = 1_200_000;
    /// <summary>The number of pixels a reduced world picture is drawn with.</summary>
    public const int ReducedWorldPixels = 518_400;

    readonly ScaledPicture scaledWorld = new();

    /// <summary>Whether a picture of w x h has its world drawn at a reduced scale.</summary>
    public static bool DrawsWorldReduced(int w, int h) => (long)w * h > FullScaleLimit;

    bool windowMultisampled;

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
    /// Puts back the window's whole viewport and its 2D projection after the overlay passes, which leave them at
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
        bool hardwareCompare = GlExtras.canCompareDepth;
        windowMultisampled = GlExtras.samples > 1;
        lit = new ShaderProgram(ShaderSource.LitProgram(hardwareCompare));
        impostor = new ShaderProgram(ShaderSource.ImpostorProgram(hardwareCompare));
        sphereBuffer = new ShaderProgram(ShaderSource.SphereBufferProgram(hardwareCompare));
        depth = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        sphereBufferDepth = new ShaderProgram(ShaderSource.ImpostorBufferDepthVertex, ShaderSource.ImpostorDepthFragment);
        impostorDepth = new ShaderProgram(ShaderSource.ImpostorDepthVertex, ShaderSource.ImpostorDepthFragment);
        particle = new ShaderProgram(ShaderSource.ParticleVertex, ShaderSource.ParticleFragment);
        edgeSmooth = new ShaderProgram(ShaderSource.PictureVertex, ShaderSource.EdgeSmoothFragment);
        if (!lit.valid || !impostor.valid || !particle.valid || !sphereBuffer.valid)
        {
            loadFailed = true;
            log.Error("drawing: the game's shaders did not compile (OpenGL 3.3 needed); drawing nothing but the overlay");
            return;
        }
        shadowMap = new ShadowMap(ShadowSize, log);
        if (!shadowMap.valid || !depth.valid || !impostorDepth.valid || !sphereBufferDepth.valid) { shadowMap.Dispose(); shadowMap = null; }
        else
        {
            if (hardwareCompare) GlExtras.CompareDepth(shadowMap.depthTexture);
            lit.SetShadowTexture(shadowMap.depthTexture, ShadowSize);
            impostor.SetShadowTexture(shadowMap.depthTexture, ShadowSize);
            sphereBuffer.SetShadowTexture(shadowMap.depthTexture, ShadowSize);
        }
    }

    static Mesh MakeUnitQuad()
    {
        var m = new Mesh { name = "unit quad" };
        m.SetData(
            new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    public void Dispose()
    {
        WaitForCaptures(TimeSpan.FromSeconds(10));
        FinishCaptures();
        meshes.Dispose();
        immediate.Dispose();
        picture.Dispose();
        scaledWorld.Dispose();
        lit?.Dispose(); impostor?.Dispose(); depth?.Dispose(); impostorDepth?.Dispose(); particle?.Dispose();
        sphereBuffer?.Dispose(); sphereBufferDepth?.Dispose(); edgeSmooth?.Dispose();
        shadowMap?.Dispose();
    }
}
