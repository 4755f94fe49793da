using System.Numerics;

namespace Parcel.Tests.Engine.UI;

/// <summary>A headless scene with a canvas and a 3D object behind it that a stand-in picker reports under every point.</summary>
sealed class UiFixture
{
    public readonly MemoryLog log = new();
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly Canvas canvas;
    public readonly GameObject behind;
    public readonly PressCounter behindPresses;

    public UiFixture(Vector2? screen = null)
    {
        scene = new Scene("ui", new FixedClock(), PlatformServices.InMemory(log)) { screenSize = screen ?? new Vector2(540, 960) };
        host = new HeadlessHost(scene);
        canvas = Ui.CreateCanvas(scene);
        behind = scene.Create("Crate");
        behindPresses = behind.AddComponent<PressCounter>();
        scene.picker = new EverywherePicker(behind);
    }

    /// <summary>Screen pixels of a canvas point at the scene's picture size.</summary>
    public Vector2 Screen(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint, scene.screenSize);

    /// <summary>Presses at a canvas point for one frame and releases at another in the next.</summary>
    public void Click(Vector2 canvasPoint) => Click(canvasPoint, canvasPoint);

    public void Click(Vector2 pressAt, Vector2 releaseAt)
    {
        host.pointer = Screen(pressAt);
        host.pointerDown = true;
        host.Step();
        host.pointer = Screen(releaseAt);
        host.pointerDown = false;
        host.Step();
    }

    public Button AddButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Ui.Element(parent ?? canvas.transform, name, new Vector2(0.5f), position, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    sealed class EverywherePicker : IPicker
    {
        readonly GameObject target;
        public EverywherePicker(GameObject target) { this.target = target; }
        public GameObject? Pick(Scene scene, Vector2 screenPoint) => target.activeInHierarchy ? target : null;
    }
}

/// <summary>Counts the pointer events a scene object receives.</summary>
sealed class PressCounter : Component, IPointerHandler
{
    public int downs, ups;
    public void OnPointerDown(Vector2 screenPoint) => downs++;
    public void OnPointerUp(Vector2 screenPoint) => ups++;
}

/// <summary>Operations that controls and clips call by name.</summary>
sealed class Calls : Component
{
    public readonly List<string> log = new();
    public void onPlay() => log.Add("play");
    void onHidden() => log.Add("hidden");
    public void setMuted(bool muted) => log.Add($"muted {muted}");
    public void onVolume(float v) => log.Add($"volume {v:0.00}");
}
