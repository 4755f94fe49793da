using Parcel.Tests.Support;
using Xunit;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Tests.Engine.Rendering;

[Collection("Rendering window")]
public class ShaderCompileTests
{
    [DisplayFact]
    public void EveryShaderVariant_CompilesAndLinks_WithAndWithoutHardwareShadowComparison()
    {
        // The variant a machine uses depends on what its OpenGL library offers, so each must build everywhere.
        var failed = new List<string>();
        // The window must be open first, since compiling needs its OpenGL context.
        using (TestWindow.Open("shaders", RL.TraceLogLevel.None))
        {
            foreach (var (name, vertex, fragment) in ShaderSource.Variants())
            {
                var shader = LoadShaderFromMemory(vertex, fragment);
                // When a shader fails to build, raylib can hand back its default shader, so that
                // id counts as a failure too and must not be unloaded.
                if (shader.Id == 0 || shader.Id == RL.Rlgl.GetShaderIdDefault()) failed.Add(name);
                else UnloadShader(shader);
            }
        }
        Assert.Empty(failed);
    }
}
