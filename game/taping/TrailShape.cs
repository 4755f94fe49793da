using System.Numerics;

namespace Parcel.Game.Taping;

/// <summary>
/// The cross-section of the tape: a short polyline in <see cref="pathPoints"/>, authored as the children of this
/// object and copied from them by <see cref="Refresh"/>. The running game only reads the points (the trail drawer
/// does), and keeps this object at the world origin so that the children's world positions are the profile's
/// coordinates.
/// </summary>
public sealed class TrailShape : Component
{
    // Squared length below which two positions count as the same (distances under about 1e-5).
    const float SameSquared = 9.99999944e-11f;

    public Vector3[] pathPoints = Array.Empty<Vector3>();
    public bool seal;
    public int pathPointCount;
    public bool lastSeal;
    public int lastChildCount;
    public Vector3 lastScale;
    public Vector3 lastChildCenterPos;
    public Vector3 childCenterPos;

    /// <summary>Every frame: pinned to the world origin.</summary>
    protected override void Update() => transform.position = Vector3.Zero;

    /// <summary>
    /// The authoring step: copies the children's world positions into <see cref="pathPoints"/> (the first again at
    /// the end when sealed) when the children, the seal or the scale changed since the last refresh. It sees added or
    /// removed children and moves that shift their mean position; a reordering alone, or a turn of this object, it
    /// does not see. Without children the points stay as they were.
    /// </summary>
    public void Refresh()
    {
        int count = transform.childCount;
        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++) sum += transform.GetChild(i).position;
        // With no children the mean is undefined; it stays as it was, so only the count can tell a change.
        childCenterPos = count > 0 ? sum / count : lastChildCenterPos;
        var scale = transform.localScale;
        if (count == lastChildCount && seal == lastSeal && Same(scale, lastScale) && Same(childCenterPos, lastChildCenterPos))
            return;
        pathPointCount = count + (seal ? 1 : 0);
        if (count > 0)
        {
            pathPoints = new Vector3[pathPointCount];
            for (int i = 0; i < count; i++) pathPoints[i] = transform.GetChild(i).position;
            if (seal) pathPoints[^1] = transform.GetChild(0).position;
        }
        lastChildCount = count;
        lastSeal = seal;
        lastScale = scale;
        lastChildCenterPos = childCenterPos;
    }

    static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameSquared;

    /// <summary>Sum of the straight distances between consecutive points; 0 for fewer than two.</summary>
    public static float PathLength(Vector3[] path)
    {
        float length = 0f;
        for (int i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }

    /// <summary>
    /// The point a fraction <paramref name="percent"/> of the way along the path: 0 or less gives the first point,
    /// 1 or more the last. A path of one point gives that point; an empty one the origin.
    /// </summary>
    public static Vector3 PointOnPath(Vector3[] path, float percent)
    {
        if (path.Length == 0) return Vector3.Zero;
        if (path.Length == 1) return path[0];
        float target = PathLength(path) * percent;
        float start = 0f;
        for (int i = 1; i < path.Length; i++)
        {
            // Summed in the same order as PathLength, so a percent of exactly 1 lands on the last segment's end.
            float end = start + Vector3.Distance(path[i - 1], path[i]);
            if (start < target && target <= end)
                return Vector3.Lerp(path[i - 1], path[i], (target - start) / (end - start));
            start = end;
        }
        // Beyond either end (or a path of no length): the nearer end point.
        return target > 0f ? path[^1] : path[0];
    }
}
