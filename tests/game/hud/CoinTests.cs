/*
 * Checks a coin's whole path: touched by the runner or pulled in by the tube, it goes through its
 * pick-up states and sends icons to the counter, and each icon that lands raises global.coins.
 * Most tests build a CoinFixture, let it settle briefly, then either drive the runner into a coin
 * or call showUICoins directly, and read the icons, counter texts, pulses and saves that the
 * fixture recorded. Normal mode leaves saving to a later call, while fast mode saves at each
 * arrival. The coin total and the audio manager are reached through statics, so values set by one
 * run are visible to the code of another.
 */
using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// global and AudioManager.Instance are shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public class CoinTests
{
    /// <summary>
    /// Length of one frame in seconds, used as slack: an icon due between two frames appears only
    /// in the later one, so a measured time can be late by up to this much.
    /// </summary>
    const double Frame = 1.0 / 60.0;

    // Normal 20 icons, the last 0.95 s after the pick-up; big 100, the last 4.95 s after; a pulse to match.
    [Theory]
    [InlineData(false, 20, 0.95, HapticPattern.Light)]
    [InlineData(true, 100, 4.95, HapticPattern.Medium)]
    public void APickUp_SendsItsIcons_AndEachArrivingIconAddsOneCoin(bool big, int icons, double lastAfter, HapticPattern pulse)
    {
        // Starting from 7 rather than 0 tells the coins added apart from the total, and lets the
        // end of the test see that the stored value is still the old one.
        var f = new CoinFixture(p => p.SetInt("coins", 7));
        var c = f.Coin(0, big: big);
        f.RunFor(0.2);
        f.runner.speed = 8;
        // An empty state means the coin has not been picked up; the time is read right after the
        // wait ends, so the icon times below are measured from the pick-up frame.
        Assert.True(f.RunUntil(() => c.state != ""));
        double pickedAt = f.scene.clock.timeAsDouble;
        Assert.Equal(pulse, f.haptics.Played.Single());
        Assert.Equal(new[] { "Coin" }, AudioManager.Instance.played);
        Assert.True(f.RunUntil(() => global.coins == 7 + icons && f.flying.Count == 0, lastAfter + 3));
        // The extra second would reveal icons or coins that come after the expected number.
        f.RunFor(1);
        Assert.Equal(7 + icons, global.coins);
        Assert.Equal(icons, f.icons.Count);
        // Icons are 0.05 s apart with the first at the pick-up, so 20 icons span 19 × 0.05 = 0.95
        // s and 100 span 99 × 0.05 = 4.95 s. The upper bound allows one frame more, and 1e-6
        // absorbs rounding.
        Assert.InRange(f.icons[^1].at - pickedAt, lastAfter - 1e-6, lastAfter + Frame + 1e-6);
        // Each icon comes in the first frame after its time, so neighbours are 0.05 s apart give or take a frame.
        for (int i = 1; i < icons; i++) Assert.InRange(f.icons[i].at - f.icons[i - 1].at, 0.05 - Frame - 1e-6, 0.05 + Frame + 1e-6);
        // One step per arriving icon, never a jump.
        Assert.Equal(Enumerable.Range(7, icons + 1).Select(n => n.ToString()), f.counter.SkipWhile(c => c != "7"));
        // Icons of a pick-up do not save: the total waits for the next save.
        Assert.Equal(7, f.prefs.GetInt("coins"));
        // An explicit save writes the total that the arrivals left only in memory.
        global.saveSettings("ui");
        Assert.Equal(7 + icons, f.prefs.GetInt("coins"));
    }

    [Fact]
    public void APickedUpCoin_RisesThenShrinks_RewardsOnce_AndStaysInTheScene()
    {
        var f = new CoinFixture();
        var c = f.Coin(0);
        f.RunFor(0.2);
        Assert.True(c.fx!.isPlaying);
        f.runner.speed = 8;
        Assert.True(f.RunUntil(() => c.state == "lift"));
        Assert.False(c.fx.isPlaying);
        var model = c.obj!.transform;
        // With the next run of 0.15 s this brackets the lift: still rising after 0.4 s, already
        // hiding after 0.55 s.
        f.RunFor(0.4);
        Assert.Equal("lift", c.state);
        Assert.True(model.localPosition.Y > 2f);
        Assert.Equal(Vector3.One, model.localScale);
        f.RunFor(0.15);
        Assert.Equal("hide", c.state);
        f.RunFor(1.5);
        // The hidden model ends 4 units up and shrunk to 0.01, not to zero; the coin object itself
        // is kept, as checked further down.
        Assert.Equal(new Vector3(0, 4, 0), model.localPosition, new Vec3Near(0.01f));
        Assert.Equal(new Vector3(0.01f), model.localScale, new Vec3Near(0.001f));
        // Back through it: nothing more.
        f.runner.speed = -8;
        // The runner returns through the spent coin with its tag unchanged, so only the coin's own
        // state can prevent a second reward of 20.
        f.RunFor(3.5);
        Assert.True(f.runner.transform.position.X < -1f);
        Assert.Equal(20, global.coins);
        Assert.False(c.gameObject.destroyed);
        Assert.Single(f.haptics.Played);
    }

    [Fact]
    public void AMagnetCoin_SlidesTowardsTheTube_KeepingItsHeight_AndIsPickedUpWithinOne()
    {
        var f = new CoinFixture();
        var c = f.Coin(0, z: 5, magnet: true);
        f.RunFor(0.1);
        var start = c.transform.position;
        // Out of range: it waits.
        f.tubePivot.transform.position = new Vector3(0, 0.5f, 5 - 3.1f);
        // With the tube 0.5 up and 3.1 away on the ground the distance is √(0.25 + 9.61) ≈ 3.14,
        // just outside the range of 3, so half a second must not move the coin at all.
        f.RunFor(0.5);
        Assert.Equal(start, c.transform.position);
        // Within 3 (d = 2.45; the height counts): it slides along the ground towards the tube.
        f.tubePivot.transform.position = new Vector3(0, 0.5f, 5 - 2.4f);
        f.Frame();
        Assert.True(c.transform.position.Z < start.Z);
        // Exact equality is meant: the pull may change only the ground position, although the tube
        // is higher than the coin.
        Assert.Equal(start.Y, c.transform.position.Y);
        Assert.True(f.RunUntil(() => c.state == "hide", 2));
        Assert.True(Vector3.Distance(f.tubePivot.transform.position, c.transform.position) < 3f);
        // The pick-up both stops the effect and clears its live particles, so none linger around
        // the hidden coin.
        Assert.False(c.fx!.isPlaying);
        Assert.Equal(0, c.fx.particleCount);
        Assert.Equal(HapticPattern.Light, f.haptics.Played.Single());
        f.RunFor(2);
        Assert.Equal(20, global.coins);
        // Hidden, a magnet coin shrinks where it is; it does not rise.
        Assert.Equal(0f, c.obj!.transform.localPosition.Y, 3);
    }

    [Fact]
    public void AMagnetCoin_UnderATubeHoveringHigherThanOne_SlidesBeneathIt_ButIsNotPickedUp()
    {
        var f = new CoinFixture();
        var c = f.Coin(0, z: 5, magnet: true);
        // The tube starts about 2.18 from the coin, inside the pull range. Once the coin lies
        // right beneath it, 1.5 of height still separates them, which is more than the pick-up
        // distance of 1.
        f.tubePivot.transform.position = new Vector3(1.5f, 1.5f, 5.5f);
        f.RunFor(3);
        Assert.Equal(new Vector3(1.5f, 0, 5.5f), c.transform.position, new Vec3Near(0.01f));
        Assert.Equal("", c.state);
        Assert.Equal(0, global.coins);
        // Lowering the tube to 0.9 brings the coin, already beneath it, within 1, and a single
        // frame is enough to pick it up.
        f.tubePivot.transform.position = new Vector3(1.5f, 0.9f, 5.5f);
        f.Frame();
        Assert.Equal("hide", c.state);
    }

    [Fact]
    public void AMagnetCoinTouchedBeforeThePullReachesIt_RewardsOnce_AtTheTouch()
    {
        var f = new CoinFixture();
        var c = f.Coin(0, magnet: true);
        f.RunFor(0.1);
        // The tube comes close behind the runner: the touch comes first, the pull would follow.
        f.tubePivot.transform.position = new Vector3(-2.6f, 1.2f, 0);
        // The tube hangs 1.2 up and a pulled coin keeps its height, so the pull alone can never
        // bring them within 1. Whatever ends the empty state here is therefore the runner's touch.
        f.runner.speed = 8;
        Assert.True(f.RunUntil(() => c.state != ""));
        Assert.Equal("hide", c.state);
        Assert.True(Vector3.Distance(f.tubePivot.transform.position, c.transform.position) >= 1f);
        // Putting the tube right on the coin gives the pull every chance to reward again; the
        // total must stay at 20 with one pulse.
        f.tubePivot.transform.position = c.transform.position;
        f.RunFor(3);
        Assert.Equal(20, global.coins);
        Assert.Single(f.haptics.Played);
    }

    [Fact]
    public void OnlyTheTagPlayerPicksUp_AndTheMuteSkipsThePulseAndTheChime()
    {
        // A stored vibrate of 1 means muted, and it silences the chime as well as the pulse.
        var f = new CoinFixture(p => p.SetInt("vibrate", 1));
        var c = f.Coin(0);
        // The same runner crosses the coin twice, first tagged as an item and then as the player,
        // so the tag is the only thing that decides the pick-up.
        f.runner.gameObject.tag = Tags.Item;
        f.RunFor(0.2);
        f.runner.speed = 8;
        f.RunFor(1);
        Assert.Equal("", c.state);
        f.runner.gameObject.tag = Tags.Player;
        f.runner.speed = -8;
        Assert.True(f.RunUntil(() => c.state != "", 2));
        // One more frame lets a pulse or chime that was issued late show up before the lists are
        // checked for being empty.
        f.Frame();
        Assert.Empty(f.haptics.Played);
        Assert.Empty(AudioManager.Instance.played);
    }

    [Fact]
    public void AnIcon_StartsWhereTheCoinIsOnTheScreen_AndFliesToTheCounter()
    {
        var f = new CoinFixture();
        f.RunFor(0.1);
        var source = f.scene.Create("Source");
        source.transform.position = new Vector3(-1.5f, 0.5f, -2f);
        f.hud.showUICoins(1, source, false);
        f.Frame();
        var icon = f.flying.Single().gameObject.GetComponent<RectTransform>()!;
        var canvas = f.scene.Find(Names.Canvas)!.GetComponent<Canvas>()!;
        // The expected start is worked out separately from the HUD: world to screen through the
        // main camera, then screen to canvas with the current screen size.
        var screen = f.scene.mainCamera!.WorldToScreenPoint(source.transform.position);
        var expected = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y), f.scene.screenSize);
        Assert.Equal(expected, icon.canvasCenter, new Vec2Near(0.5f));
        // Its first frame of flight takes it a sixth of the way to the counter.
        var counter = f.hud.m_uiCoins!.GetComponent<RectTransform>()!.canvasCenter;
        // One frame covers a sixth of the remaining distance, so an icon 600 units from the
        // counter would move 100. The comparison uses the counter position read before this frame.
        f.Frame();
        Assert.Equal(expected + (counter - expected) / 6f, icon.canvasCenter, new Vec2Near(0.5f));
        Assert.True(f.RunUntil(() => f.flying.Count == 0, 3));
        Assert.Equal(1, global.coins);
        Assert.Equal("1", f.counter[^1]);
    }

    // Fast mode: one icon per 5 coins, worth 5 each, and each arrival saves as a win does.
    [Theory]
    [InlineData(23, 5, 25)]
    [InlineData(20, 4, 20)]
    [InlineData(1, 1, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(-4, 0, 0)]
    public void FastMode_MakesAnIconPerFiveCoins_RoundingUp_AndSavesAsAWin(int amount, int icons, int coins)
    {
        // Levels 3 and 9 are distinct starting values, so a save made as a win shows as 4 and 10.
        // Several icons save several times, yet the stored levels rise by one only.
        var f = new CoinFixture(p => { p.SetInt("level", 3); p.SetInt("loopLevel", 9); });
        f.RunFor(0.1);
        // The count is taken after the start-up frames, so saves made while the game starts are
        // not mistaken for those of the icons.
        int saves = f.prefs.saves;
        var source = f.scene.Create("Source");
        f.hud.showUICoins(amount, source, true);
        f.RunFor(3);
        // The division by five rounds up: 23 gives 5 icons and so 25 coins, and 1 gives one icon
        // worth 5. Zero and negative amounts give no icon, no coin and no save.
        Assert.Equal(icons, f.icons.Count);
        Assert.Equal(coins, global.coins);
        Assert.Equal(saves + icons, f.prefs.saves);
        // Without icons there is no win save to read, and indexing the empty list would throw.
        // With 5 icons the last is due 4 × 0.0075 = 0.03 s after the first, plus at most a frame.
        if (icons > 0)
        {
            Assert.Equal((coins, 4, 10), (f.prefs.GetInt("coins"), f.prefs.GetInt("level"), f.prefs.GetInt("loopLevel")));
            // Icon k is made 5k × 0.0015 s after the call, each one 100 units up and to the right of the source.
            Assert.InRange(f.icons[^1].at - f.icons[0].at, 0, (icons - 1) * 0.0075 + Frame);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACoinTotalAtItsLargest_StaysThere_InsteadOfWrappingNegative(bool fast)
    {
        // Only one more coin fits below the limit. Normal mode overruns it by single coins, fast
        // mode by two icons worth 5 each, so both ways of adding must clamp.
        var f = new CoinFixture(p => p.SetInt("coins", int.MaxValue - 1));
        f.RunFor(0.1);
        f.hud.showUICoins(10, f.scene.Create("Source"), fast);
        f.RunFor(3);
        Assert.Equal(int.MaxValue, global.coins);
        // Only fast mode saves by itself; a normal total would still be unsaved here.
        if (fast) Assert.Equal(int.MaxValue, f.prefs.GetInt("coins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NormalMode_WithNothingToGive_SchedulesNothing(int amount)
    {
        var f = new CoinFixture();
        f.RunFor(0.1);
        f.hud.showUICoins(amount, f.scene.Create("Source"), false);
        // Asked before any frame runs, so it shows that the call itself scheduled nothing, not
        // that a scheduled call ended early.
        Assert.False(f.hud.IsInvoking("addUICoin"));
        f.RunFor(1);
        Assert.Empty(f.icons);
    }

    [Fact]
    public void ALaterPickUp_SendsTheStillPendingIconsFromItsOwnPlace()
    {
        var f = new CoinFixture();
        f.RunFor(0.1);
        var left = f.scene.Create("Left");
        left.transform.position = new Vector3(-2, 0, -3);
        var right = f.scene.Create("Right");
        right.transform.position = new Vector3(2, 0, -3);
        // Twenty icons need 0.95 s, so after 0.3 s most are still pending when the second call
        // replaces their source.
        f.hud.showUICoins(20, left, false);
        f.RunFor(0.3);
        f.hud.showUICoins(1, right, false);
        int before = f.icons.Count;
        f.RunFor(0.1);
        var fresh = f.icons.Skip(before).Select(i => i.icon.GetComponent<RectTransform>()!).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, r => Assert.True(r.canvasCenter.X > 0, "started from the right-hand source"));
        // Changing the source loses no icon: the 20 of the first call and the 1 of the second all
        // arrive.
        Assert.True(f.RunUntil(() => global.coins == 21, 4));
    }

    [Fact]
    public void StreamsOfIcons_OnceTheFirstHasFlown_AllocateNothing_AndFlyTheSameIconsAgain()
    {
        var f = new CoinFixture();
        f.RunFor(0.1);
        var source = f.scene.Create("Source");
        source.transform.position = new Vector3(-1.5f, 0.5f, -2f);
        // The icons that exist before any stream are the pool. The final comparison sorts by
        // position in this list, as flights may reorder the children, and a newly made icon would
        // get index -1 and break the match.
        var madeAhead = f.hud.addedCoins!.transform.Children.Select(t => t.gameObject).ToList();
        // The first stream wakes the icons and sets up as many records of delayed calls as a big coin needs.
        f.hud.showUICoins(100, source, false);
        Assert.True(f.RunUntil(() => global.coins == 100 && f.flying.Count == 0, 8));

        int[] amounts = { 100, 20 };
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (int amount in amounts)
        {
            // 360 frames are 6 s, enough for the 4.95 s of a big stream and its last flight, so
            // each stream ends before the next begins.
            f.hud.showUICoins(amount, source, false);
            for (int i = 0; i < 360; i++) f.host.Frame();
        }
        // Read before the assertions, whose message strings would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // (The counter stays below 300: the runtime keeps the text of smaller numbers, a larger one is a new string.)
        Assert.Equal(220, global.coins);
        Assert.True(bytes == 0, $"streams of 100 and 20 icons allocated {bytes} bytes over 720 frames");
        // Every icon that flew was one made with the HUD.
        Assert.Equal(madeAhead, f.hud.addedCoins!.transform.Children.Select(t => t.gameObject).OrderBy(madeAhead.IndexOf));
    }

    /// <summary>
    /// Treats vectors as equal when they lie within a distance of each other, so rounding in a
    /// position does not fail a test.
    /// </summary>
    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        readonly float tolerance;
        public Vec3Near(float tolerance) { this.tolerance = tolerance; }
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        readonly float tolerance;
        public Vec2Near(float tolerance) { this.tolerance = tolerance; }
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
