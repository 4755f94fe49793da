using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The shop: a panel over the game that sells looks for coins and puts on the ones bought. It sits on the HUD's
/// object "Shop", always on, so that anything can open it: the HUD's shop button, and any menu that comes later,
/// call <see cref="open"/>. What is bought and worn lives in its <see cref="wardrobe"/>, read when the HUD is made;
/// whatever wears a look (the tape, the boxes, the truck) asks it. While the panel is open its backdrop takes every
/// press, so nothing beneath reacts. Its words come from the string tables, and follow a change of language.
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

    /// <summary>What the status line says: the hint, or what the last tap did (and, for a look too dear, how many coins short).</summary>
    Wardrobe.Outcome? said;
    int short_;

    protected override void Awake()
    {
        _ = wardrobe;
        GameText.Of(scene).changed += Say;
    }

    protected override void OnDestroy() => GameText.Of(scene).changed -= Say;

    public void open()
    {
        global.Pulse(scene, HapticPattern.Selection);
        said = null;
        Say();
        refresh();
        panel?.SetActive(true);
    }

    void Say()
    {
        if (status == null) return;
        var t = GameText.Of(scene).table;
        status.text = said switch
        {
            null => t.shopHint,
            Wardrobe.Outcome.Bought => t.shopBought,
            Wardrobe.Outcome.TooDear => t.ShopTooDear(short_),
            _ => t.shopWorn,
        };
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
        said = outcome;
        short_ = Math.Max(look.price - global.coins, 0);
        Say();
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
