namespace Parcel.Game.Hud;

/// <summary>
/// Shows a look from the shop on one renderer: the mesh of <see cref="meshes"/> at the code of the look of
/// <see cref="kind"/> that the player wears (a print laid over the cardboard, the truck's cab in its paint); an empty
/// mesh (a plain box) switches the renderer off. It asks the HUD's "Shop" when it starts and whenever what is worn
/// changes; without a shop it wears the first look.
/// </summary>
public sealed class wornLook : Component
{
    public LookKind kind;
    public Mesh?[] meshes = Array.Empty<Mesh?>();
    public MeshRenderer? rend;
    /// <summary>The code of the look shown; −1 before the first.</summary>
    public int worn = -1;

    shop? source;
    int seen = -1;

    protected override void Start()
    {
        source = scene.Find(Names.Shop)?.GetComponent<shop>();
        rend ??= GetComponent<MeshRenderer>();
        Wear();
    }

    protected override void Update()
    {
        if (source != null && source.wardrobe.version != seen) Wear();
    }

    void Wear()
    {
        seen = source?.wardrobe.version ?? 0;
        int code = source?.wardrobe.Worn(kind).code ?? 0;
        if (code == worn || rend == null) return;
        worn = code;
        var mesh = code < meshes.Length ? meshes[code] : null;
        rend.mesh = mesh;
        rend.enabled = mesh != null && mesh.vertexCount > 0;
    }
}
