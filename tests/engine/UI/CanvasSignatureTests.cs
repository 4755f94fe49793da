/*
 * Paints a small HUD into a CanvasSignature, a painter that condenses the calls it receives into
 * one long, and compares the values. Hud owns the canvas and exposes the parts that the edits in
 * Changes touch. The theory takes the value twice before an edit and twice after it, so it tests
 * steadiness and sensitivity together. The last test skips the canvas and feeds calls to two
 * signatures directly.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

/// <summary>
/// The canvas's signature, by which the window tells a frame whose HUD is unchanged: the same canvas gives the same
/// value frame after frame, and any change a player could see gives another.
/// </summary>
public class CanvasSignatureTests
{
    /// <summary>
    /// Public because the public Changes property and the theory's parameter both expose it through
    /// Action&lt;Hud&gt;; a less accessible type there would not compile.
    /// </summary>
    public sealed class Hud
    {
        internal readonly UiFixture f = new();
        public readonly Image panel;
        public readonly Text label;
        public readonly Image coin;
        public readonly Slider slider;
        public readonly CanvasGroup group;

        internal Hud()
        {
            var p = Ui.Element(f.canvas.transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
            panel = p.gameObject.AddComponent<Image>();
            panel.color = Color.White;
            // The group is on the panel, so its fade covers the panel and the label under it. The
            // coin and the slider hang from the canvas itself and stay outside it.
            group = p.gameObject.AddComponent<CanvasGroup>();
            label = Ui.Element(p.transform, "Level", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 100)).gameObject.AddComponent<Text>();
            label.text = "关卡 12";
            coin = Ui.Element(f.canvas.transform, "Coin", new Vector2(1, 1), new Vector2(-60, -60), new Vector2(80, 80)).gameObject.AddComponent<Image>();
            coin.icon = UiIcon.Coin;
            slider = Ui.Element(f.canvas.transform, "Volume", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 40)).gameObject.AddComponent<Slider>();
            slider.value = 0.5f;
        }

        /// <summary>
        /// Starts a new signature for each paint, so two values differ only if the canvas asked for
        /// different calls.
        /// </summary>
        public long Value()
        {
            var s = new CanvasSignature();
            f.canvas.Paint(s, f.scene.screenSize);
            return s.value;
        }
    }

    /// <summary>
    /// Each edit changes one property of the Hud it is handed, and the theory builds a new Hud per
    /// case, so edits never add up. Several are deliberately small: the coin's x goes from -60 to
    /// -59, and the label changes one digit.
    /// </summary>
    public static TheoryData<string, Action<Hud>> Changes => new()
    {
        { "a label's text", h => h.label.text = "关卡 13" },
        { "a label's colour", h => h.label.color = Color.Black },
        { "a panel's colour", h => h.panel.color = new Color(1, 0.9f, 0.9f) },
        { "an element moved by a pixel", h => h.coin.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(1, 0) },
        { "an icon's fade", h => h.coin.color = h.coin.color.WithAlpha(0.5f) },
        { "a group's fade", h => h.group.alpha = 0.8f },
        { "a slider's value", h => h.slider.value = 0.6f },
        { "an element switched off", h => h.coin.gameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyVisibleChange_GivesAnotherValue_AndTheSameCanvasTheSameValueAgain(string what, Action<Hud> change)
    {
        var hud = new Hud();
        long before = hud.Value();
        // Without this the later inequality would prove nothing, since a value that drifted by
        // itself would pass it too.
        Assert.Equal(before, hud.Value());
        change(hud);
        long after = hud.Value();
        Assert.True(before != after, $"{what} left the signature as it was");
        Assert.Equal(after, hud.Value());
    }

    [Fact]
    public void TheSameCalls_InAnotherOrder_GiveAnotherValue()
    {
        var a = new CanvasSignature();
        var b = new CanvasSignature();
        var m = Matrix3x2.Identity;
        a.FillCircle(m, Vector2.Zero, 5, Color.White);
        a.FillRoundedRect(m, new Rect(0, 0, 10, 10), 2, Color.Black);
        b.FillRoundedRect(m, new Rect(0, 0, 10, 10), 2, Color.Black);
        b.FillCircle(m, Vector2.Zero, 5, Color.White);
        // Both signatures received the same two calls with equal arguments, so only the order can
        // tell them apart. A sum of per-call hashes would fail here.
        Assert.NotEqual(a.value, b.value);
        // The two hold different values at this point, so their equality afterwards shows that
        // Reset drops the history of calls.
        b.Reset();
        a.Reset();
        Assert.Equal(a.value, b.value);
    }
}
