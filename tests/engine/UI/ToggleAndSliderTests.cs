/*
 * Checks that toggles and sliders hold the right value, paint it, and report changes made by the
 * player but not those made by code. Toggle tests start from MakeToggle, which records each
 * onValueChanged argument in a list; slider tests build their own control. Input goes through the
 * fixture's host, where a change of pointer state takes effect at the next Step. Painted reads a
 * toggle's look from recorded paint calls instead of pixels.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.UI;

public class ToggleAndSliderTests
{
    static (UiFixture f, Toggle toggle, List<bool> changes) MakeToggle()
    {
        var f = new UiFixture();
        var toggle = Ui.Element(f.canvas.transform, "Vibrate", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Toggle>();
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        return (f, toggle, changes);
    }

    /// <summary>The track's colour and whether the knob sits right of the middle, as the toggle paints itself.</summary>
    internal static (Color track, bool knobRight) Painted(UiFixture f, Toggle toggle)
    {
        var p = new RecordingPainter();
        f.canvas.Paint(p, f.scene.screenSize);
        var rects = p.calls.Where(c => c.kind == "rect").ToList();
        // The knob is taken to be the last circle painted on the whole canvas, so this works only
        // while the toggle is the last thing there to draw one.
        var knob = p.calls.Where(c => c.kind == "circle").Last();
        // Shadow, rim, track: the track is the third rounded rectangle.
        return (rects[2].color, knob.at.X > rects[2].at.X);
    }

    /// <summary>
    /// The expected look is isOn exclusive-or showsOnWhenOff: with the flag set, an off toggle
    /// paints lit and an on toggle unlit.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void AToggleDrawnTheOtherWayRound_ShowsItsOnColourAndRightKnobWhileOff(bool showsOnWhenOff, bool isOn, bool lit)
    {
        var (f, toggle, _) = MakeToggle();
        toggle.showsOnWhenOff = showsOnWhenOff;
        toggle.isOn = isOn;
        var (track, knobRight) = Painted(f, toggle);
        Assert.Equal(lit ? toggle.onColor : toggle.offColor, track);
        Assert.Equal(lit, knobRight);
    }

    [Fact]
    public void SettingTheToggleFromCode_FiresNoChangeEvent()
    {
        var (f, toggle, changes) = MakeToggle();

        toggle.isOn = true;
        // Stepping the host gives a notification put off until the next frame the chance to show
        // up before the list is checked.
        f.host.Step();
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = true;
        f.host.Step();

        Assert.True(toggle.isOn);
        Assert.Empty(changes);
    }

    [Fact]
    public void PlayersClick_FlipsTheToggle_AndFiresOnceWithTheNewState()
    {
        var (f, toggle, changes) = MakeToggle();
        // Set from code, so it adds nothing to the list; the first click then gives false and the
        // second true.
        toggle.isOn = true;

        f.Click(Vector2.Zero);
        Assert.False(toggle.isOn);
        f.Click(Vector2.Zero);

        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false, true }, changes);
        Assert.Equal(0, f.behindPresses.downs);
    }

    [Fact]
    public void ToggleBoundByName_PassesTheNewState()
    {
        var (f, toggle, _) = MakeToggle();
        var calls = f.canvas.gameObject.AddComponent<Calls>();
        toggle.onValueChanged.AddCall(calls, nameof(Calls.setMuted));

        f.Click(Vector2.Zero);
        toggle.isOn = false;
        f.host.Step();

        Assert.Equal(new[] { "muted True" }, calls.log);
    }

    /// <summary>
    /// The expected values show a default range of 0 to 1. NaN needs its own handling to become 0,
    /// since a plain Math.Clamp would return NaN.
    /// </summary>
    [Theory]
    [InlineData(0.545f, 0.545f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void SliderValue_StaysInItsRange(float set, float expected)
    {
        var f = new UiFixture();
        var slider = Ui.Element(f.canvas.transform, "Progress", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 60)).gameObject.AddComponent<Slider>();
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
    }

    [Fact]
    public void InteractableSlider_FollowsTheDrag_AndOnlyTheDragFiresChanges()
    {
        var f = new UiFixture();
        var slider = Ui.Element(f.canvas.transform, "Volume", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 60)).gameObject.AddComponent<Slider>();
        slider.interactable = true;
        slider.minValue = 0;
        slider.maxValue = 100;
        var calls = f.canvas.gameObject.AddComponent<Calls>();
        slider.onValueChanged.AddCall(calls, nameof(Calls.onVolume));
        slider.value = 10;

        // Drives the host directly because Click cannot move the pointer while it is held. The
        // 600-wide slider runs from x = -300 to 300, so x = 0 gives 300 / 600 = 50 and x = 150
        // gives 450 / 600 = 75.
        f.host.pointer = f.Screen(new Vector2(0, 0));
        f.host.pointerDown = true;
        f.host.Step();
        Assert.Equal(50f, slider.value, 1);
        f.host.pointer = f.Screen(new Vector2(150, 0));
        f.host.Step();
        f.host.pointerDown = false;
        f.host.Step();

        Assert.Equal(75f, slider.value, 1);
        // Neither setting 10 from code nor the release adds an entry.
        Assert.Equal(new[] { "volume 50.00", "volume 75.00" }, calls.log);
    }
}
