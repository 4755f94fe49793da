/*
 * Finds what a canvas has under a screen point and passes the pointer's press, drag and release on
 * in canvas units. HitTest lays the canvas out for the current picture and answers null, a target
 * that ignores the press, or a ControlTarget around the chosen control. That target outlives the
 * hit test, so it checks its control and reads the picture size again on every call.
 */
using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.UI;

/// <summary>
/// A canvas as a pointer layer above the 3D scene: a press on any graphic that takes presses stays in the interface;
/// the nearest interactable control at or above the element under the press receives it.
/// </summary>
sealed class CanvasPointerLayer : IPointerLayer
{
    readonly Canvas canvas;
    /// <summary>
    /// Reused between hit tests; Collect empties it before filling it.
    /// </summary>
    readonly List<CanvasElement> elements = new();

    public CanvasPointerLayer(Canvas canvas) { this.canvas = canvas; }

    public int priority => Canvas.PointerPriority + canvas.sortingOrder;

    public IPointerTarget? HitTest(Vector2 screenPoint)
    {
        if (!canvas.isActiveAndEnabled) return null;
        var size = canvas.scene.screenSize;
        canvas.Collect(size, elements);
        var p = canvas.ScreenToCanvas(screenPoint, size);
        // Collect lists elements in drawing order, so going backwards meets the topmost first.
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.blocksRaycasts || !TakesPresses(e.rectTransform.gameObject) || !e.Contains(p)) continue;
            // A press on a label inside a button climbs to the button; a disabled or
            // non-interactable control is passed over for one further up.
            for (var t = e.rectTransform.transform; t != null && t != canvas.transform; t = t.parent)
            {
                var s = t.gameObject.GetComponent<Selectable>();
                if (s != null && s.enabled && s.interactable) return new ControlTarget(canvas, s);
            }
            // The topmost hit ends the search even without a control, so a button drawn beneath a
            // panel is not reached.
            return Swallowed.Instance;
        }
        return null;
    }

    static bool TakesPresses(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (!c.enabled) continue;
            if (c is Selectable) return true;
            if (c is Graphic g && g.raycastTarget) return true;
        }
        return false;
    }

    /// <summary>A press on a panel with no control: it is used up so that nothing behind reacts.</summary>
    sealed class Swallowed : IPointerTarget
    {
        public static readonly Swallowed Instance = new();
        public void PointerDown(Vector2 p) { }
        public void PointerDrag(Vector2 p) { }
        public void PointerUp(Vector2 p) { }
    }

    sealed class ControlTarget : IPointerTarget
    {
        readonly Canvas canvas;
        readonly Selectable control;

        public ControlTarget(Canvas canvas, Selectable control)
        {
            this.canvas = canvas;
            this.control = control;
        }

        Vector2 ToCanvas(Vector2 screen) => canvas.ScreenToCanvas(screen, canvas.scene.screenSize);

        bool Alive => control.gameObject.scene != null && !control.gameObject.destroyed && control.isActiveAndEnabled;

        public void PointerDown(Vector2 p) { if (Alive) control.Press(ToCanvas(p)); }
        public void PointerDrag(Vector2 p) { if (Alive) control.Drag(ToCanvas(p)); }

        public void PointerUp(Vector2 p)
        {
            if (!Alive) return;
            var c = ToCanvas(p);
            var rt = control.GetComponent<RectTransform>();
            var size = canvas.scene.screenSize;
            // Contains reads only the rectangle and matrix, so the alpha and blocking values here
            // have no effect. Button fires its click only when this is true.
            bool inside = rt != null && new CanvasElement(rt, rt.RectFor(size), rt.LocalToCanvas(size), 1f, true).Contains(c);
            control.Release(c, inside);
        }
    }
}
