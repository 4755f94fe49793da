using System.Globalization;
using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// The looks a player has bought and the one of each kind they wear, read from the preference store and written back
/// to it at each buy and each change. Saved beside the progress under keys of their own:
/// "shop.owned.KIND.LOOK" = 1 for each look bought ("shop.owned.tape.red"), and "shop.chosen.KIND" = the code of the
/// look worn ("shop.chosen.truckPaint" = 2). A value that is not one of these, or a worn look not bought, is one log
/// line, and the default look is worn instead: a damaged save costs at most the looks, never the progress.
/// </summary>
public sealed class Wardrobe
{
    public const string OwnedPrefix = "shop.owned.", ChosenPrefix = "shop.chosen.";

    readonly IPrefs prefs;
    readonly HashSet<ShopLook> owned = new();
    readonly Dictionary<LookKind, ShopLook> worn = new();

    /// <summary>Counts every change of what is worn, so that what wears a look can tell when to change.</summary>
    public int version { get; private set; }

    Wardrobe(IPrefs prefs)
    {
        this.prefs = prefs;
        foreach (var kind in ShopCatalog.Kinds) worn[kind] = ShopCatalog.Of(kind)[0];
    }

    public static string OwnedKey(ShopLook look) => $"{OwnedPrefix}{ShopCatalog.KindKey(look.kind)}.{look.key}";
    public static string ChosenKey(LookKind kind) => $"{ChosenPrefix}{ShopCatalog.KindKey(kind)}";

    /// <summary>What <paramref name="prefs"/> holds of the looks; every value that cannot be worn is one line on <paramref name="log"/>.</summary>
    public static Wardrobe Load(IPrefs prefs, ILog log)
    {
        var w = new Wardrobe(prefs);
        foreach (var kind in ShopCatalog.Kinds)
            foreach (var look in ShopCatalog.Of(kind).Where(l => !l.free))
            {
                var key = OwnedKey(look);
                if (!prefs.HasKey(key)) continue;
                int v = prefs.GetInt(key, int.MinValue);
                if (v == 1) w.owned.Add(look);
                else if (v != 0) log.Warn($"shop: stored \"{key}\" is {Stored(prefs, key)}, not 1 (bought) or 0; the look counts as not bought");
            }
        foreach (var kind in ShopCatalog.Kinds)
        {
            var key = ChosenKey(kind);
            if (!prefs.HasKey(key)) continue;
            int code = prefs.GetInt(key, int.MinValue);
            var look = ShopCatalog.Find(kind, code);
            var fallback = ShopCatalog.Of(kind)[0];
            if (look == null) log.Warn($"shop: stored \"{key}\" is {Stored(prefs, key)}, not a look the shop has; wearing the {Named(fallback)}");
            else if (!w.Owns(look)) log.Warn($"shop: stored \"{key}\" is {code}, the {Named(look)}, which was never bought; wearing the {Named(fallback)}");
            else w.worn[kind] = look;
        }
        return w;
    }

    // A look as the log names it: "red tape", "stars box print".
    static string Named(ShopLook look) => $"{look.key} {ShopCatalog.KindKey(look.kind)}";

    // How a stored value was written: an integer as it is, anything else as the number it reads as.
    static string Stored(IPrefs prefs, string key)
    {
        int v = prefs.GetInt(key, int.MinValue);
        return v != int.MinValue ? v.ToString(CultureInfo.InvariantCulture) : prefs.GetFloat(key, float.NaN).ToString("G9", CultureInfo.InvariantCulture);
    }

    public bool Owns(ShopLook look) => look.free || owned.Contains(look);

    public ShopLook Worn(LookKind kind) => worn[kind];

    /// <summary>What a tap on a look in the shop did.</summary>
    public enum Outcome { Bought, Worn, AlreadyWorn, TooDear }

    /// <summary>
    /// A tap on <paramref name="look"/>: worn already, nothing; bought already (or free), worn now; else bought with
    /// the player's coins if they reach its price, and worn. Each change is written to the store at once, the coins
    /// with it.
    /// </summary>
    public Outcome Tap(ShopLook look)
    {
        if (worn[look.kind] == look) return Outcome.AlreadyWorn;
        bool buying = !Owns(look);
        if (buying)
        {
            if (global.coins < look.price) return Outcome.TooDear;
            owned.Add(look);
            prefs.SetInt(OwnedKey(look), 1);
            global.spendCoins(look.price);
        }
        worn[look.kind] = look;
        prefs.SetInt(ChosenKey(look.kind), look.code);
        prefs.Save();
        version++;
        return buying ? Outcome.Bought : Outcome.Worn;
    }
}
