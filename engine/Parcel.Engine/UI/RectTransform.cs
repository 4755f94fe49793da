using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. The anchors mark fractions of the parent's
/// rectangle; <see cref="anchoredPosition"/> is the pivot's offset from the anchor point and <see cref="sizeDelta"/>
/// the size beyond the span of the anchors, in canvas units, y up. The object's transform mirrors the placement in
/// its local position, so code that moves the transform (or re-parents it keeping its world place) moves the element
/// too; scale and rotation (about z) come from the transform as well.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchored;
    Vector3 mirrored;
    bool mirrorValid;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element's own rectangle that sits at the anchored position, as fractions of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            if (mirrorMoved) Pull(CurrentParentRect());
            return anchored;
        }
        set
        {
            anchored = value;
            Push(CurrentParentRect());
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above it), if any.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle relative to its pivot, for the scene's current picture.</summary>
    public Rect rect => RectFor(currentPicture);

    /// <summary>The element's rectangle relative to its pivot, for a picture of <paramref name="pictureSize"/>.</summary>
    public Rect RectFor(Vector2 pictureSize)
    {
        var own = GetComponent<Canvas>();
        return own != null ? own.RectFor(pictureSize) : RectIn(ParentRect(pictureSize));
    }

    /// <summary>The element's rectangle given its parent's.</summary>
    public Rect RectIn(Rect parentRect)
    {
        var size = parentRect.size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Where the pivot sits in the parent's frame when <see cref="anchoredPosition"/> is zero.</summary>
    public Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.min + parentRect.size * anchorMin;
        var max = parentRect.min + parentRect.size * anchorMax;
        return min + (max - min) * pivot;
    }

    /// <summary>Own frame (origin at the pivot) to the parent's frame.</summary>
    public Matrix3x2 LocalMatrixIn(Rect parentRect)
    {
        var pos = AnchorReference(parentRect) + anchoredPosition;
        var s = transform.localScale;
        float angle = ZAngle(transform.localRotation);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos);
    }

    /// <summary>Own frame to canvas units (centre origin), for a picture of <paramref name="pictureSize"/>.</summary>
    public Matrix3x2 LocalToCanvas(Vector2 pictureSize)
    {
        if (GetComponent<Canvas>() != null) return Matrix3x2.Identity;
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt == null) return LocalMatrixIn(ParentRect(pictureSize));
        return LocalMatrixIn(parentRt.RectFor(pictureSize)) * parentRt.LocalToCanvas(pictureSize);
    }

    /// <summary>The rectangle's centre in canvas units for the scene's current picture.</summary>
    public Vector2 canvasCenter
    {
        get
        {
            var size = currentPicture;
            return Vector2.Transform(RectFor(size).center, LocalToCanvas(size));
        }
    }

    // Without a scene an element is laid out for a 540 × 960 picture.
    Vector2 currentPicture => gameObject.scene?.screenSize ?? new Vector2(540, 960);

    Rect ParentRect(Vector2 pictureSize)
    {
        var parent = transform.parent?.gameObject;
        if (parent == null) return default;
        var c = parent.GetComponent<Canvas>();
        if (c != null) return c.RectFor(pictureSize);
        return parent.GetComponent<RectTransform>()?.RectFor(pictureSize) ?? default;
    }

    static float ZAngle(Quaternion q)
    {
        // Rotation about z only; any tilt about x or y is ignored by the flat canvas.
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
    }

    // The mirror: anchoredPosition is kept in step with transform.localPosition. A write here writes the transform;
    // a transform moved by other code is read back here against the current layout.
    Rect CurrentParentRect() => ParentRect(currentPicture);

    bool mirrorMoved => !mirrorValid || transform.localPosition != mirrored;

    void Pull(Rect parentRect)
    {
        var lp = transform.localPosition;
        anchored = new Vector2(lp.X, lp.Y) - AnchorReference(parentRect);
        mirrored = lp;
        mirrorValid = true;
    }

    void Push(Rect parentRect)
    {
        var p = AnchorReference(parentRect) + anchored;
        mirrored = transform.localPosition = new Vector3(p.X, p.Y, transform.localPosition.Z);
        mirrorValid = true;
    }

    /// <summary>Rewrites the transform's local position from the anchored position against the current layout, after a resize.</summary>
    public void RefreshMirror() => RefreshMirror(CurrentParentRect());

    /// <summary>The same, given the parent's rectangle for the current picture (the canvas's pass works it out once per parent).</summary>
    internal void RefreshMirror(Rect parentRect)
    {
        if (mirrorMoved) Pull(parentRect);
        Push(parentRect);
    }

    // A new element starts at its anchor point. A copy keeps its anchored position unless its transform was moved
    // since; the resync places it in its new parent.
    protected internal override void Awake()
    {
        if (!mirrorValid && transform.localPosition == Vector3.Zero) anchoredPosition = Vector2.Zero;
        else RefreshMirror();
    }
}
