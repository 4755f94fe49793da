using System.Numerics;
using Parcel.Tests.Support;
using Xunit;

namespace Parcel.Tests.Engine.Rendering;

/// <summary>
/// The shadow map draws the casters that stay put once, into a map of its own, and copies that each time it draws
/// the casters that move over it. The pictures come out as they do with every caster drawn every time: while a
/// block stands still, the moment it moves, while it is hidden and once it is back and has settled again.
/// </summary>
[Collection("Rendering window")]
public class StillShadowTests : IDisposable
{
    readonly TempFolder temp = new();
    string folder => temp.path;

    public void Dispose() => temp.Dispose();

    const int Period = 36;

    // Frames captured: nothing still yet; the standing block in the still map; the frame it jumps; while it is
    // hidden, after it had settled in its new place; back and settled again; the frame the light turns.
    const int Jump = 50, Hide = 95, Show = 120, Turn = 200;
    static readonly int[] Captured = { 5, 41, Jump, 113, 185, Turn };

    static (SceneRenderer renderer, string[] files) Run(string folder, bool stillShadows)
    {
        var scene = new Scene("still shadows", new FixedClock(), new PlatformServices { log = new MemoryLog() }) { screenSize = new Vector2(270, 480) };
        scene.clock.targetFrameRate = 0;
        var light = RenderCheckScene.CameraAndLight(scene);
        RenderCheckScene.Solid(scene, "Table", MeshFactory.Box(new Vector3(14, 0.4f, 16), 16), new Vector3(0, -0.2f, 0), new Material("table", Color.Hex("#cdebd6"), ShaderKind.Broad));
        var standing = RenderCheckScene.Solid(scene, "Standing", MeshFactory.Box(new Vector3(1.2f)), new Vector3(-1.5f, 0.6f, 0.5f), new Material("standing", new Color(0.9f, 0.4f, 0.3f)));
        var moving = RenderCheckScene.Solid(scene, "Moving", MeshFactory.Box(new Vector3(0.8f)), new Vector3(1.5f, 0.4f, -0.5f), new Material("moving", new Color(0.3f, 0.5f, 0.9f)));
        SceneRenderer? renderer = null;
        var files = Captured.Select(f => Path.Combine(folder, $"{(stillShadows ? "still" : "every")}-{f}.png")).ToArray();
        var jobs = new List<ScreenCaptureJob>();
        scene.Create("driver").AddComponent<Driver>().step = (s, frame) =>
        {
            if (renderer != null)
            {
                renderer.stillShadows = stillShadows;
                // Compared byte for byte: each picture in one band.
                renderer.captures.wholePictures = true;
            }
            moving.transform.localPosition = new Vector3(1.5f + 0.8f * MathF.Sin(frame * MathF.Tau / Period), 0.4f, -0.5f);
            if (frame == Jump) standing.transform.localPosition = new Vector3(-0.5f, 0.6f, 1.8f);
            if (frame == Hide) standing.SetActive(false);
            if (frame == Show) standing.SetActive(true);
            if (frame == Turn) light.transform.localRotation = Mathx.Euler(56, -24, 0);
            int i = Array.IndexOf(Captured, frame);
            if (i >= 0) jobs.Add(ScreenCapture.Of(s)!.Capture(s.mainCamera!, 270, 480, files[i]));
        };
        var host = new WindowHost(new WindowOptions { width = 270, height = 480, fixedStep = true, maxFrames = Captured[^1] + 8 });
        Assert.Equal(0, host.Run(scene, new InputScript(), (s, p) => renderer = WindowDrawer.Make(s, p)));
        Assert.All(jobs, j => Assert.True(j.succeeded, j.error));
        return (renderer!, files);
    }

    [DisplayFact]
    public void StillCastersDrawnOnce_GiveThePicturesOfEveryCasterDrawnEveryTime()
    {
        var (still, withStill) = Run(folder, stillShadows: true);
        var (every, withEvery) = Run(folder, stillShadows: false);
        for (int i = 0; i < Captured.Length; i++)
        {
            int differing = PngReader.DifferingBytes(withStill[i], withEvery[i]);
            Assert.True(differing == 0, $"frame {Captured[i]}: {differing} bytes differ from the picture with every caster drawn every time");
        }
        // The standing block's shadow is in the pictures: hiding it lightens the table.
        var shown = PngReader.Read(File.ReadAllBytes(withStill[1]));
        var hidden = PngReader.Read(File.ReadAllBytes(withStill[3]));
        int lighter = 0;
        for (int y = 0; y < shown.height; y++)
            for (int x = 0; x < shown.width; x++)
                if (hidden.At(x, y).g > shown.At(x, y).g + 30) lighter++;
        Assert.True(lighter > 400, $"hiding the standing block lightens only {lighter} pixels");
        // The moving block's map is drawn nearly every frame, the standing block's a few times: at first, when it
        // settles, when it jumps, when it is hidden and when it is back.
        Assert.True(still.shadowDraws > Captured[^1] / 2, $"the map was drawn {still.shadowDraws} times");
        Assert.InRange(still.stillShadowDraws, 5, 9);
        Assert.Equal(0, every.stillShadowDraws);
    }
}
