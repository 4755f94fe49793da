using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

// A copy of the frame captures were asked in (its world and shadow map, shared by the pictures asked together, and
// each picture's overlays at its size), drawn a band of rows at a time over the frames that follow.
public sealed partial class SceneRenderer : ICaptureFrames
{
    readonly DrawLists captureLists = new();
    ShadowView captureShadow;
    // The frame's shadow map copied, so that casters moving while the capture is drawn do not show.
    ShadowMap? captureMap;

    /// <summary>One picture of the kept frame: the camera's view and the overlays as laid out for its size.</summary>
    sealed class FrozenPicture(CameraView view, Vector2 size, IFrozenOverlay[] overlays) : IFrozenPicture
    {
        public readonly CameraView view = view;
        public readonly Vector2 size = size;
        public readonly IFrozenOverlay[] overlays = overlays;
    }

    void ICaptureFrames.FreezeWorld()
    {
        captureLists.CopyPictureOf(lists);
        captureShadow = shadows.view;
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
    }

    IFrozenPicture ICaptureFrames.FreezePicture(Scene s, Camera camera, Vector2 size)
    {
        // Overlays and labels lay themselves out for the screen they are given: for the capture, the capture's size.
        var savedScreen = s.screenSize;
        var savedOverride = camera.targetSizeOverride;
        s.screenSize = size;
        camera.targetSizeOverride = size;
        try
        {
            var kept = new IFrozenOverlay[overlays.Length];
            for (int i = 0; i < overlays.Length; i++) kept[i] = overlays[i].Freeze(s, size);
            return new FrozenPicture(CameraView.Of(camera), size, kept);
        }
        finally
        {
            s.screenSize = savedScreen;
            camera.targetSizeOverride = savedOverride;
        }
    }

    bool ICaptureFrames.Prepare(RL.RenderTexture2D target, IFrozenPicture picture, double deadline)
    {
        var p = (FrozenPicture)picture;
        BeginTextureMode(target);
        // Drawn through a rectangle of no size: the textures are made, nothing reaches the picture.
        Scissor.Set(0, 0, 0, 0);
        bool done = true;
        try
        {
            foreach (var o in p.overlays)
                if (!(done = o.Prepare(p.size, Vector2.Zero, target.Texture.Height, deadline))) break;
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
    void ICaptureFrames.DrawRows(RL.RenderTexture2D target, IFrozenPicture picture, int y, int rows)
    {
        var p = (FrozenPicture)picture;
        BeginTextureMode(target);
        Scissor.Set(0, 0, (int)p.size.X, rows);
        try
        {
            Clear(p.view.background);
            var targetSize = new Vector2(target.Texture.Width, target.Texture.Height);
            if (captureShadow.on) shaders.UseShadowTexture(captureMap!.depthTexture, ShadowPass.Size);
            try { world.Draw(p.view, captureLists, captureShadow, p.size, 0, -y, targetSize, capture: true); }
            finally
            {
                if (captureShadow.on && shadows.current is { } live) shaders.UseShadowTexture(live.depthTexture, ShadowPass.Size);
            }
            foreach (var o in p.overlays) o.Draw(p.size, new Vector2(0, -y), target.Texture.Height);
        }
        finally
        {
            Scissor.Clear();
            EndTextureMode();
        }
    }

    void ICaptureFrames.ReleaseWorld() => captureLists.ForgetPicture();
}
