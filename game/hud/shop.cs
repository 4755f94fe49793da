using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The shop: a panel over the game that sells looks for coins and puts on the ones bought. It sits on the HUD's
/// object "Shop", always on, so that anything can open it: the HUD's shop button, and any menu that comes later,
/// call <see cref="open"/>. What is bought and worn lives in its <see cref="wardrobe"/>, read when the HUD is made;
/// whatever wears a look (the tape, the boxes, the truck) asks it. While the panel is open its backdrop takes every
/// press, so nothing beneath reacts.
/// </summary>
public sealed class shop : Component
{
    public GameObject? panel;
    /// <summary>The panel's coin total and its line saying what the last tap did.</summary>
    public Text? coinsText, status;
    /// <summary>The looks on the panel, each shown as bought, worn or priced.</summary>
    public List<shopSwatch> swatches = new();
    /// <summary>What the last tap did ("Bought", "Worn", "AlreadyWorn", "TooDear"), for whoever watches the panel.</summary>
    public string lastTap = "";

    Wardrobe? looks;
    public Wardrobe wardrobe => looks ??= Wardrobe.Load(scene.services.prefs, scene.services.log);

    public bool isOpen => panel != null && panel.activeSelf;

    protected override void Awake() => _ = wardrobe;

    public void open()
    {
        global.Pulse(scene, HapticPattern.Selection);
        if (status != null) status.text = ShopTexts.Hint;
        refresh();
        panel?.SetActive(true);
    }

    public void close()
    {
        global.Pulse(scene, HapticPattern.Selection);
        panel?.SetActive(false);
    }

    /// <summary>A tap on the look <paramref name="code"/> of <paramref name="kind"/>: buys or wears it, and says so.</summary>
    public void tap(LookKind kind, int code)
    {
        if (ShopCatalog.Find(kind, code) is not ShopLook look) return;
        var outcome = wardrobe.Tap(look);
        lastTap = outcome.ToString();
        global.Pulse(scene, outcome switch
        {
            Wardrobe.Outcome.Bought => HapticPattern.Success,
            Wardrobe.Outcome.TooDear => HapticPattern.Failure,
            _ => HapticPattern.Selection,
        });
        if (status != null)
            status.text = outcome switch
            {
                Wardrobe.Outcome.Bought => ShopTexts.Bought(look),
                Wardrobe.Outcome.TooDear => ShopTexts.TooDear(look, global.coins),
                _ => ShopTexts.Worn(look),
            };
        if (outcome == Wardrobe.Outcome.Bought) scene.Find(Names.Canvas)?.GetComponent<ui>()?.setCoins(global.coins);
        refresh();
    }

    /// <summary>Shows each look as worn, bought or priced (dimmed while the coins do not reach it), and the coins.</summary>
    public void refresh()
    {
        if (coinsText != null) coinsText.text = global.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var s in swatches)
        {
            if (ShopCatalog.Find(s.kind, s.code) is not ShopLook look) continue;
            bool worn = wardrobe.Worn(s.kind) == look, owned = wardrobe.Owns(look);
            s.Show(worn, owned, owned || global.coins >= look.price);
        }
    }
}
