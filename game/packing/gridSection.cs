using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>
/// One cell of a placement grid: a highlight that fades towards its target strength. A cell under a carried piece
/// also tells whether the piece fits there: filled green where it does, red where another piece already lies, and
/// there marked with a cross as well, so that the two read apart without their colours.
/// </summary>
public sealed class gridSection : Component
{
    const float FadeRate = 5f;
    /// <summary>How far over the surface it marks the cell's copy lies.</summary>
    const float Lift = 0.012f;
    static readonly Color Fill = new(1f, 139f / 255f, 4f / 255f, 25f / 255f);
    static readonly Color Outline = new(1f, 245f / 255f, 32f / 255f, 159f / 255f);
    static readonly Color FitFill = Color.Hex("#40c057").WithAlpha(0.62f);
    static readonly Color FitOutline = Color.Hex("#ebfbee").WithAlpha(0.95f);
    static readonly Color BlockedFill = Color.Hex("#fa5252").WithAlpha(0.66f);
    static readonly Color BlockedOutline = Color.Hex("#fff5f5").WithAlpha(0.95f);

    /// <summary>Share of the highlight that shows through what hides the cell: a free cell under the carried piece, a taken one under the piece that lies on it.</summary>
    const float ThroughShare = 0.45f, BlockedThroughShare = 0.85f;

    public MeshRenderer? rend;
    /// <summary>Optional: the cell's faint copy drawn over whatever stands in front of it (see <see cref="Material.seenThrough"/>).</summary>
    public MeshRenderer? through;
    /// <summary>Optional: the cross shown where a carried piece does not fit, over whatever hides the cell.</summary>
    public MeshRenderer? blockedMark;
    public float opacity;
    public float targetOpacity;
    /// <summary>The cell shows whether a carried piece fits (<see cref="fits"/>) instead of the plain highlight.</summary>
    public bool fitShown;
    /// <summary>A carried piece would lie here on the floor, nothing under it.</summary>
    public bool fits;
    /// <summary>Height of what the carried piece would land on here: the floor, or the top of the piece in the way.</summary>
    public float fitHeight;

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
        ShowMark();
        if (through == null) return;
        // Only a carried piece's footprint shows through: the plain highlight stays where it is seen.
        bool show = fitShown && opacity > 0.01f && rend.enabled;
        if (through.enabled != show) through.enabled = show;
        if (!show) return;
        // Over the piece in the way, where the carried one would land.
        var at = transform.position;
        through.transform.position = new Vector3(at.X, MathF.Max(at.Y, fitHeight + Lift), at.Z);
        float share = fits ? ThroughShare : BlockedThroughShare;
        var t = through.material;
        t.SetColor("_Color", fill.WithAlpha(opacity * fill.a * share));
        t.SetColor("_SColor", outline.WithAlpha(opacity * outline.a * share));
    }

    // The cross of a blocked cell lies on what the carried piece would land on, a little over the cell's copy.
    void ShowMark()
    {
        if (blockedMark == null) return;
        bool show = fitShown && !fits && opacity > 0.01f && rend!.enabled;
        if (blockedMark.enabled != show) blockedMark.enabled = show;
        if (!show) return;
        var at = transform.position;
        blockedMark.transform.position = new Vector3(at.X, MathF.Max(at.Y, fitHeight) + 2 * Lift, at.Z);
        var mat = blockedMark.material;
        mat.color = mat.color.WithAlpha(0.95f * opacity);
    }

    public void showMe() => targetOpacity = 1;

    public void showMeFast() => opacity = targetOpacity = 1;

    /// <summary>Dark at once; the next highlight is the plain one unless a piece marks the cell again.</summary>
    public void hideMe()
    {
        opacity = targetOpacity = 0;
        fitShown = false;
    }

    /// <summary>
    /// Green where the piece fits and red where it does not, lit at once or, with <paramref name="fade"/>, fading in
    /// as the plain highlight does; <paramref name="landsAt"/> is the height it would land on.
    /// </summary>
    public void showFit(bool pieceFits, float landsAt, bool fade = false)
    {
        targetOpacity = 1;
        if (!fade) opacity = 1;
        fitShown = true;
        fits = pieceFits;
        fitHeight = landsAt;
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
