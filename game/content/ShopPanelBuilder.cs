/*
 * Builds the shop's object tree once, shut, and wires it to the shop object that runs it. Build
 * lays out the card from the top down; for each look it calls Swatch, which takes its ground
 * colour from Chip and its pattern from Motif. Presses go back through shop.close and shop.tap,
 * and the parts that change later (coin label, status line, swatches, panel) are stored on shop.
 * Nothing here decides what is owned or worn.
 */
using System.Numerics;
using Parcel.Game.Hud;

using static Parcel.Game.Content.HudLook;

namespace Parcel.Game.Content;

/// <summary>
/// The shop's panel ("ShopPanel"): a dimmed backdrop that takes every press and a card with the coins the player has,
/// a row for each kind of look (tape, tape print, box print, truck paint) with a chip for each look, its price with a
/// coin under it until it is bought, a tick and a gold frame on the one worn, and a line at the foot that says what
/// the last tap did. Every word comes from the string tables, bound to follow a change of language.
/// </summary>
public static class ShopPanelBuilder
{
    static readonly Color Gold = Color.Hex("#fab005");
    static readonly Color CoinGold = Color.Hex("#ffd43b");
    static readonly Color Cardboard = Color.Hex("#d9a066");

    /// <summary>Builds the panel under <paramref name="canvas"/>, shut, and hands it to <paramref name="shop"/>.</summary>
    public static GameObject Build(GameObject canvas, shop shop)
    {
        // The canvas must already belong to a scene, because the string tables are looked up
        // through it.
        var texts = GameText.Of(canvas.scene!);
        var panel = Ui.Stretch(canvas.transform, Names.ShopPanel).gameObject;
        panel.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.25f, 0.55f);

        var card = Card(panel, Gold, new(0.5f, 0.5f), Vector2.Zero, new(980, 1560));

        var title = Element(card, "Title", new(0.5f, 1), new(30, -110), new(500, 120), pivot: new(0.5f, 0.5f));
        texts.Bind(Label(title, "", 96, Color.White, Ink), t => t.shop);
        var bag = Icon(card, "TitleIcon", UiIcon.Cart, Gold, new(110, 110));
        // Both anchors move to the card's top centre, the title's own anchor, so the icon's offset
        // is measured from the same point and the two stay side by side.
        Rect(bag).anchorMin = Rect(bag).anchorMax = new(0.5f, 1);
        Rect(bag).anchoredPosition = new(-170, -110);
        bag.GetComponent<Image>()!.iconDetailColor = Cream;

        var closeObj = Element(card, "Close", new(1, 1), new(-80, -80), new(110, 110));
        Pill(closeObj, Color.Hex("#ff6b6b"), 55);
        Icon(closeObj, "Icon", UiIcon.Close, Color.White, new(70, 70));
        closeObj.AddComponent<Button>().onClick.AddListener(shop.close);

        var coins = Element(card, "Coins", new(0.5f, 1), new(0, -215), new(360, 80), pivot: new(0.5f, 0.5f));
        var coinIcon = Icon(coins, "CoinIcon", UiIcon.Coin, CoinGold, new(70, 70));
        Rect(coinIcon).anchoredPosition = new(-110, 0);
        var coinsValue = Element(coins, "Value", new(0.5f, 0.5f), new(40, 0), new(240, 80));
        shop.coinsText = Label(coinsValue, "0", 60, Ink, Color.Clear);
        shop.coinsText.alignment = TextAnchor.MiddleLeft;

