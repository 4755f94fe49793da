namespace Parcel.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. An object that belongs to no scene is
/// a template: its components sleep until <see cref="Scene.Instantiate(GameObject, Transform?, bool)"/> copies it into a scene.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool activeSelfFlag = true;

    /// <summary>The name Find looks for.</summary>
    public string name;
    /// <summary>The tag FindGameObjectsWithTag looks for.</summary>
    public string tag = "Untagged";

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    /// <summary>Placement and parent of this object.</summary>
    public Transform transform { get; }
    /// <summary>The scene this object is in; null for a template or once it has been destroyed.</summary>
    public Scene? scene { get; internal set; }
    /// <summary>This object's own on-switch, whatever its parents are.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True while this object and all its ancestors are switched on and the object is in a scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (scene == null) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) return false;
            return true;
        }
    }

    /// <summary>Marked by <see cref="Destroy"/>; the object stays findable until it leaves the scene at the end of the frame.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True when the object carries this tag.</summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Switches the object on or off; components below it are enabled or disabled as their hierarchy becomes active or not.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        bool was = activeInHierarchy;
        activeSelfFlag = value;
        scene?.OnActiveChanged(this, was);
    }

    /// <summary>Adds a new component of type T; on an active scene object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere; on an active scene object it wakes at once.</summary>
    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        scene?.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of this type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        // The ancestors are asked once here; below, a child's own switch decides.
        includeInactive || scene == null || activeInHierarchy ? FindInChildren<T>(includeInactive) : null;

    T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.FindInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Below a switched-off ancestor nothing is active, as for GetComponentInChildren.
        if (includeInactive || scene == null || activeInHierarchy) CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || scene == null || activeInHierarchy) CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Marks the object and its children for removal at the end of the frame; a template goes at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.scene == null) { obj.destroyed = true; obj.transform.DetachForDestroy(); return; }
        obj.scene.MarkDestroyed(obj);
    }

    /// <summary>
    /// After <see cref="Transform.SetParent"/> moved this object (which checked that the move is allowed): a template
    /// joining a scene object joins the scene; a scene object is enabled or disabled as its new place decides.
    /// </summary>
    internal void OnParentChanged(Scene? oldScene, bool wasActive)
    {
        var newScene = transform.parent?.gameObject.scene ?? oldScene;
        if (newScene == null) return;
        if (oldScene == null)
        {
            newScene.Adopt(this);
            return;
        }
        if (transform.parent == null) newScene.AddRoot(this);
        else newScene.RemoveRoot(this);
        newScene.OnActiveChanged(this, wasActive);
    }

    public override string ToString() => $"GameObject({name})";
}
