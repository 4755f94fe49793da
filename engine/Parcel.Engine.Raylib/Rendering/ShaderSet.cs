using Parcel.Engine.Services;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The renderer's shader programs, compiled once when its first frame is drawn: the lit look (and its cheaper form
/// for broad surfaces), the impostor balls
/// (one by one and from a sphere buffer), their depth-only versions for the shadow map, the particles and the
/// picture's edge smoothing.
/// </summary>
sealed class ShaderSet : IDisposable
{
    public ShaderProgram? lit, broad, impostor, depth, impostorDepth, particle, sphereBuffer, sphereBufferDepth, edgeSmooth, edgeMark;

    /// <summary>False when the programs the world needs did not compile (no OpenGL 3.3): the world is not drawn.</summary>
    public bool valid { get; private set; }

    /// <summary>Whether the depth-only programs the shadow map needs compiled.</summary>
    public bool depthValid => depth is { valid: true } && impostorDepth is { valid: true } && sphereBufferDepth is { valid: true };

    /// <summary>The programs that shade with the light and the shadow map.</summary>
    public ShaderProgram[] shaded { get; private set; } = Array.Empty<ShaderProgram>();

    /// <summary>Compiles the programs; a failure is logged once.</summary>
    public void Load(bool hardwareCompare, ILog log)
    {
        lit = new ShaderProgram(ShaderSource.LitProgram(hardwareCompare));
        broad = new ShaderProgram(ShaderSource.BroadProgram(hardwareCompare));
        impostor = new ShaderProgram(ShaderSource.ImpostorProgram(hardwareCompare));
        sphereBuffer = new ShaderProgram(ShaderSource.SphereBufferProgram(hardwareCompare));
        depth = new ShaderProgram(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        sphereBufferDepth = new ShaderProgram(ShaderSource.ImpostorBufferDepthVertex, ShaderSource.ImpostorDepthFragment);
        impostorDepth = new ShaderProgram(ShaderSource.ImpostorDepthVertex, ShaderSource.ImpostorDepthFragment);
        particle = new ShaderProgram(ShaderSource.ParticleVertex, ShaderSource.ParticleFragment);
        edgeSmooth = new ShaderProgram(ShaderSource.PictureVertex, ShaderSource.EdgeSmoothFragment);
        edgeMark = new ShaderProgram(ShaderSource.PictureVertex, ShaderSource.EdgeMarkFragment);
        valid = lit.valid && broad.valid && impostor.valid && particle.valid && sphereBuffer.valid;
        if (!valid)
        {
            log.Error("drawing: the game's shaders did not compile (OpenGL 3.3 needed); drawing nothing but the overlay");
            return;
        }
        shaded = new[] { lit, broad, impostor, sphereBuffer };
    }

    /// <summary>Points the shaded programs at the shadow map's depth texture.</summary>
    public void UseShadowTexture(uint depthTexture, int size)
    {
        foreach (var p in shaded) p.SetShadowTexture(depthTexture, size);
    }

    public void Dispose()
    {
        lit?.Dispose(); broad?.Dispose(); impostor?.Dispose(); depth?.Dispose(); impostorDepth?.Dispose(); particle?.Dispose();
        sphereBuffer?.Dispose(); sphereBufferDepth?.Dispose(); edgeSmooth?.Dispose(); edgeMark?.Dispose();
    }
}
