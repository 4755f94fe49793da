using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Hosting;

/// <summary>
/// A window run given the scene's building does it on a worker thread while the window opens: the drawer and the
/// first frame see the whole scene; what the building throws comes out of the run, with the window closed again.
/// </summary>
[Collection("Rendering window")]
public class WindowLoadTests
{
    sealed class Counter : Component
    {
        public int frames, firstFrameSeen = -1;
        protected internal override void Update()
        {
            if (firstFrameSeen < 0) firstFrameSeen = scene.frame;
            frames++;
        }
    }

    static Scene Empty() =>
        new Scene("load", new FixedClock(), new PlatformServices { log = new MemoryLog() }) { screenSize = new Vector2(270, 480) };

    static void Build(Scene scene)
    {
        scene.clock.targetFrameRate = 0;
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        scene.Create("Counter").AddComponent<Counter>();
    }

    [DisplayFact]
    public void TheScene_IsBuiltOnAnotherThread_BeforeTheDrawerIsMade_AndPlaysEveryFrame()
    {
        var scene = Empty();
        int caller = Environment.CurrentManagedThreadId, builder = caller;
        bool builtBeforeDrawer = false;
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 10 });
        int rc = host.Run(scene, new InputScript(), (s, p) =>
        {
            builtBeforeDrawer = s.Find("Counter") != null;
            return WindowDrawer.Make(s, p);
        }, load: s =>
        {
            builder = Environment.CurrentManagedThreadId;
            // Slower than the window's opening, as the game's scene is.
            Thread.Sleep(400);
            Build(s);
        });

        Assert.Equal(0, rc);
        Assert.NotEqual(caller, builder);
        Assert.True(builtBeforeDrawer, "the drawer was made before the scene was built");
        var counter = scene.Find("Counter")!.GetComponent<Counter>()!;
        Assert.Equal((1, 10), (counter.firstFrameSeen, counter.frames));
    }

    [DisplayFact]
    public void AFaultWhileBuilding_ComesOutOfTheRun_AndTheWindowIsClosed()
    {
        bool drawerMade = false;
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 10 });
        var e = Assert.Throws<InvalidOperationException>(() => host.Run(Empty(), new InputScript(), (s, p) =>
        {
            drawerMade = true;
            return WindowDrawer.Make(s, p);
        }, load: _ => throw new InvalidOperationException("broken on purpose")));

        Assert.Equal("broken on purpose", e.Message);
        Assert.False(drawerMade);
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        // The next window of the process opens as usual.
        var scene = Empty();
        Build(scene);
        Assert.Equal(0, new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = 3 }).Run(scene, new InputScript(), (s, p) => WindowDrawer.Make(s, p)));
    }
}
