using System.Numerics;

namespace Parcel.Game.Content;

/// <summary>
/// What tells the pieces of a level apart: each place in a level's list of items has its own colour and its own mark
/// printed on every cell of the piece. The colours were picked so that every pair stays apart in lightness or hue for
/// players with each of the three common kinds of colour blindness as well, and the marks differ even where two
/// colours come close. The truck stage's boxes take the same places in their own list. The authored levels hold at
/// most seven pieces and eight boxes, one per place; a level with more starts again from the first place.
/// </summary>
public static class PieceLooks
{
    public enum Mark { Dot, Ring, Plus, Bars, Diamond, Triangle, TwinDots, Cross }

    public readonly record struct PieceLook(Color body, Mark mark, Color ink);

    static readonly Color DarkInk = Color.Hex("#2b2540");
    static readonly Color LightInk = Color.Hex("#fff8e8");

    /// <summary>In the order a level's items take them: the first five, which most levels use, lie farthest apart.</summary>
    public static readonly PieceLook[] Places =
    {
        new(Color.Hex("#5cc8ff"), Mark.Dot, DarkInk),       // sky blue, light
        new(Color.Hex("#e03a1e"), Mark.Ring, LightInk),     // vermilion, middle
        new(Color.Hex("#ffd43b"), Mark.Plus, DarkInk),      // yellow, the lightest colour
        new(Color.Hex("#3b4cc0"), Mark.Bars, LightInk),     // deep blue, dark
        new(Color.Hex("#f590c0"), Mark.Diamond, DarkInk),   // pink, light
        new(Color.Hex("#0f9d6e"), Mark.Triangle, LightInk), // sea green, middle
        new(Color.Hex("#f8f9fa"), Mark.TwinDots, DarkInk),  // white
        new(Color.Hex("#343a40"), Mark.Cross, LightInk),    // charcoal, the darkest
    };

    /// <summary>The look of the item at <paramref name="place"/> (from 0) in its level's list.</summary>
    public static PieceLook At(int place) => Places[((place % Places.Length) + Places.Length) % Places.Length];

    /// <summary>
    /// Adds the mark of <paramref name="mark"/> to a cell's top, centred at <paramref name="at"/> (the top face's
    /// height), in <paramref name="ink"/>; <paramref name="body"/> fills the hole of the ring. <paramref name="scale"/>
    /// sizes it across: 1 fits a cell of the box stage.
    /// </summary>
    public static void AddMark(MeshMerge into, Mark mark, Vector3 at, Color ink, Color body, float scale = 1f)
    {
        const float t = 0.012f;
        float k = scale;
        var up = new Vector3(0, t / 2, 0);
        switch (mark)
        {
            case Mark.Dot:
                into.CylinderY(at + up, 0.085f * k, t, ink, 20);
                break;
            case Mark.Ring:
                into.CylinderY(at + up, 0.11f * k, t, ink, 24);
                into.CylinderY(at + up * 1.5f, 0.06f * k, t * 1.2f, body, 20);
                break;
            case Mark.Plus:
                into.Block(at + up, new Vector3(0.22f * k, t, 0.065f * k), ink);
                into.Block(at + up, new Vector3(0.065f * k, t, 0.22f * k), ink);
                break;
            case Mark.Bars:
                into.Block(at + up + new Vector3(0, 0, 0.055f * k), new Vector3(0.22f * k, t, 0.05f * k), ink);
                into.Block(at + up - new Vector3(0, 0, 0.055f * k), new Vector3(0.22f * k, t, 0.05f * k), ink);
                break;
            case Mark.Diamond:
                into.CylinderY(at + up, 0.12f * k, t, ink, 4);
                break;
            case Mark.Triangle:
                into.Add(MeshFactory.Cylinder(0.12f * k, t, 3), at + up, ink, Mathx.Euler(0, 90, 0));
                break;
            case Mark.Cross:
                into.Block(at + up, new Vector3(0.24f * k, t, 0.06f * k), ink, 0f, Mathx.Euler(0, 45, 0));
                into.Block(at + up, new Vector3(0.24f * k, t, 0.06f * k), ink, 0f, Mathx.Euler(0, -45, 0));
                break;
            case Mark.TwinDots:
                into.CylinderY(at + up + new Vector3(-0.065f, 0, -0.08f) * k, 0.055f * k, t, ink, 16);
                into.CylinderY(at + up + new Vector3(0.065f, 0, 0.08f) * k, 0.055f * k, t, ink, 16);
                break;
        }
    }
}
