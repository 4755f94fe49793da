/*
 * Builds the shop's English wording from a look's kind, key and price, holding no state. Name
 * picks its words by kind first, because keys such as "red" and "stripes" recur across kinds, and
 * the three message methods put its result in front; a key without an arm comes out as the raw
 * key.
 */
namespace Parcel.Game.Hud;

/// <summary>Every text the shop shows, in one place, so that they can be put into another language together.</summary>
public static class ShopTexts
{
    public const string Title = "Shop";
    public const string Hint = "Tap a look to buy it, or to wear one you have";
    public const string Wearing = "Wearing";

    /// <summary>
    /// The last arm takes TruckPaint and any value not listed, as ShopCatalog.Of does, so a new
    /// kind would read "Truck paint" until it has its own arm.
    /// </summary>
    public static string Kind(LookKind kind) => kind switch
    {
        LookKind.Tape => "Tape",
        LookKind.TapePrint => "Tape print",
        LookKind.BoxPrint => "Box print",
        _ => "Truck paint",
    };

    /// <summary>The look's name as the shop says it: "Red tape", "Stars on the boxes".</summary>
    public static string Name(ShopLook look) => look.kind switch
    {
        LookKind.Tape => look.key switch { "brown" => "Brown tape", "clear" => "Clear tape", "red" => "Red tape", "blue" => "Blue tape", "green" => "Green tape", _ => look.key },
        LookKind.TapePrint => look.key switch { "plain" => "Plain tape", "stripes" => "Striped tape", "dots" => "Dotted tape", "edges" => "Edged tape", "checks" => "Checked tape", _ => look.key },
        LookKind.BoxPrint => look.key switch { "plain" => "Plain boxes", "stars" => "Stars on the boxes", "dots" => "Dots on the boxes", "arrows" => "Arrows on the boxes", "stripes" => "Stripes on the boxes", _ => look.key },
        _ => look.key switch { "blue" => "Blue truck", "red" => "Red truck", "yellow" => "Yellow truck", "green" => "Green truck", "purple" => "Purple truck", _ => look.key },
    };

    public static string Bought(ShopLook look) => $"{Name(look)}: yours!";
    public static string Worn(ShopLook look) => $"{Name(look)} on";
    /// <summary>
    /// Expects coins below the price, as when Wardrobe.Tap returns TooDear: red tape at 200 with 80
    /// coins gives "Red tape: 120 coins more to go".
    /// </summary>
    public static string TooDear(ShopLook look, int coins) => $"{Name(look)}: {look.price - coins} coins more to go";
    /// <summary>
    /// Digits only, without group separators; a free look gives "0".
    /// </summary>
    public static string Price(ShopLook look) => look.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
