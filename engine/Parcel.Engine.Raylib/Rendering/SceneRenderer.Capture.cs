using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

// A capture's copy of the frame it was asked in, drawn a band of rows at a time over the frames that follow.
public sealed partial class SceneRenderer : ICaptureFrames
{
    readonly DrawLists captureLists = new();
    CameraView captureView;
    ShadowView captureShadow;
    // The frame's shadow map copied, so that casters moving while the capture is drawn do not show.
    ShadowMap? captureMap;
    IFrozenOverlay[] captureOverlays = Array.Empty<IFrozenOverlay>();
    Vector2 captureSize;

    void ICaptureFrames.Freeze(Scene s, Camera camera, Vector2 size)
    {
        captureLists.CopyPictureOf(lists);
        captureView = CameraView.Of(camera);
        captureShadow = shadows.view;
        captureSize = size;
        if (captureShadow.on && shadows.current is { } live)
        {
            if (captureMap == null)
            {
                captureMap = new ShadowMap(ShadowPass.Size, log);
                if (captureMap.valid && hardwareCompare) GlExtras.CompareDepth(captureMap.depthTexture);
            }
            if (!captureMap.valid || !GlExtras.BlitDepth(live.framebuffer, captureMap.framebuffer, ShadowPass.Size, ShadowPass.Size))
                captureShadow = captureShadow with { on = false };
            RL.Rlgl.BindFramebuffer(0x8D40, 0);
        }
        // Overlays and labels lay themselves out for the screen they are given: for the capture, the capture's size.
        var savedScreen = s.screenSize;
        var savedOverride = camera.targetSizeOverride;
        s.screenSize = size;
        camera.targetSizeOverride = size;
        try
        {
            captureOverlays = new IFrozenOverlay[overlays.Length];
            for (int i = 0; i < overlays.Length; i++) captureOverlays[i] = overlays[i].Freeze(s, size);
        }
        finally
        {
            s.screenSize = savedScreen;
            camera.targetSizeOverride = savedOverride;
        }
    }

    bool ICaptureFrames.Prepare(RL.RenderTexture2D target, double deadline)
    {
        BeginTextureMode(target);
        // Drawn through a rectangle of no size: the textures are made, nothing reaches the picture.
        Scissor.Set(0, 0, 0, 0);
        bool done = true;
        try
        {
            foreach (var o in captureOverlays)
                if (!(done = o.Prepare(captureSize, Vector2.Zero, target.Texture.Height, deadline))) break;
        }
        finally
        {
            Scissor.Clear();
            EndTextureMode();
        }
        return done;
    }

    // The picture is laid over the target lowered by y rows, so that its rows y and up fill the target from the
    // bottom; only the band's rows are drawn into (a scissor rectangle), so that the rasterizer clears, shades and
    // stores no more of the target than the band.
    void ICaptureFrames.DrawRows(RL.RenderTexture2D target, int y, int rows)
    {
        BeginTextureMode(target);
        Scissor.Set(0, 0, (int)captureSize.X, rows);
        try
        {
            Clear(captureView.background);
            var targetSize = new Vector2(target.Texture.Width, target.Texture.Height);
            if (captureShadow.on) shaders.UseShadowTexture(captureMap!.depthTexture, ShadowPass.Size);
            try { world.Draw(captureView, captureLists, captureShadow, captureSize, 0, -y, targetSize, capture: true); }
            finally
            {
                if (captureShadow.on && shadows.current is { } live) shaders.UseShadowTexture(live.depthTexture, ShadowPass.Size);
            }
            foreach (var o in captureOverlays) o.Draw(captureSize, new Vector2(0, -y), target.Texture.Height);
        }
        finally
        {
            Scissor.Clear();
            EndTextureMode();
        }
    }

    void ICaptureFrames.Release()
    {
        captureLists.ForgetPicture();
        captureOverlays = Array.Empty<IFrozenOverlay>();
    }
}
