using Parcel.Engine;

namespace Parcel.Game.Packing;

/// <summary>One cell of a placement grid: a highlight that fades towards its target strength.</summary>
public sealed class gridSection : Component
{
    const float FadeRate = 5f;
    static readonly Color Fill = new(1f, 139f / 255f, 4f / 255f, 25f / 255f);
    static readonly Color Outline = new(1f, 245f / 255f, 32f / 255f, 159f / 255f);

    public MeshRenderer? rend;
    public float opacity;
    public float targetOpacity;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        opacity = Mathx.Lerp(opacity, targetOpacity, Time.deltaTime * FadeRate);
        Apply();
    }

    void Apply()
    {
        if (rend == null) return;
        var m = rend.material;
        m.SetColor("_Color", Fill.WithAlpha(opacity * Fill.a));
        m.SetColor("_SColor", Outline.WithAlpha(opacity * Outline.a));
    }

    public void showMe() => targetOpacity = 1;

    public void showMeFast() => opacity = targetOpacity = 1;

    public void hideMe() => opacity = targetOpacity = 0;

    /// <summary>Column and row from the cell's name: the row digit at index 1, the column digit at index 3 ("R2C3").</summary>
    public static bool TryParseName(string name, out int column, out int row)
    {
        column = row = 0;
        if (name.Length < 4 || !char.IsAsciiDigit(name[1]) || !char.IsAsciiDigit(name[3])) return false;
        row = name[1] - '0';
        column = name[3] - '0';
        return true;
    }
}
