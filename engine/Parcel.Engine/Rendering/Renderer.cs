using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>
/// Base of the components that draw a mesh with a material at their object's world placement
/// (<see cref="MeshRenderer"/>, <see cref="SkinnedMeshRenderer"/>).
/// </summary>
public abstract class Renderer : Component
{
    Material? own;

    public Material? sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>This renderer's own material: copied from the shared one on first use, so that a write changes only this renderer.</summary>
    public Material material
    {
        get
        {
            // A shared material assigned after the copy was made replaces it, and the next use copies that one.
            if (own == null || !ReferenceEquals(own, sharedMaterial))
            {
                own = (sharedMaterial ?? DefaultMaterial).Copy();
                sharedMaterial = own;
            }
            return own;
        }
        set { own = value; sharedMaterial = value; }
    }

    /// <summary>The mesh drawn this frame; null draws nothing.</summary>
    public abstract Mesh? drawnMesh { get; }

    /// <summary>The material drawn: the shared one (the renderer's own copy once it has one), else white.</summary>
    public Material drawnMaterial => sharedMaterial ?? DefaultMaterial;

    static readonly Material DefaultMaterial = new("default", Color.White);

    protected internal override void OnCloned() { own = null; }
}
