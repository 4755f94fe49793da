/*
 * Steps a headless host through TestScene and checks the exact frame numbers reached and the
 * frames in which keys arrive.
 */
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

public class HeadlessHostTests
{
    sealed class KeyWatcher : Component
    {
        public readonly List<int> downFrames = new();
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.C)) downFrames.Add(scene.frame);
        }
    }

    [Fact]
    public void StepStepUntilAndRunFor_AdvanceFixedFrames()
    {
        var t = new TestScene();
        t.host.Step(10);
        Assert.Equal(10, t.scene.frame);
        Assert.True(t.host.StepUntil(() => t.scene.frame == 15, 100));
        // A condition that never holds uses up all 5 frames before returning false, so the count
        // goes 10, 15, 20, then 80 after one second.
        Assert.False(t.host.StepUntil(() => false, 5));
        t.host.RunFor(1.0);
        Assert.Equal(80, t.scene.frame);
        Assert.Equal(80 / 60.0, t.scene.clock.timeAsDouble, 9);
    }

    [Fact]
    public void ScriptedAndDirectKeys_ReachComponentsInTheirFrame()
    {
        var script = new InputScript();
        script.Add(new InputScript.KeyPress(Key.C, 0.1, null));
        var t = new TestScene(script: script);
        var w = t.Add<KeyWatcher>();
        t.Step(8);
        t.host.PressKey(Key.C);
        t.Step();
        // The scripted press at 0.1 s lands in frame 6; the direct one follows frame 8 and reaches
        // frame 9.
        Assert.Equal(new[] { 6, 9 }, w.downFrames);
    }
}
