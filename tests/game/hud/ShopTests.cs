/*
 * Taps looks in the shop of a game run without a window and follows each tap into the wardrobe,
 * the coins, the in-memory preferences and the meshes and materials of both stages. Most tests
 * call shop.tap with a kind and a code and read the outcome from lastTap, while the panel's test
 * goes through the canvas. A restart is played by copying the saved keys into a second GameRun.
 * global.coins is static, so it speaks for the run started last.
 */
using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>
/// The shop: looks bought with coins and worn, what is saved of them and read back, what a damaged save costs, and
/// where the looks show.
/// </summary>
[Collection(GameCollection.Name)]
public class ShopTests
{
    /// <summary>
    /// Looks are picked by their place in the catalogue, and prices, codes and colours are read
    /// from the entry. Reordering the catalogue breaks tests that spell out a key, such as
    /// shop.owned.tape.red for the tape at index 2.
    /// </summary>
    static ShopLook Red => ShopCatalog.Tapes[2];
    static ShopLook Blue => ShopCatalog.Tapes[3];
    static ShopLook Stars => ShopCatalog.BoxPrints[1];
    static ShopLook RedTruck => ShopCatalog.TruckPaints[1];

    static shop Shop(GameRun run) => run.Get<shop>(Names.Shop);

    /// <summary>
    /// Writes the coins and the levels 5 and 9 before the game starts, so that it loads them as a
    /// save. The extra action runs last and can add keys or replace these.
    /// </summary>
    static GameRun Run(int coins, Action<MemoryPrefs>? more = null) =>
        new GameRun(p => { p.SetInt("coins", coins); p.SetInt("level", 5); p.SetInt("loopLevel", 9); more?.Invoke(p); }).Started();

    [Fact]
    public void Buying_TakesThePrice_WearsTheLook_AndSavesBothAtOnce_LeavingTheLevelsAsSaved()
    {
        var run = Run(500);
        var shop = Shop(run);
        // Counted after the start, so saves made while the game loads do not enter the comparison
        // below.
        int saves = run.prefs.saves;

        shop.tap(LookKind.Tape, Red.code);

        Assert.Equal("Bought", shop.lastTap);
        Assert.Equal(500 - Red.price, global.coins);
        Assert.Equal((500 - Red.price).ToString(), run.coinsLabel);
        Assert.Equal(Red, shop.wardrobe.Worn(LookKind.Tape));
        // The key is spelled out here, not built with Wardrobe.OwnedKey, so a changed key, which
        // would orphan what players have already bought, fails this test.
        Assert.Equal(1, run.prefs.GetInt("shop.owned.tape.red"));
        Assert.Equal(Red.code, run.prefs.GetInt("shop.chosen.tape"));
        Assert.Equal(500 - Red.price, run.prefs.GetInt("coins"));
        // One save covers the bought mark, the chosen code and the coins together.
        Assert.Equal(saves + 1, run.prefs.saves);
        // A purchase is no progress: the level counters stay as the last save left them.
        Assert.Equal((5, 9), (run.prefs.GetInt("level"), run.prefs.GetInt("loopLevel")));
        Assert.Contains("haptic success", run.log.Messages);
    }

    [Fact]
    public void ALookTheCoinsDoNotReach_IsNotBought_AndNothingIsSaved()
    {
        // One coin short, the closest miss there is; the status line is later expected to name
        // that 1 as what is lacking.
        var run = Run(Red.price - 1);
        var shop = Shop(run);
        int saves = run.prefs.saves;

        shop.tap(LookKind.Tape, Red.code);

        Assert.Equal("TooDear", shop.lastTap);
        Assert.Equal(Red.price - 1, global.coins);
        Assert.Equal(ShopCatalog.Tapes[0], shop.wardrobe.Worn(LookKind.Tape));
        Assert.False(shop.wardrobe.Owns(Red));
        Assert.False(run.prefs.HasKey("shop.owned.tape.red"));
        Assert.Equal(saves, run.prefs.saves);
        Assert.Equal(GameText.Of(run.scene).table.ShopTooDear(1), shop.status!.text);
    }

