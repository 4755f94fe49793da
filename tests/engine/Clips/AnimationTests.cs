/*
 * Plays clips on a headless scene and checks the values they write and the events they call. Scene
 * tests take a fresh ClipFixture, start a clip and step the host in frames of 0.1 s. The first
 * clip phase after a start evaluates time 0, so n steps bring the clip to (n - 1) * 0.1 s, and the
 * expected values rest on that offset. The easing test evaluates a curve directly, without a
 * scene.
 */
using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Clips
{
    using ClipPlayer = Animation;

    public class AnimationTests
    {
        /// <summary>
        /// Play writes the first keys before any frame runs, which is why the position is checked
        /// ahead of the first step. The 26 frames pass the 1 s length, where the clip stops by
        /// itself.
        /// </summary>
        [Fact]
        public void PlayedClip_AppliesItsFirstKeysAtOnce_AndItsLastKeysRemainAfterTheEnd()
        {
            var f = new ClipFixture();
            f.player.AddClip(ClipFixture.SlideIn());

            Assert.True(f.player.Play("showWin"));
            Assert.Equal(new Vector2(0, -1000), f.panel.anchoredPosition);
            Assert.True(f.player.isPlaying);

            f.host.Step(6); // the first clip phase evaluates time 0, then 0.1 s a frame: 0.5 s
            Assert.Equal(-500f, f.panel.anchoredPosition.Y, 2);
            f.host.Step(20);

            Assert.False(f.player.isPlaying);
            Assert.Equal(Vector2.Zero, f.panel.anchoredPosition);
        }

        /// <summary>
        /// Five steps reach clip time 0.4, short of the event at 0.5; the sixth reaches it.
        /// </summary>
        [Fact]
        public void Event_FiresOnceInTheFrameItsTimeIsReached()
        {
            var f = new ClipFixture();
            f.player.AddClip(ClipFixture.SlideIn());
            f.player.Play("showWin");

            f.host.Step(5);
            Assert.Empty(f.recorder.calls);
            f.host.Step();
            Assert.Single(f.recorder.calls);
            f.host.Step(20);

            Assert.Single(f.recorder.calls);
            // The recorder notes the scene clock, not clip time: six frames give 0.6 while the
            // clip stands at 0.5.
            Assert.Equal(0.6f, f.recorder.calls[0].time, 3);
        }

        /// <summary>
        /// Three steps bring the slide to 0.2 s, before its event at 0.5 s. The second clip
        /// animates only alpha, so nothing moves the position afterwards.
        /// </summary>
        [Fact]
        public void PlayingAnotherClip_StopsTheFirst_AndItsEventsNeverFire()
        {
            var f = new ClipFixture();
            f.player.AddClip(ClipFixture.SlideIn());
            f.player.AddClip(new AnimationClip
            {
                name = "hideRestart", length = 0.3f,
                curves = { new ClipCurve { path = "Panel", property = "alpha", keys = { new(0, 1f), new(0.3f, 0f) } } },
            });
            f.player.Play("showWin");
            f.host.Step(3);

            f.player.Play("hideRestart");
            Assert.True(f.player.IsPlaying("hideRestart"));
            f.host.Step(20);

            Assert.Empty(f.recorder.calls);
            Assert.Equal(0f, f.panelImage.color.a, 3);
            Assert.Equal(-800f, f.panel.anchoredPosition.Y, 2); // where the first clip was when it stopped
        }

        /// <summary>
        /// Stop neither rewinds nor jumps to the end: after four steps the slide is at 0.3 s, y =
        /// -700, and stays exactly there.
        /// </summary>
        [Fact]
        public void Stop_LeavesTheValuesWhereTheyAre()
        {
            var f = new ClipFixture();
            f.player.AddClip(ClipFixture.SlideIn());
            f.player.Play("showWin");
            f.host.Step(4);
            float y = f.panel.anchoredPosition.Y;

            f.player.Stop();
            f.host.Step(10);

            Assert.False(f.player.isPlaying);
            Assert.Equal(y, f.panel.anchoredPosition.Y);
            Assert.Empty(f.recorder.calls);
        }

        [Fact]
        public void DefaultLoopingClip_StartsByItself_AndRepeatsItsEventEachPass()
        {
            var f = new ClipFixture();
            f.player.clip = new AnimationClip
            {
                name = "pulse", length = 0.4f, loop = true,
                curves = { new ClipCurve { path = "Panel", property = "scale", keys = { new(0, 1f), new(0.2f, 1.2f), new(0.4f, 1f) } } },
                events = { new ClipEvent(0.1f, nameof(EventRecorder.tick)) },
            };

            f.host.Step(1);
            Assert.True(f.player.IsPlaying("pulse"));
            // Moves clip time from 0 to 0.2, the middle key.
            f.host.Step(2);
            Assert.Equal(1.2f, f.panel.transform.localScale.X, 3);
            f.host.Step(9); // 1.1 s of clip time: passes at 0.1, 0.5, 0.9

            Assert.True(f.player.isPlaying);
            Assert.Equal(3, f.recorder.calls.Count);
            Assert.All(f.recorder.calls, c => Assert.Equal(nameof(EventRecorder.tick), c.name));
        }

        /// <summary>
        /// Enabling starts the default clip from time 0 and writes its first key at once. Five
        /// steps had brought the scale to 1.4, so reading 1 without another step proves both.
        /// </summary>
        [Fact]
        public void SwitchingThePlayerOffAndOn_RestartsTheDefaultClip()
        {
            var f = new ClipFixture();
            f.player.clip = new AnimationClip
            {
                name = "pulse", length = 1f, loop = true,
                curves = { new ClipCurve { path = "Panel", property = "scale", keys = { new(0, 1f), new(1f, 2f) } } },
            };
            f.host.Step(5);
            f.player.enabled = false;
            Assert.False(f.player.isPlaying);

            f.player.enabled = true;

            Assert.True(f.player.IsPlaying("pulse"));
            Assert.Equal(1f, f.panel.transform.localScale.X, 3);
        }

        /// <summary>
        /// Both events fall due in the same frame and are handled in list order. playOther starts a
        /// clip from inside the event call, which stops fadeScene, so nextScene is dropped although
        /// its time has come. The other clip then ends with active at 0, which switches the panel
        /// off.
        /// </summary>
        [Fact]
        public void EventThatPlaysAnotherClip_HandsOverCleanly()
        {
            var f = new ClipFixture();
            f.player.AddClip(new AnimationClip
            {
                name = "fadeScene", length = 0.5f,
                events = { new ClipEvent(0.2f, nameof(EventRecorder.playOther)), new ClipEvent(0.2f, nameof(EventRecorder.nextScene)) },
            });
            f.player.AddClip(new AnimationClip
            {
                name = "other", length = 0.3f,
                curves = { new ClipCurve { path = "Panel", property = "active", keys = { new(0, 1f), new(0.3f, 0f) } } },
            });
            f.player.Play("fadeScene");

            f.host.Step(10);

            Assert.Equal(new[] { nameof(EventRecorder.playOther) }, f.recorder.calls.Select(c => c.name));
            Assert.False(f.panel.gameObject.activeSelf);
        }

        /// <summary>
        /// The ease is set on the key a segment starts from. EaseInOut gives 3t² - 2t³: at 0.25
        /// that is 0.1875 - 0.03125 = 0.15625 of the way to 100. Step holds the first value until
        /// the next key.
        /// </summary>
        [Theory]
        [InlineData(ClipEase.Linear, 0.25f, 25f)]
        [InlineData(ClipEase.EaseInOut, 0.25f, 15.625f)]
        [InlineData(ClipEase.EaseInOut, 0.5f, 50f)]
        [InlineData(ClipEase.Step, 0.9f, 0f)]
        public void Ease_ShapesTheWayToTheNextKey(ClipEase ease, float time, float expected)
        {
            var curve = new ClipCurve { property = "anchoredPosition.x", keys = { new(0, 0f) { ease = ease }, new(1, 100f) } };
            var into = new float[1];
            ClipBinding.Evaluate(curve, time, into);
            Assert.Equal(expected, into[0], 3);
        }

        /// <summary>
        /// The curve with an unknown path and the event without a handler are skipped, while the
        /// color curve still applies. Playing the clip twice shows that a problem isn't logged
        /// again on the second run.
        /// </summary>
        [Fact]
        public void ProblemsInAClip_AreLoggedOnce_AndTheRestOfTheClipPlays()
        {
            var f = new ClipFixture();
            f.player.AddClip(new AnimationClip
            {
                name = "showLose", length = 0.2f,
                curves =
                {
                    new ClipCurve { path = "NoSuchPanel", property = "alpha", keys = { new(0, 1f) } },
                    new ClipCurve { path = "Panel", property = "color", keys = { new(0, 1f, 0f, 0f, 1f) } },
                },
                events = { new ClipEvent(0.1f, "loseSfx") },
            });

            f.player.Play("showLose");
            f.host.Step(5);
            f.player.Play("showLose");
            f.host.Step(5);
            Assert.False(f.player.Play("noSuchClip"));

            Assert.Equal(new Color(1, 0, 0, 1), f.panelImage.color);
            Assert.Single(f.log.Messages, m => m.Contains("NoSuchPanel"));
            Assert.Single(f.log.Messages, m => m.Contains("loseSfx"));
            Assert.Single(f.log.Messages, m => m.Contains("noSuchClip"));
        }
    }
}
