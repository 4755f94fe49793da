using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>
/// The window's frames keep their draw lists: a look hidden for a moment (a lit cell, a piece switched off and on)
/// shows again without the drawing allocating anything, also across the renderer's clean-up of unused lists.
/// </summary>
[Collection(nameof(SoloCollection))]
public class DrawListTests
{
    sealed class Measured : IFrameDrawer, ILetterboxAware, IDisposable
    {
        public readonly SceneRenderer inner;
        public long bytes;
        public bool measuring;
        public Measured(SceneRenderer inner) { this.inner = inner; }
        public Letterbox letterbox { get => inner.letterbox; set => inner.letterbox = value; }

        public void DrawWorld(Scene scene) => Measure(() => inner.DrawWorld(scene));
        public void FinishFrame(Scene scene) => Measure(() => inner.FinishFrame(scene));

        void Measure(Action draw)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            draw();
            if (measuring) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose() => inner.Dispose();
    }

    sealed class Blinker : Component
    {
        public GameObject? lamp;
        public Measured? drawer;
        protected internal override void LateUpdate()
        {
            // Off for 60 frames out of every 100, so the clean-ups every 120 frames find it hidden now and then.
            lamp!.SetActive(scene.frame % 100 >= 60);
            if (drawer != null) drawer.measuring = scene.frame > 250;
        }
    }

    [DisplayFact]
    public void ALookHiddenAndShownAgain_DrawsWithoutAllocating()
    {
        var (scene, crate) = RenderCheckScene.Crate("blink");
        var lamp = scene.Create("Lamp");
        lamp.transform.localPosition = new Vector3(1, 1, 5);
        var lr = lamp.AddComponent<MeshRenderer>();
        lr.mesh = MeshFactory.Box(new Vector3(0.3f));
        lr.sharedMaterial = new Material("lamp", new Color(0.2f, 0.8f, 0.3f));
        var blinker = scene.Create("blinker").AddComponent<Blinker>();
        blinker.lamp = lamp;
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 760 });
        Assert.Equal(0, host.Run(scene, new InputScript(), (s, p) => blinker.drawer = new Measured(WindowDrawer.Make(s, p))));

        Assert.True(blinker.drawer!.inner.worldDraws > 10);
        Assert.Equal(0, blinker.drawer.bytes);
    }

    sealed class Pourer : Component
    {
        public List<GameObject> balls = new();
        public GameObject? crate;
        public Measured? drawer;
        protected internal override void LateUpdate()
        {
            // Something moves every frame, so that every frame is drawn and gathered.
            crate!.transform.localRotation = Mathx.Euler(0, scene.frame, 0);
            // A pour, then long enough without balls for the clean-up to drop their batch, then a pour again.
            bool shown = scene.frame < 40 || scene.frame >= 900;
            foreach (var b in balls) if (b.activeSelf != shown) b.SetActive(shown);
            if (drawer != null) drawer.measuring = scene.frame >= 899;
        }
    }

    // The balls' batch, dropped while none were drawn, is not grown again from nothing when they come back: the
    // drawing of the second pour allocates no more than the mesh cache's handle for the balls' buffer, made again
    // after its long rest (growing the batch again would take some 60 KB).
    [DisplayFact]
    public void ACrowdOfBallsBackAfterItsBatchWasDropped_DrawsWithoutAllocating()
    {
        var (scene, crate) = RenderCheckScene.Crate("pour again");
        var pourer = scene.Create("pourer").AddComponent<Pourer>();
        pourer.crate = crate;
        var look = new Material("ball", new Color(0.9f, 0.3f, 0.3f), ShaderKind.SphereImpostor);
        var mesh = MeshFactory.Sphere(0.05f, lowPoly: true);
        for (int i = 0; i < 300; i++)
        {
            var b = scene.Create("Ball");
            b.transform.localPosition = new Vector3((i % 20) * 0.1f - 1f, (i / 20) * 0.1f - 0.7f, 4f);
            var r = b.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = look;
            pourer.balls.Add(b);
        }
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 960 });
        Assert.Equal(0, host.Run(scene, new InputScript(), (s, p) => pourer.drawer = new Measured(WindowDrawer.Make(s, p))));
        Assert.InRange(pourer.drawer!.bytes, 0, 1024);
    }
}
