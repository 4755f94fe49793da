using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>Shortcuts for building a canvas and its elements in code.</summary>
public static class Ui
{
    /// <summary>A top-level object with a canvas (and its rectangle transform).</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas")
    {
        var go = scene.Create(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>
    /// A child element anchored at one point of its parent (fractions: (0.5, 1) is the top centre), its pivot there
    /// too unless given, placed <paramref name="position"/> canvas units from the anchor.
    /// </summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Joins the parent's scene, if it has one.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A child element that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var rt = Element(parent, name, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
