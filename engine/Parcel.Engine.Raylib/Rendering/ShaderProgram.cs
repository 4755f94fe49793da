using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// One of our shaders with a raylib material around it, ready for DrawMeshInstanced: the instance matrix attribute
/// sits in the model-matrix slot, the shadow map in material map 1. Uniform locations are looked up once by name.
/// </summary>
sealed class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    public RL.Shader shader;
    public RL.Material material;
    public readonly bool valid;

    public ShaderProgram((string vertex, string fragment) source) : this(source.vertex, source.fragment) { }

    public unsafe ShaderProgram(string vertex, string fragment)
    {
        shader = LoadShaderFromMemory(vertex, fragment);
        valid = shader.Id != 0 && shader.Id != RL.Rlgl.GetShaderIdDefault() && shader.Locs != null;
        material = LoadMaterialDefault();
        if (!valid) return;
        shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = GetShaderLocation(shader, "shadowMap");
        material.Shader = shader;
    }

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = GetShaderLocation(shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float v) { int l = Loc(name); if (l >= 0) SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Float); }
    public void Set(string name, int v) { int l = Loc(name); if (l >= 0) SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { int l = Loc(name); if (l >= 0) SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) SetShaderValue(shader, l, v, RL.ShaderUniformDataType.Vec4); }

    /// <summary>Sets a matrix given in System.Numerics convention (transposed for raylib here).</summary>
    public void Set(string name, Matrix4x4 m) { int l = Loc(name); if (l >= 0) SetShaderValueMatrix(shader, l, Matrix4x4.Transpose(m)); }

    public unsafe void SetShadowTexture(uint textureId, int size)
    {
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = new RL.Texture2D { Id = textureId, Width = size, Height = size, Mipmaps = 1 };
    }

    public unsafe void Dispose()
    {
        if (!valid) { MemFree(material.Maps); return; }
        // The material's maps are ours to free, its shader separately; the shadow texture belongs to the shadow map.
        material.Maps[(int)RL.MaterialMapIndex.Metalness].Texture = default;
        material.Shader = default;
        MemFree(material.Maps);
        UnloadShader(shader);
    }
}
