using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

// Before the window is shown: every program drawn once in each state the world draws it in.
sealed partial class WorldPass
{
    readonly Material warmLook = new("warm-up", Color.White);
    readonly InstanceList warmSolid = new(), warmBall = new(), warmSpark = new();
    readonly SphereBuffer warmSpheres = new();

    /// <summary>
    /// Draws a speck of every look the world may come to show (the balls one by one and from a sphere buffer, the
    /// lit look in each of its modes, opaque, blended and double-sided, the broad look, particles blended and added)
    /// just in front of <paramref name="cam"/>: the software rasterizer builds a shader's code for each state it is
    /// drawn in the first time it is, which would otherwise cost a frame of the pour. The caller clears the picture
    /// after.
    /// </summary>
    public void WarmUp(Camera cam, Vector2 picture, int x, int y, Vector2 targetSize, bool coverage)
    {
        if (!shaders.valid) return;
        var (camPos, viewProj, savedProj, savedView) = Begin(cam, picture, x, y);
        coverage = SetUp(camPos, viewProj, coverage);
        var at = camPos + cam.transform.forward * (cam.nearClipPlane + 2f);
        warmSolid.Clear();
        warmSolid.Add(InstanceList.Pack(Matrix4x4.CreateScale(0.02f) * Matrix4x4.CreateTranslation(at), Color.White));
        warmBall.Clear();
        warmBall.Add(InstanceList.PackSphere(at, 0.02f, Color.White));
        warmSpark.Clear();
        warmSpark.Add(InstanceList.PackParticle(at, 0.02f, 0f, Color.White));
        warmSpheres.Fill(warmBall, camPos);
        var quad = lists.unitQuad;

        RL.Rlgl.DisableColorBlend();
        if (coverage) GlExtras.AlphaToCoverage(true);
        DrawBatch(quad, ShaderKind.SphereImpostor, warmLook, true, false, warmBall, warmSpheres);
        DrawBatch(quad, ShaderKind.SphereImpostor, warmLook, true, false, warmBall);
        if (coverage) GlExtras.AlphaToCoverage(false);
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.Unlit, ShaderKind.CellOutline, ShaderKind.Broad })
        {
            DrawBatch(quad, kind, warmLook, true, false, warmSolid);
            DrawBatch(quad, kind, warmLook, true, true, warmSolid);
        }
        RL.Rlgl.EnableColorBlend();

        // Blended, as the transparent looks are: over the others, and seen through them.
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.DisableDepthMask();
        foreach (var kind in new[] { ShaderKind.Lit, ShaderKind.CellOutline })
        {
            DrawBatch(quad, kind, warmLook, true, false, warmSolid);
            RL.Rlgl.DisableDepthTest();
            DrawBatch(quad, kind, warmLook, true, true, warmSolid);
            RL.Rlgl.EnableDepthTest();
        }

        var particle = shaders.particle!;
        particle.Set("camRight", Vector3.Transform(Vector3.UnitX, cam.transform.rotation));
        particle.Set("camUp", Vector3.Transform(Vector3.UnitY, cam.transform.rotation));
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var mode in new[] { RL.BlendMode.Additive, RL.BlendMode.Alpha })
        {
            RL.Rlgl.SetBlendMode(mode);
            draws.Instances(quad, particle, warmSpark);
        }
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        End(savedProj, savedView, targetSize);
    }
}
