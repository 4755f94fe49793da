namespace Parcel.Engine;

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    Material? own;

    public Mesh? mesh;
    public Material? sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>This renderer's own material: copied from the shared one on first use, so that a write changes only this renderer.</summary>
    public Material material
    {
        get
        {
            if (own == null)
            {
                own = (sharedMaterial ?? new Material("default", Color.White)).Copy();
                sharedMaterial = own;
            }
            return own;
        }
        set { own = value; sharedMaterial = value; }
    }

    protected internal override void OnCloned() { own = null; }
}
