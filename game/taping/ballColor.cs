using Parcel.Engine;

namespace Parcel.Game.Taping;

/// <summary>Gives a poured ball one of its template's bright colours, picked when the ball is made.</summary>
public sealed class ballColor : Component
{
    public Material[] colors = Array.Empty<Material>();

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null && colors.Length > 0) r.sharedMaterial = colors[Random.Range(0, colors.Length)];
    }
}
