using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>The scene's directional light (shining along its object's forward) and the ambient light.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.97f, 0.92f, 1f);
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.48f, 0.55f, 1f);
    public bool shadows = true;
    /// <summary>0 hard to 1 very soft shadow edges.</summary>
    public float shadowSoftness = 0.6f;
}
