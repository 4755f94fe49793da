using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;
using Parcel.Engine.UI;

namespace Parcel.Engine.Clips;

/// <summary>
/// The properties a clip can animate, and how a curve's values reach an object. Positions and sizes are canvas
/// units or world units, angles degrees, colours 0 to 1; "active" switches the object on at 0.5 and above.
/// </summary>
public static class ClipProperty
{
    /// <summary>Every property name with the number of values its keys carry.</summary>
    public static readonly IReadOnlyDictionary<string, int> Names = new Dictionary<string, int>
    {
        ["anchoredPosition"] = 2, ["anchoredPosition.x"] = 1, ["anchoredPosition.y"] = 1,
        ["sizeDelta"] = 2, ["sizeDelta.x"] = 1, ["sizeDelta.y"] = 1,
        ["localPosition"] = 3, ["localPosition.x"] = 1, ["localPosition.y"] = 1, ["localPosition.z"] = 1,
        ["localScale"] = 3, ["localScale.x"] = 1, ["localScale.y"] = 1, ["localScale.z"] = 1,
        ["scale"] = 1,
        ["localEulerAngles"] = 3,
        ["rotation"] = 1,
        ["color"] = 4,
        ["alpha"] = 1,
        ["active"] = 1,
    };

    /// <summary>Whether the property always holds its key's value until the next key.</summary>
    public static bool IsStepped(string property) => property == "active";

    /// <summary>
    /// Makes the writer for a property of <paramref name="target"/>, or null with a reason when the object lacks what
    /// the property needs (an element's anchored position needs a rectangle transform, a colour needs a graphic).
    /// </summary>
    public static Action<float[]>? Bind(GameObject target, string property, out string? problem)
    {
        problem = null;
        var t = target.transform;
        var rt = target.GetComponent<RectTransform>();
        Action<float[]>? NeedRect(Action<RectTransform, float[]> write)
        {
            if (rt == null) { return null; }
            return v => write(rt, v);
        }
        Action<float[]>? result = property switch
        {
            "anchoredPosition" => NeedRect((r, v) => r.anchoredPosition = new Vector2(v[0], v[1])),
            "anchoredPosition.x" => NeedRect((r, v) => r.anchoredPosition = r.anchoredPosition with { X = v[0] }),
            "anchoredPosition.y" => NeedRect((r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v[0] }),
            "sizeDelta" => NeedRect((r, v) => r.sizeDelta = new Vector2(v[0], v[1])),
            "sizeDelta.x" => NeedRect((r, v) => r.sizeDelta.X = v[0]),
            "sizeDelta.y" => NeedRect((r, v) => r.sizeDelta.Y = v[0]),
            "localPosition" => v => t.localPosition = new Vector3(v[0], v[1], v[2]),
            "localPosition.x" => v => t.localPosition = t.localPosition with { X = v[0] },
            "localPosition.y" => v => t.localPosition = t.localPosition with { Y = v[0] },
            "localPosition.z" => v => t.localPosition = t.localPosition with { Z = v[0] },
            "localScale" => v => t.localScale = new Vector3(v[0], v[1], v[2]),
            "localScale.x" => v => t.localScale = t.localScale with { X = v[0] },
            "localScale.y" => v => t.localScale = t.localScale with { Y = v[0] },
            "localScale.z" => v => t.localScale = t.localScale with { Z = v[0] },
            "scale" => v => t.localScale = new Vector3(v[0]),
            "localEulerAngles" => v => t.localRotation = Mathx.Euler(v[0], v[1], v[2]),
            "rotation" => v => t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v[0] * Mathx.Deg2Rad),
            "color" => ColorWriter(target),
            "alpha" => AlphaWriter(target),
            "active" => v => target.SetActive(v[0] >= 0.5f),
            _ => null,
        };
        if (result == null)
            problem = Names.ContainsKey(property)
                ? property.StartsWith("anchored") || property.StartsWith("size")
                    ? $"\"{target.name}\" has no RectTransform for \"{property}\""
                    : $"\"{target.name}\" has nothing coloured for \"{property}\""
                : $"unknown property \"{property}\"";
        return result;
    }

    static Action<float[]>? ColorWriter(GameObject target)
    {
        var g = target.GetComponent<Graphic>();
        if (g != null) return v => g.color = new Color(v[0], v[1], v[2], v[3]);
        var mr = target.GetComponent<MeshRenderer>();
        if (mr != null) return v => mr.material.color = new Color(v[0], v[1], v[2], v[3]);
        return null;
    }

    static Action<float[]>? AlphaWriter(GameObject target)
    {
        var group = target.GetComponent<CanvasGroup>();
        if (group != null) return v => group.alpha = v[0];
        var g = target.GetComponent<Graphic>();
        if (g != null) return v => g.alpha = v[0];
        var mr = target.GetComponent<MeshRenderer>();
        if (mr != null) return v => mr.material.color = mr.material.color.WithAlpha(v[0]);
        return null;
    }
}
