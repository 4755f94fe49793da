namespace Parcel.Game.Hud;

/// <summary>The four things the shop dresses: the tape's colour, the print on the tape, the print on the boxes, the truck's paint.</summary>
public enum LookKind { Tape, TapePrint, BoxPrint, TruckPaint }

/// <summary>
/// One look the shop sells: its kind, its code within the kind (what the saves hold; 0 is the look the game starts
/// with, free), the word its saves are keyed by, its price in coins, and its colour: the tape roll's, the truck's
/// paint, or the ink of a print. A tape colour also says how its strip looks as laid (translucent), the colour of the
/// roll's cut ends, and the ink a print on it takes.
/// </summary>
public sealed record ShopLook(LookKind kind, int code, string key, int price, Color color)
{
    public Color strip { get; init; } = Color.White;
    public Color rollEnds { get; init; } = Color.White;
    public Color printInk { get; init; } = Color.White;
    public bool free => price == 0;
}

/// <summary>
/// Every look the shop sells, by kind, in the order the shop shows them. A look's code is its place in its kind's
/// list and is saved: new looks go at the end of a list, and none is ever taken out. The prices climb so that a
/// player who wins every level can buy something new every two or three levels; the first of each kind comes within
/// the first few.
/// </summary>
public static class ShopCatalog
{
    public static readonly IReadOnlyList<ShopLook> Tapes = new[]
    {
        new ShopLook(LookKind.Tape, 0, "brown", 0, Color.Hex("#c98a3c")) { strip = new Color(0.56f, 0.33f, 0.11f, 0.58f), rollEnds = Color.Hex("#a86b24"), printInk = Color.Hex("#fff4d6") },
        new ShopLook(LookKind.Tape, 1, "clear", 150, Color.Hex("#e9e4d4")) { strip = new Color(0.93f, 0.93f, 0.88f, 0.45f), rollEnds = Color.Hex("#cfc6b0"), printInk = Color.Hex("#e03131") },
        new ShopLook(LookKind.Tape, 2, "red", 200, Color.Hex("#e03131")) { strip = new Color(0.86f, 0.16f, 0.16f, 0.72f), rollEnds = Color.Hex("#b02525"), printInk = Color.Hex("#fff8e8") },
        new ShopLook(LookKind.Tape, 3, "blue", 250, Color.Hex("#1c7ed6")) { strip = new Color(0.11f, 0.46f, 0.86f, 0.72f), rollEnds = Color.Hex("#1864ab"), printInk = Color.Hex("#fff8e8") },
        new ShopLook(LookKind.Tape, 4, "green", 300, Color.Hex("#37b24d")) { strip = new Color(0.2f, 0.66f, 0.3f, 0.72f), rollEnds = Color.Hex("#2b8a3e"), printInk = Color.Hex("#fff8e8") },
    };

    /// <summary>The prints the tape strip takes; the print's ink is the tape colour's.</summary>
    public static readonly IReadOnlyList<ShopLook> TapePrints = new[]
    {
        new ShopLook(LookKind.TapePrint, 0, "plain", 0, Color.Clear),
        new ShopLook(LookKind.TapePrint, 1, "stripes", 300, Color.Clear),
        new ShopLook(LookKind.TapePrint, 2, "dots", 350, Color.Clear),
        new ShopLook(LookKind.TapePrint, 3, "edges", 400, Color.Clear),
        new ShopLook(LookKind.TapePrint, 4, "checks", 500, Color.Clear),
    };

    /// <summary>The prints on the cardboard: the box the player packs and the packed boxes the truck takes.</summary>
    public static readonly IReadOnlyList<ShopLook> BoxPrints = new[]
    {
        new ShopLook(LookKind.BoxPrint, 0, "plain", 0, Color.Clear),
        new ShopLook(LookKind.BoxPrint, 1, "stars", 400, Color.Hex("#fffaf0")),
        new ShopLook(LookKind.BoxPrint, 2, "dots", 450, Color.Hex("#e64980")),
        new ShopLook(LookKind.BoxPrint, 3, "arrows", 550, Color.Hex("#343a40")),
        new ShopLook(LookKind.BoxPrint, 4, "stripes", 650, Color.Hex("#1c7ed6")),
    };

    public static readonly IReadOnlyList<ShopLook> TruckPaints = new[]
    {
        new ShopLook(LookKind.TruckPaint, 0, "blue", 0, Color.Hex("#3d9df3")),
        new ShopLook(LookKind.TruckPaint, 1, "red", 500, Color.Hex("#e8453c")),
        new ShopLook(LookKind.TruckPaint, 2, "yellow", 650, Color.Hex("#fab005")),
        new ShopLook(LookKind.TruckPaint, 3, "green", 800, Color.Hex("#2f9e44")),
        new ShopLook(LookKind.TruckPaint, 4, "purple", 1000, Color.Hex("#7048e8")),
    };

    public static readonly LookKind[] Kinds = { LookKind.Tape, LookKind.TapePrint, LookKind.BoxPrint, LookKind.TruckPaint };

    public static IReadOnlyList<ShopLook> Of(LookKind kind) => kind switch
    {
        LookKind.Tape => Tapes,
        LookKind.TapePrint => TapePrints,
        LookKind.BoxPrint => BoxPrints,
        _ => TruckPaints,
    };

    /// <summary>The look of <paramref name="kind"/> with <paramref name="code"/>, or null when there is none.</summary>
    public static ShopLook? Find(LookKind kind, int code)
    {
        var list = Of(kind);
        return code >= 0 && code < list.Count ? list[code] : null;
    }

    /// <summary>The word a kind's saves are keyed by.</summary>
    public static string KindKey(LookKind kind) => kind switch
    {
        LookKind.Tape => "tape",
        LookKind.TapePrint => "tapePrint",
        LookKind.BoxPrint => "boxPrint",
        _ => "truckPaint",
    };
}
