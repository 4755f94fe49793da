using Parcel.Engine;

namespace Parcel.Game.Packing;

/// <summary>
/// One cell of a placement grid: a highlight that fades towards its target strength. A cell under a carried piece
/// also tells whether the piece fits there: filled green where it does, red where another piece already lies.
/// </summary>
public sealed class gridSection : Component
{
    const float FadeRate = 5f;
    static readonly Color Fill = new(1f, 139f / 255f, 4f / 255f, 25f / 255f);
    static readonly Color Outline = new(1f, 245f / 255f, 32f / 255f, 159f / 255f);
    static readonly Color FitFill = Color.Hex("#40c057").WithAlpha(0.62f);
    static readonly Color FitOutline = Color.Hex("#ebfbee").WithAlpha(0.95f);
    static readonly Color BlockedFill = Color.Hex("#fa5252").WithAlpha(0.66f);
    static readonly Color BlockedOutline = Color.Hex("#fff5f5").WithAlpha(0.95f);

    public MeshRenderer? rend;
    public float opacity;
    public float targetOpacity;
    /// <summary>The cell shows whether a carried piece fits (<see cref="fits"/>) instead of the plain highlight.</summary>
    public bool fitShown;
    /// <summary>A carried piece would lie here on the floor, nothing under it.</summary>
    public bool fits;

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
        var (fill, outline) = !fitShown ? (Fill, Outline) : fits ? (FitFill, FitOutline) : (BlockedFill, BlockedOutline);
        m.SetColor("_Color", fill.WithAlpha(opacity * fill.a));
        m.SetColor("_SColor", outline.WithAlpha(opacity * outline.a));
    }

    public void showMe() => targetOpacity = 1;

    public void showMeFast() => opacity = targetOpacity = 1;

    /// <summary>Dark at once; the next highlight is the plain one unless a piece marks the cell again.</summary>
    public void hideMe()
    {
        opacity = targetOpacity = 0;
        fitShown = false;
    }

    /// <summary>Lit at once, green where the piece fits and red where it does not.</summary>
    public void showFit(bool pieceFits)
    {
        opacity = targetOpacity = 1;
        fitShown = true;
        fits = pieceFits;
    }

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
