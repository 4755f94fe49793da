/*
 * Checks the frame time line that the fps component draws: its smoothing, its text, its size and
 * place, and the key that shows or hides it. Overlay wires a scene to a clock with a settable
 * frame length and to a drawer that records labels instead of painting them. Each test steps the
 * host, which advances the clock and runs the drawing, then reads the labels left by the last
 * frame. Changing the clock's step between host steps simulates a change of frame rate.
 */
using System.Globalization;
using System.Numerics;
using Parcel.Game.Tools;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Game.Tools;

public class FrameTimeTests
{
    /// <summary>A clock whose frames last what the test says.</summary>
    sealed class SteppedClock : Clock
    {
        public double step = 1.0 / 60.0;
        protected override double NextFrameSeconds() => step;
    }

    /// <summary>Runs the drawing phase against a recorder of labels, as a window's renderer would.</summary>
    sealed class LabelRecorder : IFrameDrawer, IImmediateDraw
    {
        public readonly List<(Vector2 topLeft, string text, float size, Color color)> labels = new();
        public void DrawWorld(Scene scene)
        {
            // Clearing first keeps just the latest frame's labels, so Single() in the tests also
            // proves that the line is drawn once a frame.
            labels.Clear();
            foreach (var c in scene.immediateDrawers)
                if (c.isActiveAndEnabled) c.OnDraw(this);
        }
        public void FinishFrame(Scene scene) { }
        public void Label(Vector2 topLeft, string text, float fontSize, Color color) => labels.Add((topLeft, text, fontSize, color));
        public void Rect(Vector2 bottomLeft, Vector2 size, Color color) { }
    }

    static (Scene scene, HeadlessHost host, SteppedClock clock, fps f, LabelRecorder drawn) Overlay(Vector2 screen, bool shown = true)
    {
        var clock = new SteppedClock();
        var scene = new Scene("fps", clock, PlatformServices.InMemory()) { screenSize = screen };
        var f = scene.Create("FrameTime").AddComponent<fps>();
        f.shown = shown;
        var drawn = new LabelRecorder();
        var host = new HeadlessHost(scene) { drawer = drawn };
        return (scene, host, clock, f, drawn);
    }

    [Fact]
    public void ASteady60FramesASecond_SettlesOn16Point7Ms()
    {
        var (_, host, _, f, drawn) = Overlay(new Vector2(540, 960));
        // The figure climbs from zero by a tenth of the gap each frame; after 200 frames the gap
        // left is 0.9^200 of the whole, far below the shown decimal.
        host.Step(200);
        Assert.Equal("16.7 ms (60 fps)", drawn.labels.Single().text);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), drawn.labels.Single().color);
    }

    [Fact]
    public void AfterAChangeOfRate_TheFigureMovesATenthOfTheWayEachFrame()
    {
        var (_, host, clock, f, drawn) = Overlay(new Vector2(540, 960));
        host.Step(400);
        clock.step = 0.05;
        double shown = 1000.0 / 60.0;
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // The first slow frame gives 16.67 + (50 - 16.67) * 0.1 = 20.0 ms, the second 23.0 ms.
            shown += (50.0 - shown) * 0.1;
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", shown, 1000.0 / shown), drawn.labels.Single().text);
        }
    }

    /// <summary>
    /// Two percent is cut down to a whole number, not rounded: 1080 gives 21.6 and so 21, 2688
    /// gives 53.76 and so 53.
    /// </summary>
    [Theory]
    [InlineData(1080, 21)]
    [InlineData(1920, 38)]
    [InlineData(960, 19)]
    [InlineData(2688, 53)]
    public void TheLine_IsTwoPercentOfTheScreenHigh_AtTheTopLeft(int height, float size)
    {
        var (_, host, _, _, drawn) = Overlay(new Vector2(height * 9 / 16, height));
        host.Step();
        var label = drawn.labels.Single();
        Assert.Equal(size, label.size);
        Assert.Equal(new Vector2(0, height), label.topLeft);
    }

    [Fact]
    public void APausedTimeScale_DoesNotChangeTheShownRate()
    {
        var (scene, host, _, _, drawn) = Overlay(new Vector2(540, 960));
        host.Step(200);
        // Were the scaled time measured, 30 frames of zero would pull the figure down to about 0.7
        // ms.
        scene.clock.timeScale = 0f;
        host.Step(30);
        Assert.Equal("16.7 ms (60 fps)", drawn.labels.Single().text);
    }

    [Fact]
    public void BeforeAnyFrameIsMeasured_TheLineShowsDashes_NotInfinity()
    {
        var (_, host, clock, f, drawn) = Overlay(new Vector2(540, 960));
        Assert.Equal("-- ms (-- fps)", f.Text());
        // Frames that last no time leave the average at zero, and 1000 / 0 would print as
        // infinity.
        clock.step = 0;
        host.Step(3);
        Assert.Equal("-- ms (-- fps)", drawn.labels.Single().text);
        clock.step = 0.02;
        // One 20 ms frame moves the average from zero by a tenth, to 2.0 ms, which reads as 500
        // fps.
        host.Step();
        Assert.Equal("2.0 ms (500 fps)", drawn.labels.Single().text);
    }

    [Fact]
    public void OffByDefault_F3SwitchesTheLineOnAndOff_WhileItKeepsMeasuring()
    {
        var (_, host, _, f, drawn) = Overlay(new Vector2(540, 960), shown: false);
        Assert.False(new fps().shown);
        // These hidden frames settle the average. Had measuring begun at the key press, the first
        // line shown would read 1.7 ms.
        host.Step(200);
        Assert.Empty(drawn.labels);
        host.PressKey(fps.toggleKey);
        host.Step();
        Assert.Equal("16.7 ms (60 fps)", drawn.labels.Single().text);
        // The key has to go up before it can count as a new press.
        host.ReleaseKey(fps.toggleKey);
        host.Step();
        host.PressKey(fps.toggleKey);
        host.Step();
        Assert.Empty(drawn.labels);
    }

    [Fact]
    public void ShowIn_SwitchesOnTheSceneOverlay_OrAddsOne()
    {
        var (scene, _, _, f, _) = Overlay(new Vector2(540, 960), shown: false);
        Assert.Same(f, fps.ShowIn(scene));
        Assert.True(f.shown);
        // This scene has no overlay, so ShowIn has to create the object and the component itself.
        var bare = new TestScene();
        var added = fps.ShowIn(bare.scene);
        Assert.True(added.shown);
        Assert.Equal("FrameTime", added.name);
    }
}