    [Fact]
    public void ALookBought_IsWornAgainForNothing_TheWornOneTapsToNothing_AndTheFirstIsFree()
    {
        var run = Run(1000);
        var shop = Shop(run);
        shop.tap(LookKind.Tape, Red.code);
        shop.tap(LookKind.Tape, Blue.code);
        // Both tapes are paid for and the blue one is worn, so the next tap on red changes only
        // what is worn: no coins go, and one save follows.
        int coins = global.coins, saves = run.prefs.saves;

        shop.tap(LookKind.Tape, Red.code);
        Assert.Equal(("Worn", coins, Red.code), (shop.lastTap, global.coins, run.prefs.GetInt("shop.chosen.tape")));
        Assert.Equal(saves + 1, run.prefs.saves);

        shop.tap(LookKind.Tape, Red.code);
        // Still the one save from the tap before: tapping what is already worn writes nothing.
        Assert.Equal(("AlreadyWorn", saves + 1), (shop.lastTap, run.prefs.saves));

        shop.tap(LookKind.Tape, 0);
        Assert.Equal(("Worn", coins, 0), (shop.lastTap, global.coins, run.prefs.GetInt("shop.chosen.tape")));
        Assert.True(shop.wardrobe.Owns(Red) && shop.wardrobe.Owns(Blue));
    }

    /// <summary>
    /// Each look's bought mark, each kind's chosen code and the coins. Built from the catalogue, so
    /// a look added there is carried over the restart too; the level counters are not among them.
    /// </summary>
    static readonly string[] ShopKeys = ShopCatalog.Kinds.SelectMany(k => ShopCatalog.Of(k)).Select(Wardrobe.OwnedKey)
        .Concat(ShopCatalog.Kinds.Select(Wardrobe.ChosenKey)).Append("coins").ToArray();

    /// <summary>
    /// Returns the renderer whether or not it is enabled, since a print that is not worn is still
    /// there, only switched off.
    /// </summary>
    static MeshRenderer PrintOn(GameRun run, string path) => run.scene.Find(Names.BoxStage)!.transform.FindDeep(path)!.gameObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void WhatWasBoughtAndWorn_IsWornAgainAfterARestart_OnTheTapeTheBoxesAndTheTruck()
    {
        var first = Run(3000);
        var shop = Shop(first);
        shop.tap(LookKind.Tape, Red.code);
        shop.tap(LookKind.Tape, Blue.code);
        // Red goes back on after blue was bought, so the restart has to bring back the tape worn
        // last and not the one bought last.
        shop.tap(LookKind.Tape, Red.code);
        shop.tap(LookKind.TapePrint, 1);
        shop.tap(LookKind.BoxPrint, Stars.code);
        shop.tap(LookKind.TruckPaint, RedTruck.code);
        first.host.Step();
        // Worn at once, in the stage on screen: the box's flaps wear the stars.
        Assert.True(PrintOn(first, "Print").enabled);

        // Keys that were never written are skipped, so the second run finds them absent as well
        // and not filled in with a number.
        var saved = ShopKeys.Where(first.prefs.HasKey).ToDictionary(k => k, k => first.prefs.GetInt(k));
        var again = new GameRun(p => { foreach (var (k, v) in saved) p.SetInt(k, v); }).Started();
        var w = Shop(again).wardrobe;
        Assert.Equal((Red, ShopCatalog.TapePrints[1], Stars, RedTruck), (w.Worn(LookKind.Tape), w.Worn(LookKind.TapePrint), w.Worn(LookKind.BoxPrint), w.Worn(LookKind.TruckPaint)));
        Assert.True(w.Owns(Blue));
        // Red was tapped twice but its price is taken off once, as the second tap only put it back
        // on.
        Assert.Equal(3000 - Red.price - Blue.price - ShopCatalog.TapePrints[1].price - Stars.price - RedTruck.price, global.coins);
        // Lines starting with "shop:" report saved values that were not accepted; a sound save
        // must load without one.
        Assert.DoesNotContain(again.log.Messages, m => m.StartsWith("shop:", StringComparison.Ordinal));

        // The box stage: the dispenser's roll and strip in red, printed; the flaps and the walls in stars.
        var dispenser = again.scene.Find(Names.TapeDispenser)!;
        var looks = dispenser.GetComponent<tapeLook>()!;
        Assert.Equal(Red.color, looks.roll[0].sharedMaterial!.color);
        // With a print on, the material is white and keeps only the strip's alpha, so it adds no
        // tint of its own to the printed strip.
        Assert.Equal(new Color(1, 1, 1, Red.strip.a), looks.drawer!.material!.color);
        Assert.Equal(1, looks.drawer.print!.pattern);
        foreach (var flap in new[] { "Cover1", "Cover2" })
        {
            var print = again.scene.Find(flap)!.transform.FindDeep("Print")!.gameObject.GetComponent<MeshRenderer>()!;
            // The mesh is checked along with the switch, because an enabled renderer with no
            // vertices would show nothing.
            Assert.True(print.enabled && print.mesh != null && print.mesh.vertexCount > 0, flap);
        }
        // The truck stage: the packed boxes in stars, the cab in red.
        again.Entered();
        Assert.All(again.Boxes(), b => Assert.True(b.transform.Find("Print")!.gameObject.GetComponent<MeshRenderer>()!.enabled, b.name));
        var cab = again.scene.Find(Names.Truck)!.transform.FindDeep("Cab")!.gameObject;
        Assert.Equal(RedTruck.code, cab.GetComponent<wornLook>()!.worn);
        // The paint sits in the mesh's vertex colours. The worn code alone would not show that the
        // cab was really recoloured, so at least one vertex must have the paint's colour.
        Assert.Contains(cab.GetComponent<MeshRenderer>()!.mesh!.colors, c => c == RedTruck.color);
    }

