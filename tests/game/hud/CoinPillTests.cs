using System.Numerics;
using Xunit;

namespace Parcel.Tests.Game.Hud;

/// <summary>The coin counter's pill holds whatever total it shows, and the flying coins still land on its icon.</summary>
[Collection(GameCollection.Name)]
public class CoinPillTests
{
    static Rect CanvasRect(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var m = rt.LocalToCanvas(go.scene!.screenSize);
        var a = Vector2.Transform(rt.rect.min, m);
        var b = Vector2.Transform(rt.rect.max, m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public static TheoryData<int, int> Totals => new()
    {
        { 0, 1 }, { 42, 1 }, { 9999, 1 }, { 1234567, 2 }, { int.MaxValue, 2 }, { 1234567, 1 },
    };

    /// <summary><paramref name="steps"/> 2: the total is shown long, then goes back to a short one.</summary>
    [Theory]
    [MemberData(nameof(Totals))]
    public void ThePill_HoldsTheNumberBetweenItsIconAndItsEnd_AndGrowsOnlyWhenItMust(int total, int steps)
    {
        var run = new GameRun().Started();
        var coins = run.scene.Find("Coins")!;
        var label = run.hud.coinsValue!.GetComponent<Text>()!;
        var authored = CanvasRect(coins);
        for (int s = 0; s < steps; s++)
        {
            run.hud.setCoins(s == 0 ? total : 7);
            run.host.Step();
        }
        int shown = steps == 2 ? 7 : total;
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);

        var pill = CanvasRect(coins);
        var room = CanvasRect(run.hud.coinsValue!);
        var icon = CanvasRect(coins.transform.Find("CoinIcon")!.gameObject);
        Assert.True(label.preferredWidth <= room.width + 0.5f, $"{label.text}: {label.preferredWidth:0} wide in a room of {room.width:0}");
        // The digits as drawn, their outline too, keep clear of the coin icon.
        float drawnLeft = room.center.X - label.preferredWidth / 2 - label.outlineWidth;
        Assert.True(drawnLeft >= icon.max.X + 6f, $"{label.text}: the number comes within {drawnLeft - icon.max.X:0} of the coin icon");
        Assert.True(room.max.X <= pill.max.X - pill.height * 0.25f, "the number runs into the pill's round end");
        Assert.True(icon.x >= pill.x - icon.width * 0.1f, "the icon hangs out of the pill");
        // The right end stays where it was; short totals keep the authored width.
        Assert.Equal(authored.max.X, pill.max.X, 2);
        if (label.text.Length <= 4) Assert.Equal(authored.width, pill.width, 2);
        else Assert.True(pill.width > authored.width);
        // Flying coins head for the icon's centre.
        var flyer = run.hud.m_uiCoins!;
        Assert.Equal(icon.center.X, CanvasRect(flyer).center.X, 1);
        Assert.Equal(icon.center.Y, CanvasRect(flyer).center.Y, 1);
    }
}
