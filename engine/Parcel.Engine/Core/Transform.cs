using System.Numerics;

namespace Parcel.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent. World values are computed from the parent chain on demand,
/// so a transform never goes stale when an ancestor moves.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parentTransform;

    Vector3 localPositionValue = Vector3.Zero;
    Quaternion localRotationValue = Quaternion.Identity;

    /// <summary>Position relative to the parent, in the parent's units.</summary>
    public Vector3 localPosition
    {
        get => localPositionValue;
        set { localPositionValue = value; watcher?.TransformMoved(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set { localRotationValue = value; watcher?.TransformMoved(); }
    }

    /// <summary>
    /// Told whenever this transform is placed or re-parented. The physics world watches the objects of sleeping
    /// bodies this way, so that a resting pile need not be compared for changes every frame.
    /// </summary>
    internal ITransformWatcher? watcher;
    /// <summary>Scale along the object's own axes.</summary>
    public Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    /// <summary>The object this transform places.</summary>
    public GameObject gameObject { get; }
    /// <summary>The parent, or null at the top level.</summary>
    public Transform? parent => parentTransform;
    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;
    /// <summary>A direct child by its position among its siblings.</summary>
    public Transform GetChild(int index) => children[index];
    /// <summary>The direct children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;
    /// <summary>The top-level transform of this hierarchy.</summary>
    public Transform root => parentTransform == null ? this : parentTransform.root;
    /// <summary>The name of the object.</summary>
    public string name => gameObject.name;

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: scale, then rotation, then translation).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    /// <summary>World-to-local matrix, the inverse of localToWorldMatrix.</summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : Quaternion.Normalize(parentTransform.rotation * localRotation);
        set => localRotation = parentTransform == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain, ignoring rotation.</summary>
    public Vector3 lossyScale => parentTransform == null ? localScale : localScale * parentTransform.lossyScale;

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>The object's +z axis in world space.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    /// <summary>The object's +x axis in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    /// <summary>The object's +y axis in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>A point in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    /// <summary>A world point, in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>A local direction turned into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    /// <summary>A world direction turned into local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Turns about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * Mathx.Euler(eulerDegrees));

    /// <summary>Turns about one of the object's own axes.</summary>
    public void Rotate(Vector3 axis, float degrees) =>
        localRotation = Quaternion.Normalize(localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad));

    /// <summary>Turns about an axis given in world space.</summary>
    public void RotateWorld(Vector3 worldAxis, float degrees) =>
        rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * Mathx.Deg2Rad) * rotation);

    /// <summary>Moves by <paramref name="offset"/> along the object's own axes.</summary>
    public void Translate(Vector3 offset) => position += TransformDirection(offset);

    /// <summary>Turns the object so that its forward points at <paramref name="worldPoint"/>, its up as near <paramref name="worldUp"/> (default +y) as it can be.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var f = worldPoint - position;
        if (f.LengthSquared() < 1e-12f) return;
        f = Vector3.Normalize(f);
        var u = worldUp ?? Vector3.UnitY;
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        u = Vector3.Cross(f, r);
        // Rows are the images of x, y and z: the row-vector convention of System.Numerics.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    /// <summary>First direct child with this name; a path "A/B" walks down.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, walking the path's parts in place, so that it allocates nothing.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of the whole subtree, this object excluded, inactive objects included.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Re-parents the object. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the
    /// local values are kept. Joining an object of a scene brings a template subtree into that scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent \"{name}\" under its own descendant \"{newParent.name}\"");
        // Checked before anything moves, so that a refused move leaves both trees as they were.
        var oldScene = gameObject.scene;
        var parentScene = newParent?.gameObject.scene;
        if (oldScene != null && newParent != null && parentScene == null)
            throw new InvalidOperationException($"cannot move scene object \"{name}\" under template \"{newParent.name}\"");
        if (oldScene != null && parentScene != null && parentScene != oldScene)
            throw new InvalidOperationException($"cannot move \"{name}\" from scene {oldScene.name} to scene {parentScene.name}");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            position = wp;
        }
        watcher?.TransformMoved();
        gameObject.OnParentChanged(oldScene, wasActive);
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Moves this transform to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Position among the siblings; 0 at the top level.</summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    internal void DetachForDestroy()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    internal void AddChildRaw(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
    }

    /// <summary>Slash-separated names from the root, as the scene dump writes them.</summary>
    public string path => parentTransform == null ? name : parentTransform.path + "/" + name;
}

/// <summary>Something told when a transform is placed or re-parented (see <see cref="Transform.watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
