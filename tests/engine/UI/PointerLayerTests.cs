/*
 * Checks which object takes a pointer press when canvas controls lie in front of a scene object.
 * Each test builds its own UiFixture, whose picker reports the crate behind the canvas at any
 * point, so the crate's PressCounter shows which presses the canvas let through. Click turns
 * canvas points into screen pixels and steps the host once with the pointer down and once with it
 * up. The tests then compare listener counts or the Calls log with the crate's counts.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class PointerLayerTests
{
    [Fact]
    public void PressOnButton_DoesNotReachTheColliderBehind()
    {
        var f = new UiFixture();
        // Centred on the canvas, the button covers x from -150 to 150 and y from -60 to 60, so the
        // press at (100, 40) is inside.
        var button = f.AddButton("Play", new Vector2(0, 0), new Vector2(300, 120));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(new Vector2(100, 40));

        Assert.Equal(1, clicks);
        Assert.Equal(0, f.behindPresses.downs);
        Assert.Equal(0, f.behindPresses.ups);
    }

    [Fact]
    public void PressBesideTheButton_ReachesTheColliderBehind()
    {
        var f = new UiFixture();
        var button = f.AddButton("Play", new Vector2(0, 0), new Vector2(300, 120));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(new Vector2(0, 200));

        Assert.Equal(0, clicks);
        Assert.Equal(1, f.behindPresses.downs);
        Assert.Equal(1, f.behindPresses.ups);
    }

    [Fact]
    public void InactiveButton_IsNotHit_AndThePressGoesThrough()
    {
        var f = new UiFixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The listener is already attached, so zero clicks means the button was skipped, not that
        // nothing was listening.
        button.gameObject.SetActive(false);

        f.Click(Vector2.Zero);

        Assert.Equal(0, clicks);
        Assert.Equal(1, f.behindPresses.downs);
    }

    [Fact]
    public void PanelWithoutControls_SwallowsThePress()
    {
        var f = new UiFixture();
        Ui.Stretch(f.canvas.transform, "Dim").gameObject.AddComponent<Image>();

        f.Click(new Vector2(10, 10));

        Assert.Equal(0, f.behindPresses.downs);
    }

    [Fact]
    public void GroupThatLetsPressesThrough_AndLabels_DoNotBlock()
    {
        var f = new UiFixture();
        var panel = Ui.Stretch(f.canvas.transform, "Hint");
        panel.gameObject.AddComponent<Image>();
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The caption is the panel's sibling, not its child, so the group's setting does not cover
        // it: Text must let the press through by itself.
        Ui.Stretch(f.canvas.transform, "Caption").gameObject.AddComponent<Text>().text = "关卡 3";

        f.Click(new Vector2(10, 10));

        Assert.Equal(1, f.behindPresses.downs);
    }

    [Fact]
    public void ReleaseOutsideTheButton_DoesNotClick()
    {
        var f = new UiFixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The release at y = 400 is past the button's edge at 60. The crate still sees no down,
        // because the button took the press.
        f.Click(Vector2.Zero, new Vector2(0, 400));

        Assert.Equal(0, clicks);
        Assert.Equal(0, f.behindPresses.downs);
    }

    [Fact]
    public void LaterSibling_LiesOnTop_AndTakesThePress()
    {
        var f = new UiFixture();
        var under = f.AddButton("Under", Vector2.Zero, new Vector2(300, 300));
        var over = f.AddButton("Over", Vector2.Zero, new Vector2(100, 100));
        var order = new List<string>();
        under.onClick.AddListener(() => order.Add("under"));
        over.onClick.AddListener(() => order.Add("over"));

        f.Click(Vector2.Zero);
        // x = 120 is outside the upper button, which ends at 50, but inside the lower one, which
        // ends at 150.
        f.Click(new Vector2(120, 0));

        Assert.Equal(new[] { "over", "under" }, order);
    }

    [Fact]
    public void PressOnAChildIcon_ClicksTheButtonItBelongsTo()
    {
        var f = new UiFixture();
        var button = f.AddButton("Next", Vector2.Zero, new Vector2(300, 120));
        var icon = Ui.Element(button.transform, "Icon", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80));
        icon.gameObject.AddComponent<Image>().icon = UiIcon.Next;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The button's left edge is at -150, so this presses x = -110, on the icon, which has no
        // Button of its own.
        f.Click(new Vector2(-150 + 40, 0));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonBoundByName_CallsTheOperation_AndAMissingNameIsLoggedOnce()
    {
        var f = new UiFixture();
        var calls = f.canvas.gameObject.AddComponent<Calls>();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        button.onClick.AddCall(calls, nameof(Calls.onPlay));
        button.onClick.AddCall(calls, "noSuchOperation");

        f.Click(Vector2.Zero);
        f.Click(Vector2.Zero);

        Assert.Equal(new[] { "play", "play" }, calls.log);
        // Two clicks try the unknown name twice but may log it once; the two "play" entries show
        // that it does not stop the other binding.
        Assert.Single(f.log.Messages, m => m.Contains("noSuchOperation"));
    }

    [Fact]
    public void NonInteractableButton_StillBlocks_ButDoesNotClick()
    {
        var f = new UiFixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        button.interactable = false;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(Vector2.Zero);

        Assert.Equal(0, clicks);
        Assert.Equal(0, f.behindPresses.downs);
    }

    [Fact]
    public void CopyOfAButton_KeepsItsBindings_ButNotLaterChangesToTheOriginal()
    {
        var f = new UiFixture();
        var calls = f.canvas.gameObject.AddComponent<Calls>();
        var original = f.AddButton("Next", new Vector2(0, 300), new Vector2(300, 120));
        original.onClick.AddCall(calls, nameof(Calls.onPlay));

        var copy = f.scene.Instantiate(original.gameObject, f.canvas.transform).GetComponent<Button>()!;
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -300);
        // Added after Instantiate, so a listener list shared by both buttons would put a second
        // entry in the log.
        original.onClick.AddListener(() => calls.log.Add("original only"));

        f.Click(new Vector2(0, -300));

        Assert.Equal(new[] { "play" }, calls.log);
    }
}