    [Fact]
    public void Unbought_TheLooksAreThoseTheGameAlwaysHad()
    {
        var run = Run(0);
        var looks = run.scene.Find(Names.TapeDispenser)!.GetComponent<tapeLook>()!;
        // The strip as drawn: the material's translucency over the colour its plain quads take.
        var m = looks.drawer!.material!.color;
        var laid = looks.drawer.laidColor;
        // What is seen is the product of the two colours, channel by channel: a material alpha of
        // 0.8 over a laid alpha of 1 gives 0.8. Checking either one alone would miss a change in
        // the other.
        Assert.Equal(ShopCatalog.Tapes[0].strip, new Color(m.r * laid.r, m.g * laid.g, m.b * laid.b, m.a * laid.a));
        Assert.Null(looks.drawer.print);
        Assert.False(PrintOn(run, "Print").enabled);
        run.Entered();
        Assert.All(run.Boxes(), b => Assert.False(b.transform.Find("Print")!.gameObject.GetComponent<MeshRenderer>()!.enabled));
        Assert.Equal(0, run.scene.Find(Names.Truck)!.transform.FindDeep("Cab")!.gameObject.GetComponent<wornLook>()!.worn);
    }

    /// <summary>
    /// Each row holds a key, the value stored under it and words the log line must contain. The
    /// value is a double so that one column can carry both whole numbers and fractions.
    /// </summary>
    public static TheoryData<string, double, string> Corrupt => new()
    {
        // A look the shop does not have, a look never bought, a value that is no code at all.
        { "shop.chosen.tape", 9, "not a look the shop has" },
        { "shop.chosen.tape", -1, "not a look the shop has" },
        { "shop.chosen.tape", 2, "never bought" },
        { "shop.chosen.truckPaint", 2.5, "is 2.5, not a look" },
        // A bought mark that is neither 1 nor 0 counts as not bought: the look it would let be worn is not worn.
        { "shop.owned.tape.red", 7, "not 1 (bought) or 0" },
        { "shop.owned.tape.red", 0.5, "not 1 (bought) or 0" },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void ACorruptOrUnknownValue_WearsTheDefaultLook_WithOneLogLine_AndCostsNothingElse(string key, double value, string said)
    {
        var run = Run(400, p =>
        {
            // Whole values are stored as ints and the others as floats, so 2.5 and 0.5 reach the
            // wardrobe as a type it does not expect under that key.
            if (value == Math.Floor(value)) p.SetInt(key, (int)value);
            else p.SetFloat(key, (float)value);
            // A damaged bought mark matters only if its look is chosen. Without this the default
            // tape would be worn anyway, and the check below would prove nothing.
            if (key.StartsWith("shop.owned.", StringComparison.Ordinal)) p.SetInt("shop.chosen.tape", Red.code);
        });
        var w = Shop(run).wardrobe;
        foreach (var kind in ShopCatalog.Kinds) Assert.Equal(ShopCatalog.Of(kind)[0], w.Worn(kind));
        Assert.False(w.Owns(Red));
        var lines = run.log.Messages.Where(m => m.StartsWith("shop:", StringComparison.Ordinal)).ToList();
        // More than one line is allowed, since a bad bought mark can also turn down the choice
        // that rests on it; each must say what is worn instead or that the look counts as not
        // bought.
        Assert.True(lines.Count >= 1 && lines.All(l => l.Contains("wearing") || l.Contains("counts as not bought")), string.Join(" | ", lines));
        Assert.Contains(lines, l => l.Contains($"\"{key}\"") && l.Contains(said));
        // The progress and the coins load as they were.
        Assert.Equal((5, 9, 400), (global.currentLevel, global.loopLevel, global.coins));
        // And the look can still be bought.
        Shop(run).tap(LookKind.Tape, Red.code);
        // The wardrobe was fetched before the tap and shows the purchase, so the shop goes on
        // using the same object after a damaged load.
        Assert.Equal(Red, w.Worn(LookKind.Tape));
    }

    [Fact]
    public void ThePanel_OpensFromTheHudsButton_ShowsPricesAndTheWornLook_TakesEveryPress_AndClosesAgain()
    {
        // The sum has to lie between two prices: enough for the red tape, too little for the red
        // truck, so that both kinds of chip are on show.
        var run = Run(300);
        var shop = Shop(run);
        Assert.False(shop.isOpen);
        run.Tap(run.scene.Find(Names.ShopButton)!);
        Assert.True(shop.isOpen);
        Assert.Equal("300", shop.coinsText!.text);
        // Looks the chip up afresh on each call, and Single throws if a look has no chip or more
        // than one.
        shopSwatch Chip(ShopLook look) => shop.swatches.Single(s => s.kind == look.kind && s.code == look.code);
        Assert.True(Chip(ShopCatalog.Tapes[0]).worn);
        Assert.True(Chip(Red).affordable && !Chip(Red).owned && Chip(Red).price!.activeSelf);
        Assert.False(Chip(RedTruck).affordable);

        // A tap on a chip buys it, through the canvas as a player's finger does.
        run.Tap(Chip(Red).gameObject);
        Assert.Equal(Red, shop.wardrobe.Worn(LookKind.Tape));
        Assert.True(Chip(Red).worn && Chip(Red).tick!.activeSelf && !Chip(Red).price!.activeSelf);
        Assert.False(Chip(ShopCatalog.Tapes[0]).worn);
        Assert.Equal((300 - Red.price).ToString(), shop.coinsText.text);

        // While it is open, a press on the backdrop over a piece on the table picks nothing up.
        var piece = run.scene.FindGameObjectsWithTag("Item")[0];
        // The pointer goes to the very spot where the piece is drawn, so the press would be aimed
        // at it if the open panel did not take it.
        var s = run.scene.mainCamera!.WorldToScreenPoint(piece.transform.position);
        run.host.pointer = new Vector2(s.X, s.Y);
        run.host.pointerDown = true;
        // The press is held for three frames, giving a drag time to begin if the table were to
        // receive it.
        run.host.Step(3);
        Assert.False(run.player.dragItem);
        // Let go, with a frame for the game to see it, so that the tap on Close counts as a press
        // of its own.
        run.host.pointerDown = false;
        run.host.Step();

        run.Tap(run.scene.Find(Names.ShopPanel)!.transform.FindDeep("Close")!.gameObject);
        Assert.False(shop.isOpen);
    }
}