        // Rows follow the order of ShopCatalog.Kinds, 270 units apart: label centres lie at -320,
        // -590, -860 and -1130, with the chips 130 below each. The fourth row's chips are centred
        // at -1260, which leaves room for their prices above the status line on a card 1560 high.
        for (int k = 0; k < ShopCatalog.Kinds.Length; k++)
        {
            var kind = ShopCatalog.Kinds[k];
            float row = -320 - 270 * k;
            var label = Element(card, $"{kind}Label", new(0.5f, 1), new(0, row), new(840, 70), pivot: new(0.5f, 0.5f));
            var text = texts.Bind(Label(label, "", 52, Ink, Color.Clear), KindText(kind));
            text.alignment = TextAnchor.MiddleLeft;
            var looks = ShopCatalog.Of(kind);
            // Centres the row on the card with 180 units between chip centres: four looks land at
            // x = -270, -90, 90 and 270. Dividing by 2f keeps the half step that an even count
            // needs. Five chips reach 435 to each side, inside the card's half width of 490; six
            // would reach 525 and stick out.
            for (int i = 0; i < looks.Count; i++)
                shop.swatches.Add(Swatch(card, looks[i], new Vector2((i - (looks.Count - 1) / 2f) * 180, row - 130), shop));
        }

        var status = Element(card, "Status", new(0.5f, 0), new(0, 70), new(880, 80), pivot: new(0.5f, 0.5f));
        shop.status = Label(status, texts.table.shopHint, 44, Ink, Color.Clear);

