/*
 * Copying runs in three passes over one map from originals to copies. CopyTree first builds the
 * objects, transforms and components and records each pair. FixFields then sends the reference
 * fields of each copied component through Remap, which swaps mapped references and rebuilds
 * collections. OnCloned runs last, when the fields of the whole tree are settled. The map lives
 * for one Clone call, while the field lists found by reflection are cached across calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Parcel.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field, private and read-only fields included;
/// references to objects, transforms and components inside the copied tree are pointed at their copies, references
/// outside it are kept; arrays, lists, dictionaries and sets are copied (their entries remapped the same way) so that
/// a copy never shares a collection with its template. Other references (meshes, materials, clips) are shared, as
/// assets are.
/// </summary>
static class TemplateCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original)
    {
        // Keys compare by identity, so a type with its own Equals cannot make two distinct objects
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        // Waits for the whole tree, since a field may point at a component further down that had
        // no copy while CopyTree was still running. Objects and transforms are in the map too,
        // hence the type test.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) FixFields(c, map);
        // A separate loop, so that a component's OnCloned can read other copies whose fields are
        // already remapped.
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) c.OnCloned();
        return copy;
    }

    static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        // Links the child without SetParent's scene checks, world placement or change notice, so
        // the local values just set stay. The root gets no parent, even when the original had one.
        parent?.transform.AddChildRaw(dst.transform);
        foreach (var c in src.components)
        {
            var cc = c.CloneShallow();
            // Set by hand, because FieldsOf stops before Component's own fields and FixFields
            // would not correct it.
            cc.gameObject = dst;
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.Children)
            CopyTree(child.gameObject, dst, map);
        return dst;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentClasses.baseTypesKept)]
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ComponentClasses.reflected)] Type type)
    {
        // The cache is static, and a Dictionary cannot take writes from several threads at once.
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields leaves out private fields of base classes, so each level is asked for its
            // own. For A : B : Component this gives A's fields, then B's.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string)) list.Add(fi);
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    static void FixFields(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(c.GetType()))
        {
            var value = fi.GetValue(c);
            if (value == null) continue;
            var fixedValue = Remap(value, map);
            // An unmapped asset comes back as the same reference and needs no write.
            if (!ReferenceEquals(fixedValue, value)) fi.SetValue(c, fixedValue);
        }
    }

    // The collections are made and filled through their constructors, Comparer and Add, kept here by name for a
    // trimmed build, since the trimmer cannot see which collection types a component's fields will hold.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(Dictionary<,>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods, typeof(HashSet<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<>, Dictionary<,> and HashSet<> keep their constructors (DynamicDependency above)")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "HashSet<> keeps its Add (DynamicDependency above)")]
    static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                // Clone has already copied value-type elements; only references need looking up.
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                return copy;
            }
            // Matches List<> exactly; a class derived from it falls through to the default and
            // stays shared.
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(Entry(e, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)):
            {
                var copy = (IDictionary)WithSameComparer(value);
                foreach (DictionaryEntry e in dict) copy[Entry(e.Key, map)!] = Entry(e.Value, map);
                return copy;
            }
            case IEnumerable set when IsGeneric(value, typeof(HashSet<>)):
            {
                var copy = WithSameComparer(value);
                // HashSet<> has no non-generic interface with an Add, so it is called by
                // reflection, with one argument array reused for all entries.
                var add = value.GetType().GetMethod(nameof(HashSet<object>.Add))!;
                var one = new object?[1];
                foreach (var e in set) { one[0] = Entry(e, map); add.Invoke(copy, one); }
                return copy;
            }
            default:
                return value;
        }
    }

    static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "called for Dictionary<,> and HashSet<> only, which Remap keeps")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "called for Dictionary<,> and HashSet<> only, which Remap keeps")]
    static object WithSameComparer(object collection)
    {
        // Without the comparer, a dictionary ignoring case that finds "Key" under "key" would stop
        // doing so in the copy.
        var comparer = collection.GetType().GetProperty("Comparer")?.GetValue(collection);
        return Activator.CreateInstance(collection.GetType(), comparer)!;
    }

    /// <summary>
    /// Null and anything outside the tree pass through unchanged; a boxed number is never a key in
    /// the map.
    /// </summary>
    static object? Entry(object? e, Dictionary<object, object> map) => e != null && map.TryGetValue(e, out var m) ? m : e;
}
