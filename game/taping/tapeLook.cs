using Parcel.Game.Hud;

namespace Parcel.Game.Taping;

/// <summary>
/// Dresses the tape dispenser in the tape the player wears: the roll and the tape running off it in the tape's
/// colour, the roll's cut ends a shade darker, and the strip the drawer lays in its colour and print. It asks the
/// HUD's "Shop" when the dispenser starts and whenever what is worn changes; a change while taping shows on the
/// rest of the strip. Without a shop, the first tape.
/// </summary>
public sealed class tapeLook : Component
{
    public MeshRenderer[] roll = Array.Empty<MeshRenderer>();
    public MeshRenderer[] rollEnds = Array.Empty<MeshRenderer>();
    public MeshTrailDrawer? drawer;
    /// <summary>The codes of the tape and the print worn; −1 before the first.</summary>
    public int tapeWorn = -1, printWorn = -1;

    shop? source;
    int seen = -1;

    protected override void Start()
    {
        source = scene.Find(Names.Shop)?.GetComponent<shop>();
        Wear();
    }

    protected override void Update()
    {
        if (source != null && source.wardrobe.version != seen) Wear();
    }

    void Wear()
    {
        seen = source?.wardrobe.version ?? 0;
        var tape = source?.wardrobe.Worn(LookKind.Tape) ?? ShopCatalog.Tapes[0];
        var print = source?.wardrobe.Worn(LookKind.TapePrint) ?? ShopCatalog.TapePrints[0];
        if (tape.code == tapeWorn && print.code == printWorn) return;
        (tapeWorn, printWorn) = (tape.code, print.code);
        // The parts' materials are the dispenser's own, shared with the template it was made from, which wears the
        // same tape: there is one dispenser at a time.
        foreach (var r in roll) r.sharedMaterial?.SetColor("_Color", tape.color);
        foreach (var r in rollEnds) r.sharedMaterial?.SetColor("_Color", tape.rollEnds);
        if (drawer?.material == null) return;
        // The strip takes its colours from its quads (the print's, or the tape's own on plain tape, and a warning red
        // where it runs beside the seam), the material keeping only the tape's translucency.
        drawer.material.color = new Color(1, 1, 1, tape.strip.a);
        drawer.laidColor = tape.strip.WithAlpha(1);
        int segments = Math.Max((drawer.shape?.pathPoints.Length ?? 2) - 1, 1);
        drawer.print = print.code == 0 ? null : new TapePrint(print.code, tape.strip.WithAlpha(1), tape.printInk, segments);
    }
}