        panel.SetActive(false);
        shop.panel = panel;
        return panel;
    }

    /// <summary>
    /// Returns a reader of the table instead of a string, so the binding can fetch the word again
    /// from another language's table. Any kind without an arm of its own gets the truck paint
    /// heading, so a new kind needs one here.
    /// </summary>
    static Func<StringTable, string> KindText(LookKind kind) => kind switch
    {
        LookKind.Tape => t => t.shopTape,
        LookKind.TapePrint => t => t.shopTapePrint,
        LookKind.BoxPrint => t => t.shopBoxPrint,
        _ => t => t.shopTruckPaint,
    };

    /// <summary>
    /// The button's handler captures this call's own look, so each chip reports its own kind and
    /// code. The returned swatch holds references to the parts whose state changes, which spares
    /// searching for them by name.
    /// </summary>
    static shopSwatch Swatch(GameObject card, ShopLook look, Vector2 at, shop shop)
    {
        var go = Element(card, $"Look{look.kind}{look.code}", new(0.5f, 1), at, new(150, 150), pivot: new(0.5f, 0.5f));
        var chip = go.AddComponent<Image>();
        chip.color = Chip(look);
        chip.cornerRadius = 30;
        chip.outlineColor = Color.Hex("#dee2e6");
        chip.outlineWidth = 6;
        var fade = go.AddComponent<CanvasGroup>();
        Motif(go, look);
        go.AddComponent<Button>().onClick.AddListener(() => shop.tap(look.kind, look.code));

        var tick = Element(go, "Tick", new(1, 1), new(10, 10), new(60, 60), pivot: new(1, 1));
        Pill(tick, Gold, 30);
        Icon(tick, "Icon", UiIcon.Check, Color.White, new(40, 40));
        // The disc covers the chip's corner, so it is taken out of hit testing and leaves presses
        // there to the chip.
        tick.GetComponent<Image>()!.raycastTarget = false;
        tick.SetActive(false);

        var price = Element(go, "Price", new(0.5f, 0), new(0, -32), new(170, 56), pivot: new(0.5f, 0.5f));
        var priceCoin = Icon(price, "Coin", UiIcon.Coin, CoinGold, new(40, 40));
        Rect(priceCoin).anchoredPosition = new(-55, 0);
        var priceText = Element(price, "Value", new(0.5f, 0.5f), new(22, 0), new(110, 56));
        var words = Label(priceText, look.price.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Ink, Color.Clear);
        words.alignment = TextAnchor.MiddleLeft;
        // A free look never shows a price, even at first.
        price.SetActive(!look.free);

        var s = go.AddComponent<shopSwatch>();
        s.kind = look.kind;
        s.code = look.code;
        s.frame = chip;
        s.tick = tick;
        s.price = price;
        s.fade = fade;
        return s;
    }

    // The chip's own colour: the tape's, the paint's; prints sit on brown tape or on cardboard.
    static Color Chip(ShopLook look) => look.kind switch
    {
        LookKind.Tape or LookKind.TruckPaint => look.color,
        LookKind.TapePrint => ShopCatalog.Tapes[0].color,
        _ => Cardboard,
    };

    // What the look shows on its chip: a print's pattern in small, a stripe for the truck's cab.
    static void Motif(GameObject chip, ShopLook look)
    {
        // Tape prints are drawn in the first tape's ink because Chip gives them that tape's colour
        // as ground; the two must keep using the same tape. Box prints use the look's own colour.
        var ink = look.kind == LookKind.TapePrint ? ShopCatalog.Tapes[0].printInk : look.color;
        void Bit(string name, Vector2 at, Vector2 size, float radius, Color color)
        {
            var b = Element(chip, name, new(0.5f, 0.5f), at, size);
            var i = b.AddComponent<Image>();
            i.color = color;
            i.cornerRadius = radius;
            i.raycastTarget = false;
        }
        // Prints are matched by key and there is no default arm: a print whose key is not listed
        // shows only its ground colour, without an error.
        switch (look.kind, look.key)
        {
            case (LookKind.TruckPaint, _):
                Bit("Stripe", new(0, -10), new(120, 16), 4, Color.Hex("#fff4d6"));
                Bit("Window", new(0, 30), new(90, 34), 8, Color.Hex("#bfe8ff"));
                break;
            case (LookKind.Tape, _):
                Bit("Shine", new(-30, 30), new(30, 60), 12, Color.White.WithAlpha(0.35f));
                break;
            case (LookKind.TapePrint, "stripes"):
                for (int i = -1; i <= 1; i++) Bit($"Stripe{i}", new(0, i * 38), new(120, 16), 3, ink);
                break;
            case (LookKind.TapePrint, "dots"):
                for (int i = -1; i <= 1; i++) Bit($"Dot{i}", new(0, i * 40), new(24, 24), 6, ink);
                break;
            case (LookKind.TapePrint, "edges"):
                Bit("EdgeLeft", new(-48, 0), new(14, 120), 4, ink);
                Bit("EdgeRight", new(48, 0), new(14, 120), 4, ink);
                break;
            case (LookKind.TapePrint, "checks"):
                // Fills the cells of a 3 × 3 grid whose indices add up to an even number: the four
                // corners and the middle. Negative sums work too, as -1 % 2 is -1 in C#, which is
                // not 0.
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        if ((i + j) % 2 == 0) Bit($"Check{i}{j}", new(i * 34, j * 34), new(32, 32), 3, ink);
                break;
            case (LookKind.BoxPrint, "stars"):
                foreach (var (x, y) in new[] { (-30, 28), (32, 18), (-8, -32) }) IconBit(chip, UiIcon.Star, new(x, y), 44, ink);
                break;
            case (LookKind.BoxPrint, "dots"):
                // A radius of 13 on a 26 unit square makes a full circle, unlike the tape's dots,
                // which are squares with rounded corners.
                foreach (var (x, y) in new[] { (-34, 30), (30, 30), (-2, -2), (-34, -34), (30, -34) }) Bit($"Dot{x}{y}", new(x, y), new(26, 26), 13, ink);
                break;
            case (LookKind.BoxPrint, "arrows"):
                foreach (var y in new[] { 30, -30 }) IconBit(chip, UiIcon.Next, new(0, y), 50, ink);
                break;
            case (LookKind.BoxPrint, "stripes"):
                for (int i = -1; i <= 1; i++) Bit($"Stripe{i}", new(i * 36, 0), new(16, 100), 4, ink);
                break;
        }
    }

    /// <summary>
    /// Marks are named after their icon alone, so the three stars on one chip share a name.
    /// </summary>
    static void IconBit(GameObject chip, UiIcon icon, Vector2 at, float size, Color color)
    {
        var go = Icon(chip, $"{icon}Mark", icon, color, new(size, size));
        Rect(go).anchoredPosition = at;
    }

}
