using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// The root of an interface: a surface of <see cref="referenceResolution"/> canvas units scaled to fit the picture
/// (the letterboxed <see cref="Scene.screenSize"/>, or a capture's size), its centre at the centre of the picture,
/// y up. Its elements are the child objects carrying a <see cref="RectTransform"/>; they are drawn parent first,
/// children in order, so later siblings lie on top and take presses first. The canvas object's own transform is
/// treated as the identity. A rectangle transform on the canvas object (as <see cref="Ui.CreateCanvas"/> adds)
/// reports the canvas's rectangle; the layout does not need one.
/// </summary>
public sealed class Canvas : Component
{
    CanvasPointerLayer? layer;
    readonly List<CanvasElement> paintList = new();

    /// <summary>The layout size in canvas units that the picture's shorter fit maps onto.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>Canvases with a higher order are drawn later and take presses first.</summary>
    public int sortingOrder;

    /// <summary>Priority of the canvas's pointer layer; above the 3D scene's 0.</summary>
    public const int PointerPriority = 100;

    /// <summary>Pixels per canvas unit for a picture of <paramref name="pictureSize"/>: the whole reference area fits.</summary>
    public float ScaleFor(Vector2 pictureSize)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        return MathF.Max(1e-4f, MathF.Min(pictureSize.X / referenceResolution.X, pictureSize.Y / referenceResolution.Y));
    }

    /// <summary>The canvas's size in canvas units for a picture of <paramref name="pictureSize"/>.</summary>
    public Vector2 SizeFor(Vector2 pictureSize) => pictureSize / ScaleFor(pictureSize);

    /// <summary>The canvas's size in canvas units for the scene's current picture.</summary>
    public Vector2 size => SizeFor(scene.screenSize);

    /// <summary>The canvas's rectangle in canvas units, centred on its origin, for a picture of <paramref name="pictureSize"/>.</summary>
    internal Rect RectFor(Vector2 pictureSize)
    {
        var s = SizeFor(pictureSize);
        return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
    }

    /// <summary>Screen pixel (bottom-left origin) to canvas units (centre origin) for a picture of <paramref name="pictureSize"/>.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 pictureSize) => (screen - pictureSize * 0.5f) / ScaleFor(pictureSize);

    public Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 pictureSize) => canvasPoint * ScaleFor(pictureSize) + pictureSize * 0.5f;

    protected internal override void OnEnable()
    {
        layer ??= new CanvasPointerLayer(this);
        scene.pointer.AddLayer(layer);
    }

    protected internal override void OnDisable()
    {
        if (layer != null) gameObject.scene?.pointer.RemoveLayer(layer);
    }

    protected internal override void OnCloned() { layer = null; }

    // Runs after every per-frame call, so that transforms read later in the frame (and by the next frame's code)
    // match the anchored positions at the current picture size. One pass down the active tree works out each
    // parent's rectangle once for all its children.
    protected internal override void LateUpdate()
    {
        var pictureSize = scene.screenSize;
        var rootRect = RectFor(pictureSize);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshMirrors(children[i], rootRect, pictureSize);
    }

    static void RefreshMirrors(Transform t, Rect parentRect, Vector2 pictureSize)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        rt?.RefreshMirror(parentRect);
        // The rectangle the children are laid out in, as RectTransform.RectFor has it (none without a rectangle transform).
        var nested = go.GetComponent<Canvas>();
        var rect = nested != null ? nested.RectFor(pictureSize) : rt != null ? rt.RectIn(parentRect) : default;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) RefreshMirrors(children[i], rect, pictureSize);
    }

    /// <summary>Draws every active element, parent first, for a picture of <paramref name="pictureSize"/>.</summary>
    public void Paint(ICanvasPainter painter, Vector2 pictureSize)
    {
        Collect(pictureSize, paintList);
        foreach (var e in paintList)
        {
            if (e.alpha <= 0f) continue;
            // Indexed: a foreach over the read-only list would box its enumerator for every element of every frame.
            var components = e.rectTransform.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ICanvasDrawable d && components[i].enabled) d.Paint(painter, e, e.alpha);
        }
    }

    /// <summary>
    /// Every active element in drawing order (parent first, then its children in order), with its placement for a
    /// picture of <paramref name="pictureSize"/>. Inactive objects and their subtrees are left out.
    /// </summary>
    public void Collect(Vector2 pictureSize, List<CanvasElement> into)
    {
        into.Clear();
        var rootRect = RectFor(pictureSize);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], rootRect, Matrix3x2.Identity, 1f, true, into);
    }

    static void Walk(Transform t, Rect parentRect, Matrix3x2 parentToCanvas, float parentAlpha, bool parentBlocks, List<CanvasElement> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        float alpha = parentAlpha;
        bool blocks = parentBlocks;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha *= Mathx.Clamp01(group.alpha);
            blocks &= group.blocksRaycasts;
        }
        var rect = rt.RectIn(parentRect);
        var toCanvas = rt.LocalMatrixIn(parentRect) * parentToCanvas;
        var control = go.GetComponent<Selectable>();
        if (control != null && control.isPressed && control.interactable)
        {
            var c = rect.center;
            toCanvas = Matrix3x2.CreateScale(control.pressedScale, c) * toCanvas;
        }
        into.Add(new CanvasElement(rt, rect, toCanvas, alpha, blocks));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], rect, toCanvas, alpha, blocks, into);
    }
}

/// <summary>One element as laid out for a picture: its rectangle (relative to its pivot) and its placement in the canvas.</summary>
public readonly record struct CanvasElement(RectTransform rectTransform, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocksRaycasts)
{
    /// <summary>Whether a canvas point lies on the element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
