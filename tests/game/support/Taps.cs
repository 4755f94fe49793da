using System.Numerics;

namespace Parcel.Tests.Game;

/// <summary>Taps on the HUD as a finger gives them: on an element's middle on the screen, pressed for one frame.</summary>
public static class Taps
{
    public static Vector2 ScreenCentreOf(this GameRun run, GameObject element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        return rt.canvas!.CanvasToScreen(rt.canvasCenter, run.scene.screenSize);
    }

    public static void Tap(this GameRun run, Vector2 at)
    {
        run.host.pointer = at;
        run.host.pointerDown = true;
        run.host.Step();
        run.host.pointerDown = false;
        run.host.Step();
    }

    public static void Tap(this GameRun run, GameObject element) => run.Tap(run.ScreenCentreOf(element));
}
