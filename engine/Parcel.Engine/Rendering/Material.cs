using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>
/// How a material is shaded. All kinds share the game's one light and shadows.
/// Lit: the lit look (ambient, soft directional light and shadows, a little specular).
/// Unlit: flat colour.
/// SphereImpostor: each renderer drawn as a camera-facing quad shaded as a lit sphere of the mesh's bounding radius
/// times the object's scale (the many balls).
/// CellOutline: lit, filled with "_Color" and framed by a band of "_SColor" near the edges of the quad's texture
/// coordinates, <see cref="Material.outlineWidth"/> wide (the box's grid cells).
/// Broad: the lit look for broad even surfaces that fill much of the picture (the table top): the light is worked out
/// at the mesh's corners and only the shadow per pixel, so give it corners enough for its highlight to spread
/// smoothly (<see cref="MeshFactory.Box(System.Numerics.Vector3, int)"/>). With <see cref="Material.edgesSmoothed"/>
/// off its pixels are left out of the picture's edge smoothing: an edge against it is smoothed from the other side.
/// </summary>
public enum ShaderKind { Lit, Unlit, SphereImpostor, CellOutline, Broad }

/// <summary>
/// Surface look: a shader kind and named colour properties ("_Color" is the main one). Renderers share a material
/// until code writes through <see cref="Renderer.material"/>, which gives that renderer its own copy.
/// </summary>
public sealed class Material
{
    const string MainColor = "_Color";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    // "_Color" also held here, since the renderer reads it for every object every frame.
    Color main;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
        colors[MainColor] = main = color;
    }

    public string name;
    public ShaderKind shader;
    /// <summary>Drawn after the opaque objects, sorted back to front, blended by alpha. A main colour with alpha below 1 blends too.</summary>
    public bool transparent;
    /// <summary>Both faces drawn, the back lit as if it faced the viewer (thin strips such as the tape).</summary>
    public bool doubleSided;
    /// <summary>
    /// A blended look drawn after every other, over whatever stands in front of it (no depth test): seen through the
    /// objects that hide it. Only blended materials are drawn so.
    /// </summary>
    public bool seenThrough;
    /// <summary>
    /// A broad look's pixels go through the picture's edge smoothing (the default). Off for a surface that only other
    /// things' edges meet, such as a table top or the ground: the smoothing passes over its pixels, which spares most
    /// of its cost, and an edge against it is smoothed from the other side.
    /// </summary>
    public bool edgesSmoothed = true;
    /// <summary>0 matte to 1 glossy.</summary>
    public float smoothness = 0.3f;
    /// <summary>Width of the "_SColor" border of <see cref="ShaderKind.CellOutline"/>, as a fraction of the texture coordinates.</summary>
    public float outlineWidth = 0.08f;
    /// <summary>Counts every change, so that caches keyed by material can tell when to refresh.</summary>
    public int version { get; private set; }

    public Color color
    {
        get => main;
        set => SetColor(MainColor, value);
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasProperty(string property) => colors.ContainsKey(property);

    /// <summary>Sets a named colour; writing the colour it already has changes nothing, so the picture stays cached.</summary>
    public void SetColor(string property, Color value)
    {
        if (colors.TryGetValue(property, out var old) && old == value) return;
        colors[property] = value;
        if (property == MainColor) main = value;
        version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => colors;

    /// <summary>True when the renderer blends this material: flagged transparent, or a main colour that is not opaque.</summary>
    public bool blends => transparent || color.a < 0.999f;

    public Material Copy()
    {
        var m = new Material(name, color, shader)
        {
            transparent = transparent, doubleSided = doubleSided, seenThrough = seenThrough, smoothness = smoothness, outlineWidth = outlineWidth,
        };
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }
}
