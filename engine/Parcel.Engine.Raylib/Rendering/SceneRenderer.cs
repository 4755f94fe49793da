using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.Services;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The window's drawer: the game's one lit look. It draws the world when the scene's frame asks
/// (<see cref="DrawWorld"/>): it gathers the renderers, particle systems and the light, draws the light's shadow map
/// (only when a caster or the light moved), runs queued off-screen captures, then draws the picture into the
/// letterboxed window: opaque objects instanced by mesh and look, impostor balls, transparent objects back to front,
/// particles; and hands it to the rasterizer, which draws it while the scene runs the next frame's physics steps.
/// Then it finishes the frame (<see cref="FinishFrame"/>): the overlay passes it was made with, in order, the bars
/// beside the picture, and the frame handed to the presenter. The world goes through a texture (smoothed, and
/// stretched for large windows) unless the window is multisampled. A frame's picture is swapped onto the screen at its
/// end or, for a frame without time to spare, once the next frame has gathered what to draw
/// (<see cref="FramePresenter"/>). It is the scene's <see cref="IScreenCapture"/> once its maker provides it.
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
    readonly PictureCache picture = new();
    readonly FramePresenter presenter;
    readonly IOverlayPass[] overlays;
    long lastWorldSignature;

    /// <summary>A renderer of <paramref name="scene"/> that hands its frames to <paramref name="presenter"/> and draws <paramref name="overlays"/> over the world, in order; it owns them.</summary>
    public SceneRenderer(Scene scene, FramePresenter presenter, IEnumerable<IOverlayPass> overlays)
    {
        this.scene = scene;
        this.presenter = presenter;
        this.overlays = overlays.ToArray();
        log = scene.services.log;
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
        try
        {
            DrawWorld(scene);
            FinishFrame(scene);
        }
        finally { preparing = false; }
        GlExtras.Finish();
        // The first real frame draws afresh.
        framed = false;
        lastWorldSignature = 0;
    }

    bool preparing;

    // Where this frame's picture sits in the window, and whether it draws at all (see Unchanged) and stretches a
    // world drawn smaller over the picture: found when the world is drawn, used when the frame is finished.
    Letterbox frameBox;
    int frameScreenW, frameScreenH;
    bool frameKept, stretchWorld;

    public void DrawWorld(Scene s)
    {
        EnsureLoaded();
        meshes.BeginFrame();
        FinishCaptures();
        Gather(s);
        // Last frame's picture goes to the screen only now: its rasterizing ran alongside this frame's game code
        // and the gathering of what to draw.
        presenter.PresentPending();
        DrawShadowMap();

        RunCaptures(s);

        var box = letterbox;
        if (box.pictureSize.X < 1) box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        var cam = s.mainCamera;
        int screenW = GetScreenWidth(), screenH = GetScreenHeight();
        int px = (int)box.offset.X, py = (int)box.offset.Y, pw = (int)box.pictureSize.X, ph = (int)box.pictureSize.Y;
        int glY = screenH - py - ph;
        long worldSig = cam != null ? WorldSignature(cam, pw, ph) : 0;
        frameBox = box;
        frameScreenW = screenW;
        frameScreenH = screenH;
        stretchWorld = false;
        frameKept = Unchanged(s, box, screenW, screenH, worldSig);
        if (frameKept)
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
                // A large window gets its world drawn smaller and stretched, filtered, over the picture when the
                // frame is finished; the smaller picture doubles as the still-picture cache.
                if (!(still && scaledWorld.Holds(sig, rw, rh)))
                {
                    int before = callCounter;
                    worldDraws++;
                    if (scaledWorld.Begin(rw, rh))
                    {
                        Clear(cam.backgroundColor);
                        DrawWorld(cam, new Vector2(rw, rh), 0, 0, new Vector2(rw, rh), coverage: false);
                        scaledWorld.End(sig);
                    }
                    drawCalls = callCounter - before;
                }
                stretchWorld = true;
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
        if (stretchWorld) scaledWorld.Draw(px, py, pw, ph, edgeSmooth is { valid: true } ? edgeSmooth : null);
        var bottomLeft = new Vector2(px, glY);
        foreach (var pass in overlays)
        {
            pass.Draw(s, box.pictureSize, bottomLeft, screenH);
            Restore2D();
        }
        // The bars beside or above the picture go last, so that nothing drawn for the picture reaches into them.
        var bars = MeshCache.ToRl(LetterboxColor);
        if (px > 0) { DrawRectangle(0, 0, px, screenH, bars); DrawRectangle(px + pw, 0, screenW - px - pw, screenH, bars); }
        if (py > 0) { DrawRectangle(0, 0, screenW, py, bars); DrawRectangle(0, py + ph, screenW, screenH - py - ph, bars); }
        if (preparing) RL.Rlgl.DrawRenderBatchActive();
        else presenter.Submit();
    }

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
        foreach (var pass in overlays) hc.Add(pass.Signature(s, box.pictureSize));
        long sig = hc.ToHashCode();
        bool focused = IsWindowFocused();
        bool same = framed && sig == lastFrameSignature && focused == lastFocused && !IsWindowResized() && !loadFailed;
        framed = true;
        lastFrameSignature = sig;
        lastFocused = focused;
        return same;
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
        foreach (var pass in overlays) (pass as IDisposable)?.Dispose();
        picture.Dispose();
        scaledWorld.Dispose();
        lit?.Dispose(); impostor?.Dispose(); depth?.Dispose(); impostorDepth?.Dispose(); particle?.Dispose();
        sphereBuffer?.Dispose(); sphereBufferDepth?.Dispose(); edgeSmooth?.Dispose();
        shadowMap?.Dispose();
    }
}
