using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>
/// A window whose picture would come out the same as the one on the screen draws nothing and swaps nothing; the
/// frame after a change to the world, the canvas or a component's label is drawn and shown again.
/// </summary>
[Collection("Rendering window")]
public class StillFrameTests
{
    sealed class Driver : Component
    {
        public SceneRenderer? renderer;
        public FramePresenter? presenter;
        public Action<Scene, int> step = (_, _) => { };
        /// <summary>Per frame, as it begins its after-frame step: frames kept so far, pictures swapped so far.</summary>
        public readonly List<(int kept, int presents)> seen = new() { (0, 0) };
        protected internal override void LateUpdate()
        {
            seen.Add((renderer?.framesKept ?? 0, presenter?.presents ?? 0));
            step(scene, scene.frame);
        }
    }

    sealed class FrameLabel : Component
    {
        public string text = "16.7 ms (60 fps)";
        protected internal override void OnDraw(IImmediateDraw draw) => draw.Label(new Vector2(2, scene.screenSize.Y - 2), text, 12, new Color(0, 0, 0.5f));
    }

    [DisplayFact]
    public void AnUnchangedFrame_IsKept_AndAChangeToTheWorldTheCanvasOrALabel_IsDrawnAndShown()
    {
        var (scene, crate) = RenderCheckScene.Crate("still");
        var canvas = Ui.CreateCanvas(scene);
        var level = Ui.Element(canvas.transform, "Level", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(400, 100)).gameObject.AddComponent<Text>();
        level.text = "12";
        var label = scene.Create("Frame time").AddComponent<FrameLabel>();
        var driver = scene.Create("driver").AddComponent<Driver>();
        driver.step = (_, frame) =>
        {
            if (frame == 12) crate.transform.localPosition += new Vector3(0.2f, 0, 0);
            if (frame == 22) level.text = "13";
            if (frame == 32) label.text = "16.8 ms (60 fps)";
        };
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 40 });
        driver.presenter = host.presenter;
        Assert.Equal(0, host.Run(scene, new InputScript(), (s, p) => driver.renderer = WindowDrawer.Make(s, p)));

        var seen = driver.seen;
        bool Kept(int frame) => seen[frame + 1].kept > seen[frame].kept;
        foreach (int changed in new[] { 12, 22, 32 })
        {
            Assert.False(Kept(changed), $"frame {changed} changed the picture but was kept");
            // The changed picture reaches the screen (at its frame's end or as the next one starts), then nothing
            // more is swapped while the frames stay the same. A moved body also redraws the shadows, which makes
            // its frame unlike any other: the frame after it is drawn once more.
            Assert.True(seen[changed + 4].presents > seen[changed].presents, $"frame {changed}'s picture was not shown");
            for (int f = changed + 2; f < changed + 10 && f < 39; f++)
            {
                Assert.True(Kept(f), $"frame {f} drew the same picture again");
                if (f > changed + 2) Assert.Equal(seen[changed + 3].presents, seen[f + 1].presents);
            }
        }
    }
}
