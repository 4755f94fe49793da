namespace Parcel.Engine;

/// <summary>How a material is shaded. SphereImpostor draws each instance as a camera-facing quad shaded as a sphere (for the many balls).</summary>
public enum ShaderKind { Lit, Unlit, SphereImpostor }

/// <summary>
/// Surface look: a shader kind and named colour properties ("_Color" is the main one). Renderers share a material
/// until code writes through <see cref="MeshRenderer.material"/>, which gives that renderer its own copy.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
        colors["_Color"] = color;
    }

    public string name;
    public ShaderKind shader;
    /// <summary>Drawn after the opaque objects, sorted back to front, blended by alpha.</summary>
    public bool transparent;
    /// <summary>0 matte to 1 glossy.</summary>
    public float smoothness = 0.3f;
    public int version { get; private set; }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasProperty(string property) => colors.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public Material Copy()
    {
        var m = new Material(name, color, shader) { transparent = transparent, smoothness = smoothness };
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }
}
