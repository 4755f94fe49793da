using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Services;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The directional light's depth picture: a depth texture in a framebuffer of its own, and the fit of the light's
/// orthographic box around what is drawn (at most <see cref="MaxExtent"/> wide, centred where the camera looks
/// when the scene is larger, snapped to whole texels so that shadow edges do not crawl as the box moves).
/// </summary>
sealed class ShadowMap : IDisposable
{
    /// <summary>Widest stretch of the world, in units, the map covers.</summary>
    public const float MaxExtent = 12f;

    public readonly int size;
    public readonly uint depthTexture;
    readonly uint framebuffer, colorTexture;
    public readonly bool valid;

    public ShadowMap(int size, ILog log)
    {
        this.size = size;
        framebuffer = RL.Rlgl.LoadFramebuffer();
        if (framebuffer == 0) { log.Warn("drawing: no framebuffer for the shadow map; shadows are off"); return; }
        RL.Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(framebuffer, depthTexture, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(framebuffer))
        {
            // Some drivers want a colour attachment as well.
            unsafe { colorTexture = RL.Rlgl.LoadTexture(null, size, size, RL.PixelFormat.UncompressedR8G8B8A8, 1); }
            RL.Rlgl.FramebufferAttach(framebuffer, colorTexture, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        }
        valid = RL.Rlgl.FramebufferComplete(framebuffer);
        RL.Rlgl.DisableFramebuffer();
        if (!valid) log.Warn("drawing: the shadow map's framebuffer is incomplete; shadows are off");
    }

    public RL.RenderTexture2D target => new()
    {
        Id = framebuffer,
        Texture = new RL.Texture2D { Id = colorTexture != 0 ? colorTexture : depthTexture, Width = size, Height = size, Mipmaps = 1 },
        Depth = new RL.Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1 },
    };

    /// <summary>
    /// The light's view-projection fitted to light-space bounds (x and y across the light, z along it), and the world
    /// size of one texel. <paramref name="focus"/> (in light space) centres the box when the bounds are too wide;
    /// <paramref name="softness"/> (0 to 1) sets the smallest texel.
    /// </summary>
    public static (Matrix4x4 viewProj, float texelWorld, float depthRange) Fit(Quaternion lightRotation, Vector3 min, Vector3 max, Vector2 focus, int size,
        float softness = 0.6f)
    {
        var centre = new Vector2(min.X + max.X, min.Y + max.Y) * 0.5f;
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f + 0.05f;
        // The penumbra is a few texels wide, so softer shadows come from coarser texels: 4 mm (hard) to 2 cm.
        float softHalf = Mathx.Lerp(0.004f, 0.02f, softness) * size * 0.5f;
        float limit = MathF.Max(MaxExtent * 0.5f, softHalf);
        half = MathF.Max(half, softHalf);
        if (half > limit)
        {
            half = limit;
            static float Pick(float lo, float hi, float f, float h) => hi - lo > 2f * h ? Math.Clamp(f, lo + h, hi - h) : (lo + hi) * 0.5f;
            centre = new Vector2(Pick(min.X, max.X, focus.X, half), Pick(min.Y, max.Y, focus.Y, half));
        }
        float texel = half * 2f / size;
        centre = new Vector2(MathF.Round(centre.X / texel) * texel, MathF.Round(centre.Y / texel) * texel);
        float near = min.Z - 1f, far = max.Z + 1f;
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lightRotation)) * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, 0);
        return (view * Projection.Orthographic(half, half, near, far), texel, far - near);
    }

    public void Dispose()
    {
        if (depthTexture != 0) RL.Rlgl.UnloadTexture(depthTexture);
        if (colorTexture != 0) RL.Rlgl.UnloadTexture(colorTexture);
        if (framebuffer != 0) RL.Rlgl.UnloadFramebuffer(framebuffer);
    }
}
