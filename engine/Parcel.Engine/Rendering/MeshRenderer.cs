namespace Parcel.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    public override Mesh? drawnMesh => mesh;
}
